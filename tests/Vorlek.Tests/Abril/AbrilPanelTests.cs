/*
 * Runs the Abril panels in a headless lesson and checks what the learner would see and hear. Each
 * test gives Open a function that builds the panel and the tesk texts it reads, then acts through
 * direct calls, button clicks or a Learner and steps the host to let time pass. Results are read
 * from Lesson.CurrentPanel, the speech bubble, the clips started and the state of the nodes.
 * Lesson, AudioManager.instance, OrderDrag.CanMove and Game.Clock are static, so tests reach them
 * without going through the host.
 */
using System.Numerics;
using Vorlek.Abril;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Abril;

/// <summary>The Abril panels on small hand-made layouts inside a bare lesson: panel 0 waits, the panel under
/// test is panel 1 and is shown after the test has put its tesk files in.</summary>
public class AbrilPanelTests
{
    /// <summary>
    /// The build function has run by the time this returns, which is why tests can declare their
    /// panel as null! and fill it inside the lambda.
    /// </summary>
    static HeadlessHost Open(Action<Node> build, params (string code, string text)[] files)
    {
        var host = LessonHarness.Host(panels =>
        {
            AddPanel<StillPanel>(panels, "Waiting");
            build(panels);
        });
        // The texts must be in place before Next, since showing the panel is what makes it load
        // them.
        foreach (var (code, text) in files) Lesson.Tesks[code] = text;
        Lesson.Next();
        Assert.True(host.StepUntil(() => Lesson.CurrentPanel == 1, 2));
        return host;
    }

    static TextLabel Label(Node parent, string name, Vector2 at, Vector2 size)
    {
        var t = new Node(name, parent).Add<TextLabel>();
        t.Rect!.SizeDelta = size;
        t.Rect.AnchoredPosition = at;
        return t;
    }

    /// <summary>
    /// Records only clips started after this call, so calling it once Open has returned leaves out
    /// sounds from the opening.
    /// </summary>
    static List<Vorlek.Platform.Audio.AudioClip> Listen(HeadlessHost host)
    {
        var heard = new List<Vorlek.Platform.Audio.AudioClip>();
        host.Engine.Audio.Started += (_, clip, _) => heard.Add(clip);
        return heard;
    }

    // ---- Titles ----

    static Titles TitlesPanel(Node panels, int targets)
    {
        var node = new Node("Titles", panels);
        node.Rect!.Stretch();
        var titles = node.Add<Titles>();
        // Targets stand 400 apart from x = -400, so three of them lie at -400, 0 and 400.
        titles.Targets = Enumerable.Range(0, targets)
            .Select(i => Label(node, "Target" + i, new Vector2(-400 + 400 * i, 200), new Vector2(300, 80))).ToArray();
        var row = new Node("DragsPanel", node);
        // Anchors and pivot at the bottom centre make an anchored position of zero stand the row
        // on the panel's lower edge.
        row.Rect!.AnchorMin = row.Rect.AnchorMax = row.Rect.Pivot = new Vector2(0.5f, 0);
        row.Rect.SizeDelta = new Vector2(1200, 150);
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        titles.DragsPanel = row.Rect;
        // There are three chips whatever the number of targets. They take 3 × 300 + 2 × 40 = 980
        // of the row's 1200 units.
        titles.Drags = Enumerable.Range(0, 3).Select(i =>
        {
            var chip = new Node("Word" + i, row).Add<Image>();
            chip.Rect!.SizeDelta = new Vector2(300, 100);
            new Node("Text", chip.Node).Add<TextLabel>();
            return chip.Node.Add<DragString>();
        }).ToArray();
        var cont = new Node("Continue", node).Add<Image>();
        cont.Rect!.SizeDelta = new Vector2(200, 100);
        cont.Rect.AnchoredPosition = new Vector2(700, -300);
        titles.ContinueButton = cont.Node.Add<Button>();
        titles.ResetButton = new Node("Reset", node).Add<Button>();
        return titles;
    }

