/*
 * Plays the fixture lesson in a headless engine and checks the loading screen, the files and
 * voices loaded, the way through panels and dialogs, and the information window. A test registers
 * or takes a scene, loads it, steps one frame so the controller starts, and usually waits until
 * LoadingScreen is null before going on. From there Next hides the current panel, speaks the
 * dialog with that panel's number and shows the next panel; after the last one the engine returns
 * to scene 0.
 */
using Vorlek.Platform;
using Vorlek.Tests.Fixtures;

namespace Vorlek.Tests.Framework;

/// <summary>The fixture lesson from scene start to the return to scene 0.</summary>
public class LessonRoadTests
{
    /// <summary>
    /// Looked up at each use, because the lesson exists only while its scene is loaded.
    /// </summary>
    static Fixture Lesson => Game.Scenes.FindFirst<Fixture>()!;

    [Fact]
    public void TheFixtureLessonPlaysFromLoadingToTheMenu()
    {
        var host = FixtureLesson.NewHost();
        var requested = new List<string>();
        // Names a started clip by the dialog key holding that same clip, or by its own name if it
        // is no dialog. The handler is attached before the lesson exists, which works because
        // Lesson is looked up when a sound starts.
        host.Engine.Audio.Started += (p, clip, oneShot) =>
            requested.Add(p.Name + ":" + (Lesson.Dialogs.FirstOrDefault(d => d.Value == clip).Key ?? clip.Name));
        host.Engine.Scenes.LoadNow(1);
        host.Step(1);
        var lesson = Lesson;

        // Loading: the screen is up, no panel yet.
        Assert.NotNull(lesson.LoadingScreen);
        Assert.Same(lesson.Node, lesson.LoadingScreen!.Node.Parent);
        // Panels stay hidden while loading, so none slides in before its text is there.
        Assert.All(lesson.Panels, p => Assert.False(p.Node.ActiveSelf));
        Assert.True(host.StepUntil(() => lesson.LoadingScreen == null, 5));

        // A voice was asked for every slice of every file, in file order.
        Assert.Equal(new[] { "fixturepanel/0", "fixturepanel/1", "0/0", "0/1", "1/0", "2/0", "info/0", "info/1", "single/0" }, lesson.AudioFiles);
        // Nine voices were asked for but only four exist; the others simply leave no entry. Keys
        // are sorted because their order in the dictionary depends on loading.
        Assert.Equal(new[] { "0/0", "0/1", "1/0", "2/0" }, lesson.Dialogs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(0.5f, lesson.Dialogs["0/0"].Length, 2);

        // Panel 0 slides in and reads its own file.
        var first = (FixturePanel)lesson.GetCurrentPanel();
        Assert.True(first.Node.ActiveSelf);
        // Lets the slide of about half a second finish, since the text is set only at its end.
        host.StepSeconds(0.6f);
        Assert.Equal(1, first.SlidIn);
        Assert.Equal("Mira la llama.", first.Text!.Text);

        // Panel 0 → dialog "0" (two sentences with voices) → panel 1.
        lesson.Next();
        Assert.True(host.StepUntil(() => LessonHarness.BubbleText != null, 2));
        // The panel is already gone while the dialog speaks, and the next one appears only after
        // the last sentence.
        Assert.False(first.Node.ActiveSelf);
        Assert.Equal("¡Muy bien! Miramos la primera página.", LessonHarness.BubbleText);
        Assert.True(host.StepUntil(() => LessonHarness.BubbleText == "Ahora vamos a la segunda.", 3));
        Assert.True(host.StepUntil(() => lesson.CurrentPanel == 1, 3));
        Assert.True(lesson.GetCurrentPanel().Node.ActiveSelf);
        Assert.Null(LessonHarness.Bubble);

        // Panel 1 → dialog "1" → panel 2 → dialog "2" → one second → scene 0.
        lesson.Next();
        Assert.True(host.StepUntil(() => lesson.CurrentPanel == 2, 3));
        host.StepSeconds(0.6f);
        lesson.Next();
        Assert.True(host.StepUntil(() => LessonHarness.BubbleText == "¡Terminaste la lección!", 2));
        // Panels are numbered 0 to 2, so 3 means that the last one has been passed.
        Assert.True(host.StepUntil(() => lesson.CurrentPanel == 3, 3));
        double ended = Game.Clock.Time;
        Assert.True(host.StepUntil(() => host.Engine.Scenes.Active.Index == 0, 3));
        // The second is counted from the moment the number reached 3, not from the end of the
        // voice; the tolerance allows for a few frames.
        Assert.Equal(1.0, Game.Clock.Time - ended, 0.05);

        // Only the voice player's sounds are compared, so music and effects may come and go
        // freely.
        Assert.Equal(new[] { "Dialog:0/0", "Dialog:0/1", "Dialog:1/0", "Dialog:2/0" }, requested.Where(r => r.StartsWith("Dialog:", StringComparison.Ordinal)));
        Assert.Empty(LessonHarness.Errors(host));
    }

    [Fact]
    public void TheLoadingScreenShowsTheLessonsBackgroundAndCharacter()
    {
        var host = FixtureLesson.NewHost();
        host.Engine.Scenes.LoadNow(1);
        host.Step(1);
        var screen = Lesson.LoadingScreen!;
        var image = screen.Node.Get<Vorlek.Platform.Ui.Image>()!;
        // Must be the very picture the lesson holds, not merely an equal one.
        Assert.Same(Lesson.Background, image.Picture);
        var character = screen.Node.Find("Character")!.Get<Vorlek.Platform.Ui.Image>()!;
        Assert.Same(Lesson.Character, character.Picture);
        Assert.Equal(character.NativeSize, character.Rect!.Size);
        Assert.Equal("Cargando", screen.Node.FindDeep("Caption")!.Get<Vorlek.Platform.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void ARepeatedFileIsLoggedAndLoadedOnce()
    {
        var host = FixtureLesson.NewHost();
        // Builds the usual lesson and then swaps its file list. This happens during the load,
        // before the first step, so the controller starts with the new list.
        host.Engine.Scenes.Register(2, "Twice", scene =>
        {
            FixtureLesson.Build(scene);
            Game.Scenes.Active.Roots.Select(r => r.Get<Fixture>()).First(f => f != null)!.Files = new[] { "1", "missing", "1" };
        });
        host.Engine.Scenes.LoadNow(2);
        host.Step(1);
        Assert.True(host.StepUntil(() => Lesson.LoadingScreen == null, 5));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Duplicated Tesk: 1");
        // The repeated "1" is asked for once, and "missing" leaves neither a voice request nor a
        // tesk entry.
        Assert.Equal(new[] { "1/0" }, Lesson.AudioFiles);
        Assert.Equal(new[] { "1" }, Lesson.Tesks.Keys);
    }

    [Fact]
    public void InformationNeedsATitleAndAText()
    {
        var host = FixtureLesson.NewHost();
        host.Engine.Scenes.LoadNow(1);
        host.Step(1);
        Assert.True(host.StepUntil(() => Lesson.LoadingScreen == null, 5));
        // "single" has just one slice and "nothing" has no file, so neither gives both a title and
        // a text, and no window opens.
        Lesson.ShowInformation("single");
        Lesson.ShowInformation("nothing");
        host.Step(2);
        Assert.False(Talk.Instance.HaveInformation);
        // Its two slices are the title and the text. Coming after the two refused calls, it also
        // shows that they do not block a later one.
        Lesson.ShowInformation("info");
        host.Step(2);
        Assert.True(Talk.Instance.HaveInformation);
        Assert.Same(Lesson.Node, Talk.Instance.CurrentInformation!.Parent);
    }
}
