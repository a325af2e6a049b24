/*
 * Covers the reading pieces: the closed book, the multiview and the book choice, which are lesson
 * panels, and the character counter, the dropdown and the child-sized element, which are built on
 * a plain page. A panel is built by a function given to the fixture, so it is created together
 * with the lesson and can advance it; f.Advanced shows when that has happened. The other pieces go
 * through Build and need a host step before their state is read. Steps that take time are awaited
 * with WaitUntil and a limit in seconds, never assumed to be finished at once.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Components.LessonFixture;

namespace Vorlek.Tests.Components;

public class ReadingTests
{
    static Button MakeButton(Node parent, string name, Vector2 position)
    {
        var n = Box(parent, name, new Vector2(240, 100), position);
        Text(n, "Text", new Vector2(220, 80), Vector2.Zero);
        return n.Add<Button>();
    }

    static string? Said(LessonFixture f) => NarratorBubble.Text;

    [Fact]
    public void The_closed_book_waits_three_seconds_on_its_cover_then_runs_four_blocks_in_turn()
    {
        // Assigned by the builder while the fixture is being constructed; the book then gets its
        // parts one by one, before its creation steps run.
        ClosedBook book = null!;
        var f = new LessonFixture(panels =>
        {
            var panel = new Node("ClosedBook", panels, ui: true);
            panel.Rect!.Stretch();
            book = panel.Add<ClosedBook>();
            var cover = Box(panel, "Book", new Vector2(600, 800), Vector2.Zero);
            book.Book = cover.Rect;
            book.ClosedBookTitle = Text(cover, "Title", new Vector2(500, 100), new Vector2(0, 200));
            book.ClosedBookInformation = Text(cover, "Info", new Vector2(500, 300), Vector2.Zero);
            var block = Box(panel, "Block", new Vector2(1200, 800), Vector2.Zero);
            book.Block = block.Rect;
            book.BlockTitle = Text(block, "BlockTitle", new Vector2(1000, 100), new Vector2(0, 300));
            var write = new Node("Write", block, ui: true);
            write.Rect!.Stretch();
            InputField.Create(write, "Field").Rect!.SizeDelta = new Vector2(800, 200);
            // One input field serves both writing blocks, and the three buttons below serve both
            // choice blocks, so the book has to clean them between uses.
            book.WriteActivity = write;
            var buttons = new Node("Buttons", block, ui: true);
            buttons.Rect!.Stretch();
            for (int i = 0; i < 3; i++) MakeButton(buttons, "Answer" + i, new Vector2(-300 + 300 * i, 0));
            book.ButtonActivity = buttons;
            book.ContinueButton = MakeButton(block, "Continue", new Vector2(400, -300));
            return book;
        },
        ("closedbook", "El mundo de los animales|Un libro sobre animales de la selva."),
        ("closedbook0", "¿De qué crees que trata el libro?"),
        ("closedbook1", "¿Quién escribió el libro?|Una maestra|Un perro|Una nube"),
        ("closedbook2", "¿Qué animal está en la tapa?|Un jaguar|Un pez|Una vaca"),
        ("closedbook3", "Escribe un título nuevo."),
        ("closedbookdialog", "Mira el libro cerrado.|Ahora responde."));

        Assert.Equal("El mundo de los animales", book.ClosedBookTitle!.Text);
        Assert.Equal(0, book.CurrentBlock);
        // Block n reads the tesk "closedbook" followed by n. Blocks 0 and 3 have only a prompt and
        // show the writing node; 1 and 2 carry three answers, the right one first, and show the
        // buttons.
        Assert.Equal("¿De qué crees que trata el libro?", book.BlockTitle!.Text);
        Assert.True(book.WriteActivity!.ActiveSelf);
        Assert.False(book.ButtonActivity!.ActiveSelf);
        // The cover waits 2000 units to the left and slides to 0 only after the first dialog line
        // has ended.
        Assert.Equal(-2000, book.Book!.AnchoredX);

        Assert.True(f.Learner.WaitUntil(() => Said(f) == "Mira el libro cerrado.", 1));
        // Ends the narrator's line, which the book waits for before it goes on.
        f.Lesson.Skip();
        Assert.True(f.Learner.WaitUntil(() => book.Book.AnchoredX == 0, 1));
        // The pause is measured from the moment the cover arrives, on the engine's clock. The 0.1
        // second of slack in the range leaves room for whole frames.
        double arrived = f.Host.Engine.Clock.Time;
        Assert.True(f.Learner.WaitUntil(() => Said(f) == "Ahora responde.", 5));
        double waited = f.Host.Engine.Clock.Time - arrived;
        Assert.InRange(waited, 3.0, 3.1);
        f.Lesson.Skip();
        // The block comes in last: first line, cover, three seconds, second line, block.
        Assert.True(f.Learner.WaitUntil(() => book.Block!.AnchoredX == 0, 1));

        // Block 0 (writing): the wiring shows the continue button once enough is written.
        Assert.False(book.ContinueButton!.Node.ActiveSelf);
        // No character counter is attached to this field, so the test has to show the button by
        // hand.
        book.ContinueButton.Node.SetActive(true);
        // The field is still empty, and the press counts as an Ok all the same: how much is
        // written is decided by whatever shows the button, not by the book.
        f.Learner.Press(book.ContinueButton.Node);
        Assert.Equal(1, f.Oks);
        Assert.Equal(1, book.CurrentBlock);
        Assert.True(book.ButtonActivity.ActiveSelf);
        Assert.False(book.WriteActivity.ActiveSelf);

        // Looks the caption up anew at each call, since the same buttons change their texts from
        // block to block. Single fails if no button, or more than one, carries the text.
        Node Labelled(string text) => book.Answers.Single(a => a.GetInChildren<TextLabel>()!.Text == text);
        f.Learner.Press(Labelled("Un perro"));
        Assert.Equal(1, f.Kks);
        Assert.Equal(1, book.CurrentBlock);
        // With Hold not yet set, the right answer moves to the next block within the press itself.
        f.Learner.Press(Labelled("Una maestra"));
        Assert.Equal(2, book.CurrentBlock);
        // A book that holds keeps the right answer on the screen, locked, a moment before the next block.
        book.Hold = 0.5f;
        f.Learner.Press(Labelled("Un jaguar"));
        // Half a second of hold: right after the press the block is still 2 and its buttons are
        // locked, and block 3 follows within the second.
        Assert.Equal(2, book.CurrentBlock);
        Assert.All(book.Answers, a => Assert.False(a.Get<Button>()!.Interactable));
        Assert.True(f.Learner.WaitUntil(() => book.CurrentBlock == 3, 1));
        // The same buttons come back for the next question: none keeps the mark.
        Assert.All(book.Answers, a => Assert.Null(a.FindDeep("RightMark")));
        Assert.True(book.WriteActivity.ActiveSelf);
        Assert.Equal("", book.WriteActivity.GetInChildren<InputField>()!.Text);

        book.ContinueButton.Node.SetActive(true);
        f.Learner.Press(book.ContinueButton.Node);
        // The button is switched off with the last block, while the lesson itself advances only
        // after the panel's hide and dialog.
        Assert.False(book.ContinueButton.Enabled);
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 3));
    }

    [Fact]
    public void A_multiview_shows_its_views_in_turn_and_then_advances_the_lesson()
    {
        Multiview mv = null!;
        var f = new LessonFixture(panels =>
        {
            var panel = new Node("Multiview", panels, ui: true);
            panel.Rect!.Stretch();
            var views = new Node("Views", panel, ui: true);
            // The multiview gets no reference to these nodes; it finds its views by itself, and
            // their child order is the order of showing.
            for (int i = 0; i < 3; i++) _ = new Node("View" + i, views, ui: true);
            mv = panel.Add<Multiview>();
            mv._continueButton = MakeButton(panel, "Continue", new Vector2(0, -400));
            return mv;
        });
        f.Learner.Wait(0.6f);
        bool[] Shown() => mv.Views!.Children.Select(v => v.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, false, false }, Shown());
        // A press and a direct call of Next take the same step, so the test uses one of each.
        f.Learner.Press(mv._continueButton!.Node);
        Assert.Equal(new[] { false, true, false }, Shown());
        mv.Next();
        Assert.Equal(new[] { false, false, true }, Shown());
        // On the last view Next does not wrap round: it switches the button off and lets the
        // lesson advance.
        mv.Next();
        Assert.False(mv._continueButton.Enabled);
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 3));
    }

    [Theory]
    [InlineData(150, true, "150 /150")]
    [InlineData(149, false, "149 /150")]
    public void The_counter_unlocks_the_button_from_the_minimum(int length, bool shown, string label)
    {
        var f = new LessonFixture();
        var (field, counter) = f.Build(screen =>
        {
            var fl = InputField.Create(screen, "Field");
            fl.Rect!.SizeDelta = new Vector2(800, 200);
            var next = Box(screen, "Next", new Vector2(200, 100), new Vector2(0, -400));
            // The test sets no minimum, so the 150 in the labels is the counter's own default.
            var c = fl.Node.AddComponent(new CharCounter { NextButton = next }) as CharCounter;
            c!.CountLabel = Text(screen, "Count", new Vector2(200, 60), new Vector2(500, -400));
            return (fl, c);
        });
        f.Host.Step();
        Assert.False(counter.NextButton!.ActiveSelf);
        Assert.Equal("0 /150", counter.CountLabel!.Text);
        // The button is unlocked first, so the 149 case proves that it hides again when text is
        // removed, and not merely that it was never shown.
        field.Text = new string('a', 150);
        Assert.True(counter.NextButton.ActiveSelf);
        field.Text = new string('a', length);
        Assert.Equal(shown, counter.NextButton.ActiveSelf);
        Assert.Equal(label, counter.CountLabel.Text);
    }

    /// <summary>
    /// Takes the place of a resizable container above the dropdown and counts how often it is told
    /// to lay itself out again.
    /// </summary>
    public sealed class Stack : Behaviour, IResizeable
    {
        public int Calls;
        public void Resize() => Calls++;
    }

    [Fact]
    public void A_dropdown_sizes_its_title_from_its_label_and_folds_its_content()
    {
        var f = new LessonFixture();
        var (dd, stack) = f.Build(screen =>
        {
            var s = screen.AddComponent(new Stack()) as Stack;
            var node = Box(screen, "Dropdown", new Vector2(500, 300), Vector2.Zero);
            var title = new Node("Title", node, ui: true);
            var tr = title.Rect!;
            // Anchored across the parent's top edge with the pivot at its own top, the title grows
            // downwards, and an offset of -70 puts the content's top 70 units below that edge.
            tr.AnchorMin = new Vector2(0, 1); tr.AnchorMax = Vector2.One; tr.Pivot = new Vector2(0.5f, 1);
            tr.SizeDelta = new Vector2(0, 10);
            title.Add<Image>();
            title.Add<Button>();
            var tl = new Node("Label", title, ui: true);
            tl.Rect!.SizeDelta = new Vector2(480, 40);
            tl.Add<TextLabel>();
            var content = new Node("Content", node, ui: true);
            var cr = content.Rect!;
            cr.AnchorMin = new Vector2(0, 1); cr.AnchorMax = Vector2.One; cr.Pivot = new Vector2(0.5f, 1);
            cr.SizeDelta = new Vector2(0, 100);
            content.Add<TextLabel>();
            return (node.Add<DropdownInfo>(), s!);
        });
        f.Host.Step();
        dd.Configure(new[] { "Jaguar", "Un felino grande de la selva." });
        // The label is 40 high and the title becomes 70, which leaves 30 units around the text.
        // The content starts right below, at -70.
        Assert.Equal(70, dd.Title!.Height);
        Assert.Equal(new Vector2(0, -70), dd.Content!.Rect!.AnchoredPosition);
        Assert.Equal("Un felino grande de la selva.", dd.Content.Text);
        Assert.False(dd.Content.Node.ActiveSelf);
        // Folded, the dropdown is as high as its title.
        Assert.Equal(new Vector2(500, 70), dd.Rect!.SizeDelta);
        f.Learner.Press(dd.Title.Node);
        Assert.True(dd.Content.Node.ActiveSelf);
        // Opened, it is 185 high: 70 for the title, 100 for the content and 15 more.
        Assert.Equal(new Vector2(500, 185), dd.Rect.SizeDelta);
        // One Configure and one press inform the container twice in all.
        Assert.Equal(2, stack.Calls);
    }

    [Fact]
    public void An_element_follows_its_child_width_plus_the_margin()
    {
        var f = new LessonFixture();
        var r = f.Build(screen =>
        {
            var node = Box(screen, "Holder", new Vector2(300, 80), Vector2.Zero);
            Box(node, "Child", new Vector2(120, 40), Vector2.Zero);
            return node.AddComponent(new ResizeLikeChild { Axis = AXIS_2D.Y }) as ResizeLikeChild;
        });
        f.Host.Step(2);
        // The height of 150 is the child's width of 120 plus 30, not its height of 40. The Y axis
        // chooses which side of the holder changes, so its width stays at 300.
        Assert.Equal(150, r!.MyRt!.Height);
        Assert.Equal(300, r.MyRt.Width);
    }

    [Fact]
    public void The_right_book_advances_the_lesson_and_texts_fill_their_labels()
    {
        Books books = null!;
        var f = new LessonFixture(panels =>
        {
            var panel = new Node("Books", panels, ui: true);
            panel.Rect!.Stretch();
            books = panel.Add<Books>();
            // Two labels for a tesk text with a single part: the first is filled, and the second
            // has to keep the text it was given in the scene.
            books.Texts = new[] { Text(panel, "Title", new Vector2(800, 80), new Vector2(0, 400)), Text(panel, "Extra", new Vector2(800, 80), Vector2.Zero) };
            books.Texts[1].Text = "de la escena";
            books.Buttons = new[] { MakeButton(panel, "A", new Vector2(-300, -300)), MakeButton(panel, "B", new Vector2(300, -300)) };
            return books;
        }, ("books", "¿Cuál es el libro de cuentos?"));
        // No tesk code is set on the panel; its type name, "books", matches the name of the file
        // that fills it.
        Assert.Equal("books", books.TypeName);
        Assert.Equal("¿Cuál es el libro de cuentos?", books.Texts[0].Text);
        Assert.Equal("de la escena", books.Texts[1].Text);
        // A wrong answer only counts a Kk; the right one below starts the advance, which takes
        // some time to finish.
        books.Answer(false);
        Assert.Equal(1, f.Kks);
        books.Answer(true);
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 3));
    }
}