    /// <summary>
    /// The wrong cases differ from the right one by a small letter, by a target left unfilled, or
    /// by a file with two titles for three targets. In the last kind the third target has nothing
    /// to match and must fail whether it is filled or not.
    /// </summary>
    [Theory]
    [InlineData("Título|Materiales|Procedimiento", "Título,Materiales,Procedimiento", true)]
    [InlineData("Título|Materiales|Procedimiento", "título,Materiales,Procedimiento", false)]
    [InlineData("Título|Materiales|Procedimiento", "Título,Materiales,--", false)]
    [InlineData("Título|Materiales", "Título,Materiales,Procedimiento", false)]
    [InlineData("Título|Materiales", "Título,Materiales,--", false)]
    public void TitlesCheckEveryTargetAgainstItsTitle(string file, string shown, bool right)
    {
        Titles titles = null!;
        var host = Open(p => titles = TitlesPanel(p, 3), ("titles", file), ("titlesdialog", "Arrastra.|Fíjate bien."));
        var heard = Listen(host);
        var texts = shown.Split(',');
        // The texts are set straight on the targets, so these cases cover the check and not the
        // dragging.
        for (int i = 0; i < texts.Length; i++) titles.Targets[i].Text = texts[i];

        titles.Validate();
        host.Step(3);

        // The first clip after Validate gives the verdict: Ok for a right arrangement, Kk for a
        // wrong one.
        Assert.Same(right ? AudioManager.instance!.Ok : AudioManager.instance!.Kk, heard[0]);
        if (right)
        {
            Assert.True(host.StepUntil(() => Lesson.CurrentPanel == 2, 1), "a right arrangement moves the lesson on");
            return;
        }
        // Wrong, also with a target that has no title at all: everything back, the hint, and the panel stays.
        Assert.All(titles.Targets, t => Assert.Equal(Titles.Empty, t.Text));
        // The second slice of titlesdialog is the hint for a wrong answer.
        Assert.Equal("Fíjate bien.", BubbleText);
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.True(titles.Node.ActiveInHierarchy);
        Assert.False(titles.ContinueButton!.Node.ActiveSelf);
    }

    [Fact]
    public void AWordDroppedOnAFilledTargetGoesBackToTheRow()
    {
        Titles titles = null!;
        var host = Open(p => titles = TitlesPanel(p, 2), ("titles", "Uno|Dos|Tres"));
        host.Step(2);
        titles.DragsPanel!.AnchoredPosition = Vector2.Zero;   // as after the card has turned
        host.Step(2);
        var learner = new Learner(host);
        // Chips are looked up by their text, so the test does not depend on which chip was given
        // which title.
        var uno = titles.Drags.First(d => d.GetText() == "Uno");
        var dos = titles.Drags.First(d => d.GetText() == "Dos");
        // Read once the row has settled. Dos must come back to exactly this spot, even though Uno
        // has left the row by then.
        var home = dos.Node.Rect!.AnchoredPosition;

        learner.Drag(uno.Node, titles.Targets[0].Node);
        Assert.Equal("Uno", titles.Targets[0].Text);
        Assert.False(uno.Node.ActiveSelf);
        // One filled target out of two is enough to bring up the button.
        Assert.True(titles.ContinueButton!.Node.ActiveSelf);

        learner.Drag(dos.Node, titles.Targets[0].Node);
        Assert.Equal("Uno", titles.Targets[0].Text);
        Assert.True(dos.Node.ActiveSelf);
        Assert.Equal(home, dos.Node.Rect.AnchoredPosition);
        Assert.Equal(Titles.Empty, titles.Targets[1].Text);
    }

    // ---- the card, the delivery and the order ----

