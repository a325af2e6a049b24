/*
 * Plays one Nikko panel at a time on the small lesson of NikkoFixture and checks what the learner
 * sees and can reach. A With... helper builds the panel under test as panel 1 with a still panel
 * behind it, so CurrentPanel == 2 means that the tested panel has finished. A test then calls
 * Start, which puts the tesk files in and leaves panel 0, waits for the slides, and presses, types
 * or drags through Learner. Before Start the panel has not come, so the order matters. The
 * listeners of Paper and Tablet belong to the class and not to one sheet or tablet, which is why
 * several tests end by checking HasHandlers.
 */
using System.Numerics;
using Vorlek.Nikko;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;
using static Vorlek.Tests.Nikko.NikkoFixture;

namespace Vorlek.Tests.Nikko;

/// <summary>The Nikko panels on a small laid-out lesson, played through pointer and keys.</summary>
public class NikkoPanelTests
{
    /// <summary>
    /// Four words are marked, as many as the fixture's sheet has targets. "Las hojas" stays
    /// unmarked on purpose: a test uses it as a word that has no target.
    /// </summary>
    const string Body = "Las <b><color=#3E2010>raíces</color></b> toman el agua de la tierra. El <b><color=#3E2010>tallo</color></b> " +
        "la lleva a las hojas, que tienen <b><color=#3E2010>clorofila</color></b>. Las hojas sueltan <b><color=#3E2010>oxígeno</color></b>.";
    /// <summary>
    /// Definitions are split by '|', and the word from its text by '*'. Only three of the four
    /// marked words are here, so "oxígeno" must stay brown when the panel ends.
    /// </summary>
    const string Definitions3 = "raíces*Toman el agua.|tallo*Lleva el agua.|clorofila*Hace verdes las hojas.";

    static T Panel<T>(Node panels, string name) where T : Panel, new() => Full(panels, name).Add<T>();

    /// <summary>
    /// Gives the lesson a panel 2 to arrive at. It has to be added after the panel under test,
    /// because the order of adding sets the panel numbers.
    /// </summary>
    static void After(Node panels) => LessonHarness.AddPanel<StillPanel>(panels, "After");

    /// <summary>
    /// The panel is built inside a lambda, which cannot assign an out parameter, so it goes through
    /// a local that is copied once the constructor has loaded the scene. Reload runs the lambda
    /// again and builds a new panel, but the caller's variable still holds the first one.
    /// </summary>
    static NikkoFixture WithRead(out Read read)
    {
        Read r = null!;
        var f = new NikkoFixture((panels, fx) =>
        {
            r = Panel<Read>(panels, "Read");
            r._paper = fx.Sheet;
            After(panels);
        });
        read = r;
        return f;
    }

    // ---- the sheet ----

