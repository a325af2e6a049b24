/*
 * Walks through the start menu by pointer and keyboard, mostly with MenuFixture, whose paths lead
 * from the menu's root node. Loading scene 0 again plays the return from a lesson, which is how
 * these tests see what outlives a visit: the page shown, the signed-in learner and the stored
 * language. Tap fails on a node that is not on screen, so the order of taps is the route a learner
 * would take. Offline, the sign-in lets the learner in at once, which frees the page tests from
 * any service.
 */
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Scenes;

namespace Vorlek.Tests.StartMenu;

public class MenuTests
{
    [Fact]
    public void FirstVisitShowsTheMainPageAndEveryLaterVisitTheUnits()
    {
        var menu = new MenuFixture().Open();
        Assert.True(menu.Shown("Main"));
        Assert.False(menu.Shown("Units"));
        Assert.False(menu.Shown("Information"));

        menu.Engine.Scenes.Load(0); // back from a lesson
        menu.Host.Step(3);
        Assert.False(menu.Shown("Main"));
        Assert.True(menu.Shown("Units"));
        Assert.False(menu.Shown("Information"));

        // A new run starts at the main page again.
        Assert.True(new MenuFixture().Open().Shown("Main"));
    }

    [Fact]
    public void TheStartButtonShowsTheUnitsAndBackReturns()
    {
        var menu = new MenuFixture(online: false).Open();
        // Main has two faces: Close is the sign-in and Open the welcome of a signed-in learner.
        // Start is on the second, so this tap has to come first.
        menu.Tap("Main/Close/Card/Actions/Log"); // offline: in at once
        menu.Tap("Main/Open/Card/Start");
        Assert.True(menu.Shown("Units"));
        Assert.False(menu.Shown("Main"));
        menu.Tap("Units/Back");
        Assert.True(menu.Shown("Main"));
        // Going back must not sign the learner out, so the welcome is expected and not the
        // sign-in.
        Assert.True(menu.Shown("Main/Open"));
    }