    static Instructions Card(Node parent, out OrderManager steps, out Node front, out Node back)
    {
        var img = new Node("Card", parent).Add<Image>();
        // Starts off centre so that the turn has a move to show: x goes from 300 to 0 while y
        // stays at 50.
        img.Rect!.AnchoredPosition = new Vector2(300, 50);
        var card = img.Node.Add<Instructions>();
        card.FrontFace = Pictures.Solid(600, 800, Color.White);
        // The back picture's size is the size the card must have after turning, so the two differ
        // on purpose from the front's 600 × 800.
        card.BackFace = Pictures.Solid(1240, 840, Color.White);
        front = new Node("Front", img.Node);
        card.FrontPanel = front;
        card.Title = Label(front, "Title", Vector2.Zero, new Vector2(500, 100));
        card.Content = Label(front, "Content", Vector2.Zero, new Vector2(500, 100));
        card.Materials = Label(front, "Materials", Vector2.Zero, new Vector2(500, 100));
        card.Title.Text = "scene title";
        back = new Node("Back", img.Node);
        card.BackPanel = back;
        var hidden = new Node("Content", back);
        card.HideElements = new[] { hidden };
        var column = new Node("Procedure", hidden);
        column.Rect!.SizeDelta = new Vector2(500, 600);
        column.Add<VerticalLayoutGroup>();
        steps = column.Add<OrderManager>();
        steps.TeskCode = "procedure";
        // Builds one step under the parent it is given each time OrderManager asks for one, with
        // the image, drag and text child that a step has here.
        steps.OrderPrefab = new Template("Step", p =>
        {
            var n = new Node("Step", p, ui: true);
            n.Add<Image>().Rect!.SizeDelta = new Vector2(500, 100);
            n.Add<OrderDrag>();
            new Node("Text", n).Add<TextLabel>();
            return n;
        });
        card.Procedure = steps;
        return card;
    }

    [Fact]
    public void TheCardKeepsItsSceneTextsWithTwoSlicesAndTurnsToTheBackCentredAtItsSize()
    {
        Instructions card = null!;
        OrderManager steps = null!;
        Node front = null!, back = null!;
        var host = Open(p =>
            {
                // The card hangs beside the panels and not among them, so the still panel added
                // next is panel 1.
                card = Card(p.Parent!, out steps, out front, out back);
                AddPanel<StillPanel>(p, "Looking");
            },
            ("instructions", "Jugo|texto"), ("procedure", "a|b|c|d"));
        card.LoadData();
        // The file has only two slices for three labels, so LoadData leaves the scene's text
        // alone; with the third slice added below, all three labels are filled.
        Assert.Equal("scene title", card.Title!.Text);
        Lesson.Tesks["instructions"] = "Jugo|texto|• papaya";
        card.LoadData();
        Assert.Equal(new[] { "Jugo", "texto", "• papaya" }, new[] { card.Title.Text, card.Content!.Text, card.Materials!.Text });

        int done = 0;
        // Counting the calls, rather than setting a flag, also catches a callback that runs twice.
        card.Flip(() => done++);
        host.StepSeconds(0.6f);
        Assert.False(front.ActiveSelf);
        Assert.True(back.ActiveSelf);
        Assert.False(card.HideElements[0].ActiveSelf);   // hidden while the card grows
        host.StepSeconds(1.6f);
        Assert.Equal(1, done);
        Assert.True(card.HideElements[0].ActiveSelf);
        Assert.Equal(new Vector2(0, 50), card.Node.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(1240, 840), card.Node.Rect.SizeDelta);
        Assert.Same(card.BackFace, card.Img!.Picture);
        // Steps are named after their place in the file, so a|b|c|d gives 0 to 3. The names are
        // sorted because the children need not stand in that order.
        Assert.Equal(new[] { "0", "1", "2", "3" }, steps.Node.Children.Select(c => c.Name).OrderBy(n => n));
        // A freshly shown procedure must not already be solved.
        Assert.False(steps.Complete());
    }