    [Fact]
    public void TheSheetSlidesInAndItsNextButtonMovesTheLessonOnOnce()
    {
        var f = WithRead(out _);
        // The sheet waits off the screen until its panel comes, so this is checked before Start.
        Assert.Equal(-2000, f.Sheet.Node.Rect!.AnchoredX);
        // The part before the first '|' becomes the title, Texts[0], and the next one the body,
        // Texts[1].
        f.Start(("paper", "Las plantas|" + Body));
        f.Learner.Wait(0.6f);
        Assert.Equal(Paper.ShownX, f.Sheet.Node.Rect!.AnchoredX, 2);
        Assert.Equal("Las plantas", f.Sheet.Texts[0].Text);
        Assert.All(f.Sheet.Targets, t => Assert.False(t.Node.ActiveSelf));

        f.Learner.Press(f.Sheet.Next!.Node);
        // The second press checks that the button works once: the lesson must still be on panel 2
        // a second later.
        f.Learner.Press(f.Sheet.Next!.Node);
        Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 2));
        f.Learner.Wait(1);
        Assert.Equal(2, f.Lesson.CurrentPanel);
        Assert.False(Paper.HasHandlers);
    }

    [Fact]
    public void ATappedTargetTurnsEveryMarkedCopyOfItsWordGreenOnceAndAMissingTargetCompletesAtOnce()
    {
        var f = WithRead(out _);
        // The title holds the word twice, marked and plain, and the body has it marked once more.
        // Only marked copies may change colour, so the expected title keeps its last "raíces"
        // without a tag.
        f.Start(("paper", "Las <b><color=#3E2010>raíces</color></b> y las raíces|" + Body),
            ("definitions", "raíces*x|tallo*y"));
        f.Learner.Wait(0.6f);
        int done = 0;
        f.Sheet.ShowTarget(0, "raíces", () => done++);
        f.Host.Step(2);
        var target = f.Sheet.Targets[0];
        Assert.True(f.Learner.IsReachable(target.Node), "the target lies over its word, on top");

        f.Learner.Press(target.Node);
        Assert.Equal(1, done);
        Assert.Equal("Las <b><color=#2E7D32>raíces</color></b> y las raíces", f.Sheet.Texts[0].Text);
        Assert.Contains("<color=#2E7D32>raíces</color>", f.Sheet.Texts[1].Text);
        Assert.Contains("<color=#3E2010>tallo</color>", f.Sheet.Texts[1].Text);
        // The target may no longer take the press after its word was found, so a miss is allowed
        // here; what counts is that the callback does not run again.
        f.Learner.Press(target.Node, mustHit: false);
        Assert.Equal(1, done);

        // Targets.Length is 4, one past the last index. The callback must still run, at once and
        // without a press, or a lesson with more words than targets would stop there.
        f.Sheet.ShowTarget(f.Sheet.Targets.Length, "nada", () => done++);
        Assert.Equal(2, done);
    }

    [Fact]
    public void EachTargetCoversItsWordAsItIsDrawn()
    {
        var f = WithRead(out _);
        f.Start(("paper", "Las plantas|" + Body), ("definitions", "raíces*a|tallo*b|clorofila*c|oxígeno*d"));
        f.Learner.Wait(0.6f);
        var body = f.Sheet.Texts[1];
        // The expected places come from the label's own glyph layout and not from fixed numbers,
        // so the test holds when the font or the line breaks change.
        var layout = body.Layout();
        var world = body.Rect!.WorldMatrix;
        var r = body.Rect.LocalRect;
        // A target's index follows the order of the definitions file, which here is also the order
        // of the words in the body.
        foreach (var (word, i) in new[] { ("raíces", 0), ("tallo", 1), ("clorofila", 2), ("oxígeno", 3) })
        {
            // SourceIndex counts in the text with its tags, and so does this start. The glyphs of
            // a word are therefore those from start up to, but not including, start + word.Length.
            int start = WordTargets.Marked(body.Text, word);
            var cover = f.Sheet.Targets[i].Node.Rect!.WorldBounds;
            var glyphs = layout.Glyphs.Where(g => g.SourceIndex >= start && g.SourceIndex < start + word.Length).ToList();
            // Without this check a word with no glyphs would pass, since the loop below would have
            // nothing to test.
            Assert.NotEmpty(glyphs);
            foreach (var g in glyphs)
            {
                // Glyphs are measured from the top left corner with Y going down, while the rect
                // has Y going up, hence XMin plus and YMax minus. With XMin -400 and YMax 300, a
                // glyph at (100, 0) of size 20 by 40 has its centre at (-290, 280), which the
                // matrix then takes to the screen.
                var centre = Vector3.Transform(new Vector3(r.XMin + g.X + g.Width / 2, r.YMax - g.Y - g.Height / 2, 0), world);
                Assert.True(cover.Contains(new Vector2(centre.X, centre.Y)), $"'{word}': a letter at {centre} outside {cover}");
            }
            // The body label is 800 by 600, so a target stretched over the whole label would cover
            // every letter and still fail here.
            Assert.True(cover.Width < 400 && cover.Height < 100, $"'{word}': the target is no larger than its word ({cover})");
        }
    }

    // ---- the tablet ----

    static NikkoFixture WithTablet(out FindTablet panel, int fields = 2)
    {
        // Assigned while the fixture's constructor loads the scene, and so set by the time it is
        // copied to the out parameter.
        FindTablet p = null!;
        var f = new NikkoFixture((panels, fx) =>
        {
            p = Panel<FindTablet>(panels, "FindTablet");
            var write = Box(p.Node, "Write", new Vector2(700, 700), Vector2.Zero);
            // On a panel 1920 wide the anchor lies 310 from the left edge, so x 300 puts the card
            // at 610.
            write.Rect!.AnchorMin = write.Rect.AnchorMax = new Vector2(310f / 1920, 0.5f);   // at x 300 it stands left of the tablet
            p.WritePanel = write.Rect;
            p.Fields = Enumerable.Range(0, fields).Select(i =>
            {
                var field = InputField.Create(write, "Field" + i);
                field.Rect!.AnchoredPosition = new Vector2(0, 200 - 150 * i);
                return field;
            }).ToArray();
            p.ContinueButton = Box(write, "Continue", new Vector2(280, 112), new Vector2(0, -300)).Add<Button>();
            // The tablet is built on the lesson's root and only lent to the panel here. When the
            // panel comes it takes the tablet as its child, so the tablet later disappears along
            // with it.
            p._tablet = fx.Tablet;
            After(panels);
        });
        panel = p;
        return f;
    }

    /// <summary>
    /// Needs Start first, because the tablet ignores taps until its panel has come. It waits for
    /// the scale to reach 0.999 rather than exactly 1, to allow for rounding, and then gives the
    /// layout two more frames before anything on the tablet is pressed.
    /// </summary>
    static void OpenTablet(NikkoFixture f)
    {
        f.Learner.Press(f.Tablet.Node);
        Assert.True(f.Learner.WaitUntil(() => f.Tablet.Transform.LocalScale.X >= 0.999f, 2));
        f.Host.Step(2);
    }

    [Fact]
    public void TheLyingTabletOpensUprightByATapOnlyOnceItsPanelHasCome()
    {
        var f = WithTablet(out var panel);
        var t = f.Tablet;
        Assert.Equal(Tablet.LyingScale, t.Transform.LocalScale.X, 3);
        Assert.Equal(Tablet.LyingAt, t.Node.Rect!.AnchoredPosition);
        f.Learner.Press(t.Node);       // still inert
        // Long enough for an opening to show, had the tap on the inert tablet started one.
        f.Learner.Wait(1.2f);
        Assert.Equal(Tablet.LyingScale, t.Transform.LocalScale.X, 3);

        // The name ends in "dialog", so Start gives each of the two sentences a silent voice of
        // 0.2 seconds.
        f.Start(("tabletdialog", "Escribe la palabra.|Toca la lupa."));
        Assert.Same(panel.Node, t.Node.Parent);
        Assert.True(f.Learner.IsReachable(t.Node), "the tilted tablet is hit where it is drawn");
        // A tap on its small screen opens it too: its field and button come only with the opening.
        Assert.False(t.SearchField!.Node.ActiveInHierarchy || t.SearchButton!.Node.ActiveInHierarchy);
        f.Learner.PressAt(Learner.CentreOf(t.SearchField.Node));
        Assert.False(t.SearchField.IsFocused);
        Assert.True(f.Learner.WaitUntil(() => t.Transform.LocalScale.X >= 0.999f, 2));
        f.Host.Step(2);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean upright. The limit of 0.9999 allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(t.Transform.LocalRotation, Quaternion.Identity) is > 0.9999f or < -0.9999f);
        Assert.Equal(Tablet.OpenAt.X, t.Node.Rect!.AnchoredX, 1);
        Assert.Equal(Tablet.OpenAt.Y, t.Node.Rect!.AnchoredY, 1);
        Assert.True(f.Learner.WaitUntil(() => BubbleText == "Escribe la palabra.", 1));
        Assert.False(t.CanOpen);
        Assert.True(f.Learner.IsReachable(t.SearchField!.Node));
    }

    /// <summary>
    /// Case, accents and spaces at the ends are ignored, but the whole word must match: one letter
    /// short, words added after it, or an empty field find nothing.
    /// </summary>
    [Theory]
    [InlineData("fotosíntesis", true, true)]
    [InlineData("FOTOSINTESIS", false, true)]
    [InlineData(" Fotosíntesis ", true, true)]
    [InlineData("fotosintesi", true, false)]
    [InlineData("fotosíntesis y más", false, false)]
    [InlineData("", true, false)]
    public void TheKeyWordIsFoundWhateverItsCaseAndAccentsByReturnOrTheSearchButton(string typed, bool byReturn, bool found)
    {
        var f = WithTablet(out _);
        f.Start(("tablet", "Uno*uno|Dos*dos|Tres*tres"));
        // Counts the event itself, since the list being visible would not show whether a second
        // search raised it again.
        int raised = 0;
        Tablet.OnSearchComplete += () => raised++;
        OpenTablet(f);
        var t = f.Tablet;
        // The empty case types nothing at all, so the search runs on the field as it was opened.
        if (typed.Length > 0) f.Learner.Type(t.SearchField!.Node, typed);
        void Search()
        {
            if (byReturn) f.Learner.Tap(Key.Return);
            else f.Learner.Press(t.SearchButton!.Node);
            f.Host.Step();
        }
        Search();
        Assert.Equal(found, t.ScrollView!.ActiveSelf);
        Assert.Equal(found ? 1 : 0, raised);
        // The same text is searched twice: a found word must leave the count at 1, and a wrong one
        // at 0.
        Search();
        Assert.Equal(found ? 1 : 0, raised);   // a second success does nothing
    }

    [Fact]
    public void TheKeyWordIsTheTranslationOfTheKey()
    {
        var f = WithTablet(out _);
        f.Start(("tablet", "Uno*uno"));
        // Replaces the translation under the tablet's key. The Spanish word must then fail, which
        // shows that the comparison uses the translation and not a fixed word.
        Vorlek.Localization.Translator.Instance.CurrentLanguageStrings[Tablet.KeyWord] = "Photosynthèse";
        OpenTablet(f);
        var field = f.Tablet.SearchField!;
        f.Learner.Type(field.Node, "fotosíntesis");
        f.Tablet.ShowData();
        Assert.False(f.Tablet.ScrollView!.ActiveSelf);
        // Set without its accent, so that the translated word is shown to be compared as loosely
        // as the Spanish one.
        field.Text = "photosynthese";
        f.Tablet.ShowData();
        Assert.True(f.Tablet.ScrollView!.ActiveSelf);
    }

    [Fact]
    public void BlocksWithoutASliceAreHiddenAndTheListIsAsTallAsTheBlocksShown()
    {
        var f = WithTablet(out _);
        // Two slices for three blocks: the third block has nothing to show and must be hidden, not
        // left empty.
        f.Start(("tablet", "Qué es*Es la manera en que las plantas hacen su alimento.|Qué necesita*Agua, aire y luz."));
        OpenTablet(f);
        f.Learner.Type(f.Tablet.SearchField!.Node, "fotosíntesis");
        f.Learner.Tap(Key.Return);
        f.Host.Step(2);
        var infos = f.Tablet.Infos;
        Assert.Equal(3, infos.Length);
        Assert.False(infos[2].Node.ActiveSelf);
        // The blocks' parent is the content of the scroll view, whose height decides how far the
        // list scrolls. A hidden block must not add to it.
        var content = infos[0].Node.Parent!.Rect!;
        Assert.Equal(infos[0].Height + infos[1].Height, content.Height, 1);
        float folded = content.Height;
        Assert.Equal("Qué es", infos[0].Title!.Node.GetInChildren<TextLabel>()!.Text);

        f.Learner.Press(infos[0].Title!.Node);    // unfolds
        Assert.True(infos[0].Content!.Node.ActiveSelf);
        Assert.True(content.Height > folded);
        // The sum is taken again because Height grows when a block unfolds; a list that kept its
        // folded height would cut off the end.
        Assert.Equal(infos[0].Height + infos[1].Height, content.Height, 1);
    }

    [Fact]
    public void TheWritingPanelComesAfterTheDialogAndItsContinueButtonFollowsTheFields()
    {
        var f = WithTablet(out var panel);
        // The three sentences have voices of 0.2 seconds each, which leaves time to see that the
        // writing panel holds still while they are spoken.
        f.Start(("tablet", "Uno*uno"), ("writedialog", "Encontraste.|Lee.|Escribe."));
        // Read before the search, since this is the resting place the panel must keep until the
        // dialog ends.
        float start = panel.WritePanel!.AnchoredX;
        OpenTablet(f);
        f.Learner.Type(f.Tablet.SearchField!.Node, "fotosíntesis");
        f.Learner.Tap(Key.Return);
        f.Learner.Wait(0.6f);
        Assert.Equal(start, panel.WritePanel.AnchoredX);       // not while the narrator speaks
        Assert.True(f.Learner.WaitUntil(() => Math.Abs(panel.WritePanel.AnchoredX - FindTablet.WriteX) < 0.01f, 10));

        var cont = panel.ContinueButton!;
        Assert.False(cont.Node.ActiveSelf);
        var (first, second) = (panel.Fields[0], panel.Fields[1]);
        f.Learner.Type(first.Node, "a");
        // One of two fields is written. The button needs text in both, though a single letter is
        // enough for a field.
        Assert.False(cont.Node.ActiveSelf);
        Assert.Equal(0, first.Box!.Color.A);            // written: the highlight goes
        f.Learner.Type(second.Node, "oxígeno");
        Assert.True(cont.Node.ActiveSelf);
        // Set from code and not typed: the button and the highlight must follow the field's text
        // however it changes.
        second.Text = "";
        Assert.False(cont.Node.ActiveSelf);
        Assert.Equal(1, second.Box!.Color.A);           // empty again: highlighted
        f.Learner.Type(second.Node, "agua");
        f.Learner.Press(cont.Node);
        Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 3));
        Assert.False(f.Tablet.Node.ActiveInHierarchy);  // it went with the panel
        Assert.False(Tablet.HasHandlers);
    }

    // ---- definitions ----

    static NikkoFixture WithDefinitions(out Definitions panel)
    {
        // The same way round the out parameter as in WithRead. This panel works on the fixture's
        // sheet, so a test has to give a "paper" file too.
        Definitions p = null!;
        var f = new NikkoFixture((panels, fx) =>
        {
            p = Panel<Definitions>(panels, "Definitions");
            p._paper = fx.Sheet;
            After(panels);
        });
        panel = p;
        return f;
    }

    [Fact]
    public void EachFoundWordTurnsGreenAndTheNextDefinitionFollowsUntilTheSheetGoes()
    {
        var f = WithDefinitions(out var panel);
        f.Start(("paper", "Las plantas|" + Body), ("definitions", Definitions3));
        f.Learner.Wait(0.6f);
        // Here the learner moves on by finding the words, so the sheet's own button stays hidden.
        Assert.False(f.Sheet.Next!.Node.ActiveSelf);
        Assert.Equal("Toman el agua.", BubbleText);

        f.Learner.PressAt(Learner.CentreOf(f.Sheet.Texts[0].Node));   // a word that is not asked for: nothing
        Assert.Equal(0, panel.CurrentDialog);

        var words = new[] { "raíces", "tallo", "clorofila" };
        // Holds what the bubble says after a word is found, which is the next word's definition.
        // Three words therefore need only two entries: after "raíces" comes the text for "tallo".
        var said = new[] { "Lleva el agua.", "Hace verdes las hojas." };
        for (int i = 0; i < 3; i++)
        {
            f.Learner.Press(f.Sheet.Targets[i].Node);
            Assert.Contains(Paper.Green + words[i] + Paper.Close, f.Sheet.Texts[1].Text);
            if (i < 2) Assert.Equal(said[i], BubbleText);
        }
        Assert.Contains(Paper.Brown + "oxígeno", f.Sheet.Texts[1].Text);
        Assert.True(f.Learner.WaitUntil(() => !f.Sheet.Node.ActiveSelf, 1));
        Assert.Equal(Paper.GoneX, f.Sheet.Node.Rect!.AnchoredX, 1);
        // Null means no bubble at all, unlike the empty string that an empty definition shows.
        Assert.Null(BubbleText);
        Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 2));
        Assert.False(Paper.HasHandlers);   // nothing is left listening to the hidden button
    }

    [Fact]
    public void DefinitionsWithoutATargetPassAndTheBubbleNeverShowsOneOfThem()
    {
        var f = WithDefinitions(out _);
        var seen = new List<string?>();
        f.Start(("paper", "Las plantas|" + Body),
            ("definitions", Definitions3 + "|oxígeno*Lo respiramos.|hojas*Son verdes.|flor*Es bonita."));
        f.Learner.Wait(0.6f);
        for (int i = 0; i < 4; i++)
        {
            f.Learner.Press(f.Sheet.Targets[i].Node);
            seen.Add(BubbleText);
        }
        // Looks at the bubble after every single frame, so that a text shown for just one frame is
        // caught. The limit on the clock ends the loop if the lesson never moves on.
        while (f.Lesson.CurrentPanel < 2 && f.Host.Engine.Clock.Time < 30)
        {
            f.Host.Step();
            seen.Add(BubbleText);
        }
        Assert.Equal(2, f.Lesson.CurrentPanel);
        Assert.DoesNotContain("Son verdes.", seen);
        Assert.DoesNotContain("Es bonita.", seen);
        // The entry at i is read after press i, so the third press, on "clorofila", brings the
        // fourth definition.
        Assert.Equal("Lo respiramos.", seen[2]);
    }

    [Fact]
    public void ADefinitionWithoutItsStarIsAnEmptyDefinition()
    {
        var f = WithDefinitions(out var panel);
        // The first entry has no '*'. It must still count as a word with a target and an empty
        // text, or the learner could not get past it.
        f.Start(("paper", "Las plantas|" + Body), ("definitions", "raíces|tallo*Lleva el agua."));
        f.Learner.Wait(0.6f);
        Assert.Empty(LessonHarness.Errors(f.Host));
        Assert.Equal("", BubbleText);
        Assert.True(f.Sheet.Targets[0].Node.ActiveSelf);
        f.Learner.Press(f.Sheet.Targets[0].Node);
        Assert.Equal("Lleva el agua.", BubbleText);
        Assert.Equal(1, panel.CurrentDialog);
    }

    // ---- word gaps ----

    static NikkoFixture WithDrag(out Drag panel, out TextLabel[] sentences)
    {
        // Two locals this time, the panel and its sentences, both filled while the scene loads and
        // copied out at the end.
        Drag p = null!;
        TextLabel[] lines = null!;
        var f = new NikkoFixture((panels, fx) =>
        {
            p = Panel<Drag>(panels, "Drag");
            var card = Box(p.Node, "Card", new Vector2(800, 400), new Vector2(450, 200));
            lines = new[] { "Las raíces toman el ________ de la tierra.", "La clorofila atrapa la ________ del sol." }
                .Select((s, i) => { var t = Text(card, "Sentence" + i, new Vector2(760, 60), new Vector2(0, 80 - 120 * i)); t.Text = s; return t; }).ToArray();
            // Slots start as small boxes at the card's centre; GapSpots moves and sizes them over
            // the blanks. Slot i belongs to sentence i, and the label inside it, Targets[i], shows
            // the word dropped there.
            var slots = lines.Select((l, i) => Box(card, "Slot" + i, new Vector2(10, 10), Vector2.Zero)).ToArray();
            p.Targets = slots.Select(s => Text(s, "Gap", new Vector2(180, 50), Vector2.Zero)).ToArray();
            var spots = card.Add<GapSpots>();
            spots.Sentences = lines;
            spots.Slots = slots.Select(s => s.Rect!).ToArray();
            var row = new Node("Bank", p.Node, ui: true);
            row.Rect!.SizeDelta = new Vector2(800, 120);
            row.Rect.AnchoredPosition = new Vector2(450, -150);
            var layout = row.Add<HorizontalLayoutGroup>();
            layout.Spacing = 40;
            layout.ChildAlignment = ChildAlignment.MiddleCenter;
            layout.ControlChildWidth = layout.ControlChildHeight = false;
            p.DragsPanel = row.Rect;
            p.Drags = Enumerable.Range(0, 2).Select(i =>
            {
                // The chips get empty labels, because their words come from the "drag" file.
                var chip = Box(row, "Word" + i, new Vector2(200, 100), Vector2.Zero);
                Text(chip, "Text", new Vector2(180, 80), Vector2.Zero);
                return chip.Add<DragString>();
            }).ToArray();
            After(panels);
        });
        panel = p;
        sentences = lines;
        return f;
    }

    /// <summary>
    /// No reading panel has run in this lesson, so the sheet is shown by hand: its button is what
    /// checks the answer. The wait lets the sheet and the bank finish sliding before anything is
    /// dragged.
    /// </summary>
    static NikkoFixture DragStarted(out Drag panel)
    {
        var f = WithDrag(out panel, out _);
        f.Start(("paper", "Las plantas|" + Body), ("drag", "agua|luz"), ("dragdialog", "Arrastra las palabras."));
        f.Sheet.Show();   // as the reading left it
        f.Learner.Wait(0.7f);
        return f;
    }

    /// <summary>
    /// Looks a chip up by its word, so the tests do not depend on which chip got which word. It
    /// throws if no chip has it.
    /// </summary>
    static DragString Word(Drag panel, string text) => panel.Drags.First(d => d.GetText() == text);

    [Fact]
    public void TheBankComesUpAndTheGapsStandOverTheBlanks()
    {
        var f = WithDrag(out var panel, out var sentences);
        f.Start(("drag", "agua|luz"), ("dragdialog", "Arrastra las palabras."));
        f.Learner.Wait(0.7f);
        Assert.Equal(Drag.BankY, panel.DragsPanel!.AnchoredY, 1);
        Assert.True(f.Learner.WaitUntil(() => BubbleText == "Arrastra las palabras.", 1));
        for (int i = 0; i < 2; i++)
        {
            var slot = panel.Targets[i].Node.Parent!.Rect!.WorldBounds;
            var layout = sentences[i].Layout();
            int start = sentences[i].Text.IndexOf('_');
            var r = sentences[i].Rect!.LocalRect;
            // Picks the underscores alone, through their place in the source text, and turns their
            // centres into screen points as in the test of the sheet's targets.
            foreach (var g in layout.Glyphs.Where(g => sentences[i].Text[g.SourceIndex] == '_'))
            {
                var c = Vector3.Transform(new Vector3(r.XMin + g.X + g.Width / 2, r.YMax - g.Y - g.Height / 2, 0), sentences[i].Rect!.WorldMatrix);
                Assert.True(slot.Contains(new Vector2(c.X, c.Y)), $"a blank of sentence {i} is outside its slot {slot}");
            }
            // If the sentence had no blank, the loop above would check nothing and pass; this
            // makes that fail.
            Assert.True(start > 0);
        }
    }

    [Fact]
    public void AWordOnAFilledGapSendsTheFirstBackAndAWordOverTwoGapsTakesTheFirst()
    {
        var f = DragStarted(out var panel);
        var (agua, luz) = (Word(panel, "agua"), Word(panel, "luz"));
        // Taken before the first drag, to prove that a word sent back returns to its own place in
        // the bank.
        var luzHome = luz.Node.Rect!.AnchoredPosition;
        f.Learner.Drag(luz.Node, panel.Targets[0].Node);
        Assert.Equal("luz", panel.Targets[0].Text);
        Assert.False(luz.Node.ActiveSelf);
        f.Learner.Drag(agua.Node, panel.Targets[0].Node);
        Assert.Equal("agua", panel.Targets[0].Text);
        Assert.True(luz.Node.ActiveSelf);
        Assert.Equal(luzHome, luz.Node.Rect!.AnchoredPosition);

        // Released between the two gaps, touching both: the first in the answer's order takes it.
        var a = Learner.CentreOf(panel.Targets[0].Node.Parent!);
        var b = Learner.CentreOf(panel.Targets[1].Node.Parent!);
        // The sentences stand 120 apart, so the middle is 60 from each gap's centre. A chip 100
        // high reaches 50 up and down, and so touches both slots if they reach more than 10
        // towards it.
        f.Learner.DragTo(luz.Node, new Vector2(b.X, (a.Y + b.Y) / 2));
        Assert.Equal("luz", panel.Targets[0].Text);
        Assert.Equal("", panel.Targets[1].Text);
        // "agua" was in the first gap, so the word that takes that gap sends it back to the bank.
        Assert.True(agua.Node.ActiveSelf);
    }

    /// <summary>
    /// The words are listed by gap, so "agua," leaves the second gap empty. A missing word counts
    /// as one wrong answer, just like two swapped words.
    /// </summary>
    [Theory]
    [InlineData("agua,luz", true)]
    [InlineData("luz,agua", false)]
    [InlineData("agua,", false)]
    public void TheSheetsButtonChecksTheGapsAndOnlyEveryWordInItsOwnGapIsRight(string placed, bool right)
    {
        var f = DragStarted(out var panel);
        var words = placed.Split(',');
        for (int i = 0; i < words.Length; i++)
            if (words[i].Length > 0) f.Learner.Drag(Word(panel, words[i]).Node, panel.Targets[i].Node);
        f.Learner.Press(f.Sheet.Next!.Node);
        Assert.Equal(right ? 1 : 0, f.Oks);
        Assert.Equal(right ? 0 : 1, f.Kks);
        if (right)
        {
            Assert.False(Paper.HasHandlers);
            Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 3));
            return;
        }
        // A wrong check clears every gap, even one with the right word, and returns the chips, so
        // the second try starts from nothing.
        Assert.All(panel.Targets, t => Assert.Equal("", t.Text));
        Assert.All(panel.Drags, d => Assert.True(d.Node.ActiveSelf));
        f.Learner.Wait(1);
        Assert.Equal(1, f.Lesson.CurrentPanel);
        // The learner starts over and gets it right.
        f.Learner.Drag(Word(panel, "agua").Node, panel.Targets[0].Node);
        f.Learner.Drag(Word(panel, "luz").Node, panel.Targets[1].Node);
        f.Learner.Press(f.Sheet.Next!.Node);
        Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 3));
    }

    // ---- the question block ----

    static NikkoFixture WithBlock(out PaperBlock panel)
    {
        // Filled during loading, as in the other helpers.
        PaperBlock p = null!;
        var f = new NikkoFixture((panels, fx) =>
        {
            p = Panel<PaperBlock>(panels, "PaperBlock");
            var card = Box(p.Node, "Block", new Vector2(900, 700), Vector2.Zero);
            card.Rect!.AnchorMin = card.Rect.AnchorMax = new Vector2(0.7f, 0.5f);
            var block = card.Add<Block>();
            block.BlockTitle = Text(card, "Question", new Vector2(800, 100), new Vector2(0, 250));
            var write = Full(card, "Write");
            var field = InputField.Create(write, "Answer");
            var counter = field.Node.Add<CharCounter>();
            // The counter keeps the continue button back until three characters are written. It
            // shares that one button with the block and the panel, so they must all be given the
            // same node.
            counter.MinCharacters = 3;
            block.WriteActivity = write;
            var buttons = Full(card, "Buttons");
            for (int i = 0; i < 3; i++)
            {
                var b = Box(buttons, "Choice" + i, new Vector2(700, 100), new Vector2(0, 100 - 130 * i));
                Text(b, "Text", new Vector2(680, 80), Vector2.Zero);
                b.Add<Button>();
            }
            block.ButtonActivity = buttons;
            var cont = Box(card, "Continue", new Vector2(280, 112), new Vector2(250, -290)).Add<Button>();
            counter.NextButton = cont.Node;
            block.ContinueButton = p.ContinueButton = cont;
            p.BlockPanel = block;
            p._paper = fx.Sheet;
            After(panels);
        });
        panel = p;
        return f;
    }

    /// <summary>
    /// The first and last question have no choices and are answered in writing. In the other two
    /// the first choice is the right one in the file, whatever place it gets on the screen.
    /// </summary>
    static readonly (string, string)[] Blocks =
    {
        ("block0", "¿Qué fabrican las plantas?"),
        ("block1", "¿De dónde toma el agua?|De la tierra.|Del aire.|Del sol."),
        ("block2", "¿Por qué son verdes?|Por la clorofila.|Por el agua.|Por el sol."),
        ("block3", "¿Por qué las cuidamos?"),
    };

    [Fact]
    public void TheSheetComesBackAsideAndFourQuestionsFollowOnlyTheRightChoiceMovingOn()
    {
        var f = WithBlock(out var panel);
        var block = panel.BlockPanel!;
        // The files are put in together; the panel picks them by name, so "paper" may come last.
        f.Start(Blocks.Append(("paper", "Las plantas|" + Body)).ToArray());
        Assert.Equal(-2000, block.Node.Rect!.AnchoredX);
        Assert.True(f.Learner.WaitUntil(() => Math.Abs(block.Node.Rect!.AnchoredX) < 0.01f, 3));
        // The sheet had gone (as the definitions leave it): it is back, small, at the side, without its button.
        Assert.True(f.Sheet.Node.ActiveSelf);
        Assert.Equal(Paper.AsideScale, f.Sheet.Transform.LocalScale.X, 3);
        Assert.Equal(Paper.AsideX, f.Sheet.Node.Rect!.AnchoredX, 1);
        Assert.False(f.Sheet.Next!.Node.ActiveSelf);

        Assert.Equal("¿Qué fabrican las plantas?", block.BlockTitle!.Text);
        var cont = panel.ContinueButton!;
        Assert.False(cont.Node.ActiveSelf);
        var field = block.WriteActivity!.GetInChildren<InputField>()!;
        f.Learner.Type(field.Node, "azúcar");
        f.Learner.Press(cont.Node);

        foreach (var (question, right) in new[] { ("¿De dónde toma el agua?", "De la tierra."), ("¿Por qué son verdes?", "Por la clorofila.") })
        {
            Assert.Equal(question, block.BlockTitle.Text);
            Assert.False(block.WriteActivity.ActiveSelf);
            // Choices are found by their text because their places are random. Single also checks
            // that the right text stands on one button only.
            var wrong = block.Answers.First(a => a.GetInChildren<TextLabel>()!.Text != right);
            f.Learner.Press(wrong);
            Assert.Equal(question, block.BlockTitle.Text);
            f.Learner.Press(block.Answers.Single(a => a.GetInChildren<TextLabel>()!.Text == right));
        }
        // One wrong press for each of the two choice questions.
        Assert.Equal(2, f.Kks);
        Assert.Equal("¿Por qué las cuidamos?", block.BlockTitle.Text);
        // The field is used again for the last question, so the first answer must be gone and the
        // button hidden until something new is written.
        Assert.Equal("", field.Text);
        Assert.False(cont.Node.ActiveSelf);
        f.Learner.Type(field.Node, "Nos dan oxígeno");
        f.Learner.Press(cont.Node);
        Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 3));
        Assert.False(f.Sheet.Node.ActiveSelf);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void TheRightChoiceStandsAtARandomPlace()
    {
        var places = new HashSet<int>();
        // Tries fixed seeds until two different places have turned up, so the result is the same
        // on every run. The seed is set before Start, ahead of the draw.
        for (int seed = 0; seed < 12 && places.Count < 2; seed++)
        {
            var f = WithBlock(out var panel);
            f.Host.Engine.Random.Seed(seed);
            f.Start(Blocks);
            var block = panel.BlockPanel!;
            Assert.True(f.Learner.WaitUntil(() => Math.Abs(block.Node.Rect!.AnchoredX) < 0.01f, 3));
            f.Learner.Type(block.WriteActivity!.GetInChildren<InputField>()!.Node, "azúcar");
            f.Learner.Press(panel.ContinueButton!.Node);
            Assert.Equal("De la tierra.", block.Answers[0].GetInChildren<TextLabel>()!.Text);
            // Answers keeps the file's order, with the right choice at index 0; the place on the
            // screen is the sibling index, and that is what must vary.
            places.Add(block.Answers[0].SiblingIndex);
        }
        Assert.True(places.Count >= 2, "the right answer moves");
    }

    [Fact]
    public void MissingBlockFilesLeaveEmptyQuestions()
    {
        var f = WithBlock(out var panel);
        // No files at all: the question is then an empty text, and nothing may be logged as an
        // error.
        f.Start();
        f.Learner.Wait(1.2f);
        Assert.Empty(LessonHarness.Errors(f.Host));
        Assert.Equal("", panel.BlockPanel!.BlockTitle!.Text);
    }

    // ---- leaving the lesson ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingTheLessonForgetsTheListenersOfTheSheetAndTheTablet(bool tablet)
    {
        var f = tablet ? WithTablet(out _) : WithRead(out _);
        f.Start(("paper", "Las plantas|" + Body), ("writedialog", "Encontraste.|Lee.|Escribe."));
        // Makes sure there is a listener to forget, or the check after leaving would prove
        // nothing.
        Assert.True(tablet ? Tablet.HasHandlers : Paper.HasHandlers);
        // Escape leaves the lesson for scene 0, the fixture's empty menu, while the panel is still
        // waiting for the learner.
        f.Learner.Tap(Key.Escape);
        f.Host.Step(2);
        Assert.Equal(0, f.Host.Engine.Scenes.Active.Index);
        Assert.False(Paper.HasHandlers || Tablet.HasHandlers);

        // Builds a new sheet, tablet and panel. A listener left from the first visit would now act
        // for a panel that is gone, which the second run through would show.
        f.Reload();
        f.Start(("paper", "Las plantas|" + Body), ("writedialog", "Encontraste.|Lee.|Escribe."), ("tablet", "Uno*uno"));
        if (tablet)
        {
            OpenTablet(f);
            f.Learner.Type(f.Tablet.SearchField!.Node, "fotosíntesis");
            f.Learner.Tap(Key.Return);
            // The dialog starts from the search, so its first sentence shows that the new panel is
            // listening.
            Assert.True(f.Learner.WaitUntil(() => BubbleText == "Encontraste.", 1));
        }
        else
        {
            f.Learner.Wait(0.6f);
            f.Learner.Press(f.Sheet.Next!.Node);
            Assert.True(f.Learner.WaitUntil(() => f.Lesson.CurrentPanel == 2, 2));
            // Gives a leftover listener time to move the lesson a second time.
            f.Learner.Wait(1);
            Assert.Equal(2, f.Lesson.CurrentPanel);
        }
        Assert.Empty(LessonHarness.Errors(f.Host));
    }
}