    [Fact]
    public void LessonsInTheGameOpenAndTheOthersSayComingSoon()
    {
        // Every lesson of the units page is in the game now: a game with the menu and Abril only has lessons to come.
        var menu = new MenuFixture(gameScenes: false, moreScenes: s => s.Register("Abril", k => _ = new Node("Kitchen"))).Open();
        // Opens the page directly, which spares the sign-in that the Start button would need.
        menu.Get<Menu>("").ShowUnits();
        menu.Host.Step();
        var buttons = menu.Node("Units").GetAllInChildren<Button>().Select(b => b.Node.Name).ToArray();
        // The buttons are named after the scenes they open, so a lesson without a button shows up
        // as a missing name.
        foreach (var lesson in MenuScene.UnitLessons.SelectMany(u => u))
            Assert.Contains(lesson.Scene, buttons);

        // A lesson of the units page whose scene is not in the game yet.
        var (unit, soon) = MenuScene.UnitLessons.SelectMany((u, i) => u.Select(l => (Unit: i + 1, l.Scene)))
            .First(l => !menu.Engine.Scenes.Exists(l.Scene));
        // Units are numbered from 1 in the node names, which is why the index was raised by one:
        // the first list belongs to Unit 1.
        menu.Tap($"Units/Unit {unit}/{soon}");
        Assert.Equal(MenuScene.ComingSoon, menu.Toasts.Last());
        // A missing scene must be noticed before it is loaded: the menu stays active and nothing
        // is logged as an error.
        Assert.Equal("Menu", menu.Engine.Scenes.Active.Name);
        Assert.DoesNotContain(menu.Engine.Log.Recent, l => l.Level == LogLevel.Error);

        menu.Tap("Units/Unit 1/Abril");
        Assert.Equal("Abril", menu.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// Nothing stored counts as 0, Castilian, so the button opens then too. With any other number
    /// it shows a message and the scene stays.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void CastilianOnlyButtonsOpenOnlyWhileCastilianIsStored(int? stored, bool opens)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Here", _ => { });
        host.Engine.Scenes.Register(1, "There", _ => { });
        host.Engine.Scenes.LoadNow(0);
        if (stored is int s) host.Engine.Settings.SetInt("LANGUAGE", s);
        var canvas = Canvas.CreateRoot();
        var node = new Node("Go", canvas.Node);
        var button = node.Add<Button>();
        var go = node.Add<ButtonToScene>();
        go.SceneName = "There";
        go.OnlyInCastilian = true;
        // One frame lets the new components start before the click, and the one after it lets the
        // scene change happen.
        host.Step();
        button.Click();
        host.Step();
        Assert.Equal(opens ? "There" : "Here", host.Engine.Scenes.Active.Name);
        if (opens) Assert.Empty(host.Engine.Toasts.History);
        else Assert.Equal(new[] { "Disponible sólo en castellano." }, host.Engine.Toasts.History);
    }

    [Fact]
    public void TheLanguageChooserShowsTheStoredLanguageAndStoresTheChosenOne()
    {
        var menu = new MenuFixture().Open();
        var combo = menu.Get<Dropdown>("Bar/Language");
        // Each in its own name; the two Quechuas, whose own names look alike, with their Castilian names too.
        Assert.Equal(new[] { "Runasimi · quechua sureño", "Runa shimi · quechua central", "Shipibo-Konibo", "Asháninka", "Shawi" },
            combo.Options.Select(o => o.Text));
        // Compares the drawn letters with the label's own box, allowing 1 unit for rounding. The
        // size check keeps the text from fitting merely by being shrunk too far.
        Assert.True(combo.Caption!.ChosenSize >= Style.BodyMin && combo.Caption.ScreenInkBounds()!.Value.XMax <= combo.Caption.Rect!.WorldBounds.XMax + 1,
            "the chosen language does not fit its chooser");
        // The list has no Castilian, so an option's index is the stored number less one: index 0
        // is language 1.
        Assert.Equal(0, combo.Value); // nothing stored: the translator made Southern Quechua current
        // Showing the current language on opening must not count as a choice, which would raise a
        // message on each visit.
        Assert.Empty(menu.Toasts);
        menu.Get<Menu>("").ShowUnits();
        menu.Host.Step();
        Assert.Equal("1 UNIDAD", menu.Text("Units/Unit 1/Caption"));

        menu.Tap("Bar/Language");
        Assert.True(combo.IsOpen);
        // The third row has index 2 and therefore stores language 3.
        menu.Host.Click(MenuFixture.Centre(combo.Rows[2].Node));
        menu.Host.Step();
        Assert.Equal(3, menu.Engine.Settings.GetInt("LANGUAGE"));
        Assert.Equal("Shipibo-Konibo", menu.Toasts.Last());
        Assert.Equal("shp", Translator.GetCode(menu.Engine.Settings.GetInt("LANGUAGE")));
        Assert.Equal("UNIDAD 1", menu.Text("Units/Unit 1/Caption")); // every label followed the change

        // The next visit shows the stored choice without changing anything.
        int toasts = menu.Toasts.Count;
        menu.Engine.Scenes.Load(0);
        menu.Host.Step(3);
        // The stored 3 comes back as index 2, and the unchanged message count shows that restoring
        // it was not taken for a new choice.
        Assert.Equal(2, menu.Get<Dropdown>("Bar/Language").Value);
        Assert.Equal(toasts, menu.Toasts.Count);
    }

    [Fact]
    public void TheAboutPageShowsTheCreditsAndTheFontLicence()
    {
        var menu = new MenuFixture().Open();
        menu.Tap("Bar/About");
        Assert.True(menu.Shown("Information"));
        Assert.False(menu.Shown("Main"));
        // The text sits inside a scroll view, so the part being checked need not be visible; only
        // the label's content is read.
        string text = menu.Text("Information/Card/Scroll/Viewport/Content/Text");
        Assert.Contains("SIL Open Font License", text);
        Assert.Contains("Copyright (c) 2022 Mohammad Abu Mattar", text);
        Assert.Contains("espeak-ng", text);
        menu.Tap("Information/Back");
        Assert.True(menu.Shown("Main"));
    }

    [Fact]
    public void BackFromAPageLeadsWhereTheChildCameFromAndALessonDoesNotSignTheChildOut()
    {
        var menu = new MenuFixture(online: false, moreScenes: s => s.Register("Abril", k => _ = new Node("Kitchen"))).Open();
        menu.Tap("Main/Close/Card/Actions/Log"); // offline: in at once
        menu.Tap("Main/Open/Card/Start");
        // Opened from the units on purpose: Back must return there, and not to the main page as it
        // does when the about page was opened from it.
        menu.Tap("Bar/About");                   // the about page from the units
        menu.Tap("Information/Back");
        Assert.True(menu.Shown("Units"));

        menu.Tap("Units/Unit 1/Abril");
        menu.Engine.Scenes.Load(0);              // the lesson is over
        menu.Host.Step(3);
        Assert.True(menu.Shown("Units"));
        // The scene was built anew after the lesson, so the welcome can only appear if the sign-in
        // is remembered outside the scene's nodes.
        menu.Tap("Units/Back");
        Assert.True(menu.Shown("Main/Open"), "back from the units after a lesson should be the welcome of the learner still signed in");
        Assert.False(menu.Shown("Main/Close"));

        menu.Tap("Main/Open/Card/SignOut");
        Assert.True(menu.Shown("Main/Close"));
        // A later visit opens the units even when signed out, so Back is needed to see which face
        // of the main page is shown.
        menu.Engine.Scenes.Load(0);
        menu.Host.Step(3);
        menu.Tap("Units/Back");
        Assert.True(menu.Shown("Main/Close"), "after signing out the sign-in stays");
    }

    [Fact]
    public void TheBackKeyClosesWhatIsOpenOneThingAPressThenGoesBackAPageButNeverLeavesTheSignIn()
    {
        var menu = new MenuFixture(online: false).Open();
        // The additional frame lets the page change caused by the key settle before a test looks
        // at it.
        void Back() { menu.Host.Tap(Key.Escape); menu.Host.Step(); }

        menu.Tap("Main/Close/Card/Actions/Row/Register");
        Assert.True(menu.Shown("Main/Registration"));
        Back();
        Assert.False(menu.Shown("Main/Registration"));
        Assert.True(menu.Shown("Main/Close"));
        Back();                                  // the sign-in: the key does nothing
        Assert.True(menu.Shown("Main/Close"));

        menu.Tap("Main/Close/Card/Actions/Log");
        menu.Tap("Main/Open/Card/Start");
        menu.Tap("Bar/About");
        var combo = menu.Get<Dropdown>("Bar/Language");
        // Opens the language list on top of the about page, so two things could close and the next
        // press must take only the upper one.
        menu.Tap("Bar/Language");
        Assert.True(combo.IsOpen);
        Back();
        Assert.False(combo.IsOpen);
        Assert.True(menu.Shown("Information"));  // one thing a press
        Back();
        Assert.True(menu.Shown("Units"));        // the about page was opened from the units
        Back();
        Assert.True(menu.Shown("Main/Open"));
        // The welcome is the last stop: another press neither signs the learner out nor leaves the
        // menu.
        Back();
        Assert.True(menu.Shown("Main/Open"));
        Assert.Equal("Menu", menu.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void MessagesOnTheMenuAppearAtTheTopOverTheGamesNameOnlyAndAtTheBottomElsewhere()
    {
        var menu = new MenuFixture(online: false, moreScenes: s => s.Register("Abril", k => _ = new Node("Kitchen"))).Open();
        menu.Tap("Main/Close/Card/Actions/Log");
        // A long name makes a wide message, the hardest case for staying clear of the buttons.
        Feedback.Print("Bienvenid@ María Fernanda Guadalupe de los Ángeles");
        menu.Host.Step(20);
        // LastBox is where the message was last drawn; it has a value only after one has been
        // shown, hence the frames stepped before.
        var box = ToastOverlay.Install(menu.Engine).LastBox!.Value;
        foreach (var path in new[] { "Main/Open/Card/SignOut", "Main/Open/Card/Start", "Bar/About", "Bar/Language" })
            Assert.False(box.Overlaps(menu.Node(path).Rect!.WorldBounds), $"the message covers {path}");
        // Overlapping the title proves that the message is at the top; the checks above would also
        // pass if it were somewhere else entirely.
        Assert.True(box.Overlaps(menu.Node("Title").Rect!.WorldBounds));
        var card = menu.Node("Main/Open/Card").Rect!.WorldBounds;
        var signOut = menu.Node("Main/Open/Card/SignOut").Rect!.WorldBounds;
        Assert.True(signOut.YMin - card.YMin >= Style.GapSmall, "sign-out sits on the card's edge");

        menu.Engine.Scenes.LoadNow("Abril");
        menu.Host.Step();
        // A null Top means the place at the top no longer applies: it belongs to the menu and must
        // not follow the learner into a lesson.
        Assert.Null(ToastOverlay.Install(menu.Engine).Top);
    }
}