    [Fact]
    public void OutOfOrderOnlyTheHintSpeaksInOrderTheLessonMovesOnAfterTheCardHasGone()
    {
        Vorlek.Abril.Order order = null!;
        Instructions card = null!;
        var host = Open(p =>
        {
            card = Card(p.Parent!, out var steps, out _, out _);
            var node = new Node("Order", p);
            order = node.Add<Vorlek.Abril.Order>();
            order.Procedure = steps;
            order.Box = new Node("Box", p.Parent!).Rect;
            order.Blender = new Node("Blender", p.Parent!);
            // Hidden at the start, so that seeing it active later can only come from a right
            // answer.
            order.Blender.SetActive(false);
            order.ContinueButton = new Node("Continue", node).Add<Button>();
        }, ("procedure", "a|b|c"), ("orderdialog", "Casi.|Piensa.|Revisa."));
        var heard = Listen(host);
        var blender = order.Blender!;
        var cont = order.ContinueButton!;
        card.BackPanel!.SetActive(true);   // as after the card has turned
        // Called by hand because the card is not flipped in this test.
        order.Procedure!.Show();
        Assert.True(OrderDrag.CanMove);

        // The second round shows that a repeated mistake gets the first slice again and not
        // "Piensa.".
        for (int attempt = 0; attempt < 2; attempt++)
        {
            order.Validate();
            host.Step(3);
            Assert.Equal("Casi.", BubbleText);
            // A wrong order makes no sound, unlike wrong titles, which play Kk.
            Assert.Empty(heard);
            Assert.True(OrderDrag.CanMove);
            Assert.False(blender.ActiveSelf);
            // Clears the bubble so that the next round cannot pass on the text left by this one.
            Lesson.StopDialog();
        }

        // Going from the lowest place up keeps the steps already placed where they are: from
        // 2,0,1, placing 0 gives 0,2,1 and placing 1 gives 0,1,2.
        foreach (var name in new[] { "0", "1", "2" }) order.Procedure.Node.Find(name)!.SiblingIndex = int.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
        order.Validate();
        // No step is taken after Validate, so the sound, the lock on dragging, the blender and the
        // disabled button must all come at once.
        Assert.Same(AudioManager.instance!.Ok, heard.Single());
        Assert.False(OrderDrag.CanMove);
        Assert.True(blender.ActiveSelf);
        Assert.False(cont.Interactable);
        host.StepSeconds(0.7f);
        // Together with the next line this pins the change of panel between 0.7 and 1 second after
        // the answer, which leaves time for the card to shrink away.
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.True(host.StepUntil(() => Lesson.CurrentPanel == 2, 0.3f));
        Assert.Equal(0, card.Transform.LocalScale.X, 3);
    }

    // ---- Book ----

    [Fact]
    public void ABookOfSevenSlicesHasThreePagesAndPagesWithoutAPictureKeepThePreviousOne()
    {
        Book book = null!;
        var host = Open(p =>
        {
            var node = new Node("Book", p);
            book = node.Add<Book>();
            book.Main = Label(node, "Main", Vector2.Zero, new Vector2(400, 100));
            book.Side = Label(node, "Side", Vector2.Zero, new Vector2(400, 100));
            book.Title = Label(node, "Title", Vector2.Zero, new Vector2(400, 100));
            book.Photo = new Node("Photo", node).Add<Image>();
            // Two pictures for three pages, so the last page has none of its own.
            book.Images = new[] { Pictures.Solid(4, 4, Color.White), Pictures.Solid(4, 4, Color.Black) };
            book.Next = new Node("Next", node).Add<Button>();
            book.Back = new Node("Back", node).Add<Button>();
            book.Continue = new Node("Continue", node).Add<Button>();
        }, ("book", "m0|s0|m1|s1|m2|s2|never"), ("booktitle", "Frutas"));

        // Slices are read in pairs of main and side text: seven make three whole pages, and
        // "never" is left without a partner.
        Assert.Equal(3, book.Total);
        (bool next, bool back, bool cont, bool title) Buttons() => (book.Next!.Node.ActiveSelf, book.Back!.Node.ActiveSelf,
            book.Continue!.Node.ActiveSelf, book.Title!.Node.ActiveSelf);
        Assert.Equal("Frutas", book.Title!.Text);
        // The first page offers only Next and is the only one seen with the title; the last swaps
        // Next for Continue.
        Assert.Equal((true, false, false, true), Buttons());
        book.Next!.Click();
        Assert.Equal((true, true, false, false), Buttons());
        Assert.Equal(("m1", "s1"), (book.Main!.Text, book.Side!.Text));
        book.Next.Click();
        Assert.Equal((false, true, true, false), Buttons());
        Assert.Equal(("m2", "s2"), (book.Main.Text, book.Side.Text));
        // On the third page the photo is still the second page's picture.
        Assert.Same(book.Images[1], book.Photo!.Picture);
        book.Continue!.Click();
        Assert.True(host.StepUntil(() => Lesson.CurrentPanel == 2, 2));
    }

    // ---- Recipe ----

    [Fact]
    public void TheRecipeGoesOnOnlyWhileEveryFieldHoldsText()
    {
        Recipe recipe = null!;
        var host = Open(p =>
        {
            var node = new Node("Recipe", p);
            node.Rect!.Stretch();
            recipe = node.Add<Recipe>();
            recipe.Fields = Enumerable.Range(0, 2).Select(i =>
            {
                var f = InputField.Create(node, "Field" + i);
                f.Node.Rect!.AnchoredPosition = new Vector2(0, 200 - 400 * i);
                return f;
            }).ToArray();
            recipe.Subtitles = new[] { Label(node, "S0", new Vector2(0, 300), new Vector2(400, 60)) };
            recipe.NextButton = new Node("Next", node).Add<Button>();
            recipe.NextButton.Node.SetActive(false);
        }, ("recipe", "Título|Pasos|sobra"));
        host.StepSeconds(0.6f);
        // The first slice serves both the subtitle and the first placeholder, which adds three
        // dots; the third slice has no field and is left unused.
        Assert.Equal("Título", recipe.Subtitles[0].Text);
        Assert.Equal(new[] { "Título...", "Pasos..." }, recipe.Fields.Select(f => f.Placeholder!.Text));

        var learner = new Learner(host);
        learner.Type(recipe.Fields[0].Node, "Jugo");
        Assert.False(recipe.NextButton!.Node.ActiveSelf);
        // A single letter is enough to count as filled.
        learner.Type(recipe.Fields[1].Node, "L");
        Assert.True(recipe.NextButton.Node.ActiveSelf);
        // The key goes to the field typed in last, emptying it again.
        learner.Tap(Key.Backspace);
        host.Step();
        // Counts holds the length of each field's text: four for "Jugo" and zero after the
        // deletion, which hides the button again.
        Assert.Equal(new[] { 4, 0 }, recipe.Counts);
        Assert.False(recipe.NextButton.Node.ActiveSelf);
    }

    // ---- the call ----

    [Fact]
    public void TheCallLeavesOnlyAfterTheSlideTheWaitTheKnockAndTheSlideOut()
    {
        Vorlek.Abril.Dialog call = null!;
        var host = Open(p =>
        {
            var node = new Node("Dialog", p);
            node.Rect!.SizeDelta = new Vector2(800, 900);
            call = node.Add<Vorlek.Abril.Dialog>();
            // The clip's length is part of the timing: a one-second knock that starts near 1.0
            // ends near 2.0, and the slide out brings the total to about 2.5.
            call.Knock = Voice("knock", 1f);
        });
        var heard = Listen(host);
        host.StepSeconds(0.6f);
        // Taken right before Next, so that both ranges below are measured from the moment the
        // panel is told to leave.
        double start = Game.Clock.Time;
        Lesson.Next();
        // The panel must still be waiting for its knock here, so the lesson's call to leave does
        // not hide it at once.
        Assert.True(host.StepUntil(() => heard.Contains(call.Knock!), 2));
        Assert.InRange(Game.Clock.Time - start, 0.95, 1.1);   // 0.5 s away, 0.5 s wait
        Assert.True(host.StepUntil(() => !call.Node.ActiveSelf, 3));
        Assert.InRange(Game.Clock.Time - start, 2.45, 2.6);   // + the knock + 0.5 s out
    }
}
