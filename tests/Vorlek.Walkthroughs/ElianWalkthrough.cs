using System.Numerics;
using Vorlek.Elian;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Elian lesson from its start to the return to the menu as a child would: through the pointer
/// and the keyboard only, wrong answers first where the lesson answers them, then right ones, skipping the
/// narrator with its button. At each step it checks what the child sees and hears, and, while the narrator
/// speaks over a panel, that its bubble covers nothing on the panel the child reads or touches.
/// </summary>
public sealed class ElianWalkthrough : LessonWalk<Vorlek.Elian.Elian>
{
    static AudioManager Audio => AudioManager.instance!;

    public ElianWalkthrough() : base(ElianScene.Name, ElianScene.Build, dragSteps: 12) => EverySentenceVoiced = true;

    [Fact]
    public void TheWholeLessonFromElianToHisOwnEntry()
    {
        Open();

        Welcome();
        Read();
        Gaps();
        ClosedEncyclopedia();
        Organiser();
        Infographic();
        Parts();
        Writing();

        BackAtTheMenu();
    }

    // ---- panel 0: Elian comes in ----

    void Welcome()
    {
        var welcome = Panel<Welcome>();
        Narrator("welcome", 2);
        Assert.Equal(Vorlek.Elian.Welcome.DinoX, welcome.Dino!.AnchoredX, 1);
        Assert.Same(_lesson.GetPanel(0), _lesson.GetCurrentPanel());   // it waits for the whole welcome
        Narrator("welcome", 2, from: 2);
        // Between the panels Elian stays in the classroom while the narrator tells what he does.
        var elian = _learner.Find("Figure")!;
        Assert.True(_learner.WaitUntil(() => elian.ActiveInHierarchy && !welcome.Node.ActiveInHierarchy, 2));
        Narrator("0", 3);
    }

    // ---- panel 1: the encyclopedia page ----

    void Read()
    {
        var read = Panel<Read>();
        Narrator("readdialog", 1);
        var page = SlicesOf("read");
        Assert.Equal(page, read.Texts.Select(t => t.Text));
        Assert.Equal("La vicuña", read.Texts[1].Text);
        _learner.Press(read.Node.Find("Continue")!);
        Narrator("1", 2);
    }

    // ---- panel 2: the missing words ----

    void Gaps()
    {
        var drag = Panel<Drag>();
        var words = SlicesOf("drag");
        Assert.True(_learner.WaitUntil(() => Math.Abs(drag.DragsPanel!.AnchoredY - Drag.RowY) < 0.5f, 2), "the words did not come up");
        Assert.Equal(words.OrderBy(w => w), drag.Drags.Select(d => d.GetText()).OrderBy(w => w));
        Assert.All(drag.Targets, t => Assert.Equal("", t.Text));
        var check = drag.Node.Find("Check")!;

        // Wrong first: the first two words swapped.
        DropWord(drag, words[1], 0);
        Assert.Same(Audio.Click, _heard[^1]);
        DropWord(drag, words[2], 0);                     // a filled gap takes no second word
        Assert.Equal(words[1], drag.Targets[0].Text);
        DropWord(drag, words[0], 1);
        for (int i = 2; i < words.Length; i++) DropWord(drag, words[i], i);
        Assert.All(drag.Drags, d => Assert.False(d.Node.ActiveSelf));
        _learner.Press(check);
        Assert.Same(Audio.Kk, _heard[^1]);
        _host.StepSeconds(Drag.WrongHold + 0.1f);       // the wrong gaps shake a moment before the words go back
        Assert.All(drag.Targets, t => Assert.Equal("", t.Text));
        Assert.All(drag.Drags, d => Assert.True(d.Node.ActiveInHierarchy));

        for (int i = 0; i < words.Length; i++) DropWord(drag, words[i], i);
        Assert.Equal(words, drag.Targets.Select(t => t.Text));
        _learner.Press(check);
        Assert.Same(Audio.Ok, _heard[^1]);
        Narrator("2", 2);
    }

    void DropWord(Drag drag, string word, int gap)
    {
        var chip = drag.Drags.First(d => d.GetText() == word);
        if (!chip.Node.ActiveInHierarchy) return;
        _learner.Drag(chip.Node, drag.Targets[gap].Node);
    }

    // ---- panel 3: the closed encyclopedia ----

    void ClosedEncyclopedia()
    {
        var book = Panel<ClosedEncyclopedia>();
        var cover = SlicesOf("closedbook");
        Assert.Equal(cover[0], book.ClosedBookTitle!.Text);
        Assert.Equal(cover[1], book.ClosedBookInformation!.Text);
        Narrator(Vorlek.Elian.ClosedEncyclopedia.DialogCode, 1);
        Assert.True(_learner.WaitUntil(() => Math.Abs(book.Book!.AnchoredX) < 0.5f, 2), "the book did not come in");
        Narrator(Vorlek.Elian.ClosedEncyclopedia.DialogCode, 2, from: 1);

        var page = book.DescriptiveTextPanel!;
        Assert.True(_learner.WaitUntil(() => Math.Abs(page.AnchoredX) < 0.5f, 2), "the descriptive page did not come in");
        var about = SlicesOf("descriptive");
        Assert.Equal(about[0], page.Node.Find("Title")!.Get<TextLabel>()!.Text);
        Assert.Equal(about[1], page.Node.Find("Definition")!.Get<TextLabel>()!.Text);
        _learner.Press(page.Node.Find("Continue")!);
        Narrator(Vorlek.Elian.ClosedEncyclopedia.DialogCode, 1, from: 3);
        Assert.True(_learner.WaitUntil(() => Math.Abs(book.Block!.AnchoredX) < 0.5f, 3), "the questions did not come in");

        var cont = book.ContinueButton!;
        var field = book.WriteActivity!.GetInChildren<InputField>()!;
        for (int block = 0; block < 4; block++)
        {
            var slices = SlicesOf("closedbook" + block);
            Assert.Equal(slices[0], book.BlockTitle!.Text);
            if (block == 0 || block == 3)
            {
                Assert.True(book.WriteActivity.ActiveInHierarchy);
                Assert.False(cont.Node.ActiveInHierarchy);
                _learner.Type(field.Node, "pu");                 // not enough yet
                Assert.False(cont.Node.ActiveInHierarchy);
                _learner.Type("na");
                Assert.True(cont.Node.ActiveInHierarchy);
                _learner.Press(cont.Node);
                Assert.Same(Audio.Ok, _heard[^1]);
            }
            else
            {
                Assert.True(book.ButtonActivity!.ActiveInHierarchy);
                Assert.Equal(slices.Skip(1).OrderBy(s => s), book.Answers.Select(a => a.GetInChildren<TextLabel>()!.Text).OrderBy(s => s));
                PressAnswer(book, slices[2]);
                Assert.Same(Audio.Kk, _heard[^1]);
                Assert.Equal(slices[0], book.BlockTitle.Text);   // still the same question
                PressAnswer(book, slices[1]);
                Assert.Same(Audio.Ok, _heard[^1]);
                // The right answer stays on the screen a moment, then the next question takes the buttons.
                _host.StepSeconds(ElianScene.AnswerHold / 2);
                Assert.Equal(slices[0], book.BlockTitle.Text);
                _host.StepSeconds(ElianScene.AnswerHold / 2 + 0.1f);
            }
            _host.Step();
        }
        Narrator("3", 2);
    }

    void PressAnswer(ClosedEncyclopedia book, string text) =>
        _learner.Press(book.Answers.First(a => a.GetInChildren<TextLabel>()!.Text == text));

    // ---- panels 4 and 5: the organisers ----

    void Organiser()
    {
        var graphic = Panel<EmptyGraphic>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(graphic.Node.Rect!.AnchoredX - graphic.InitPosition.X) < 0.5f, 2));
        Narrator(EmptyGraphic.DialogCode, 1);
        Assert.Equal(SlicesOf("emptygraphic"), graphic.Texts.Select(t => t.Text));
        var cont = graphic.ContinueButton!;
        Assert.False(cont.ActiveInHierarchy);

        // A sticker dropped beside the page is thrown away; one on the page lets the learner go on.
        Stick(graphic, "yarn", new Vector2(1000, 150));
        Assert.Equal(0, graphic.StickerCount);
        Assert.False(cont.ActiveInHierarchy);
        string[] boxes = { "yarn", "mountain", "herb", "vicuna-family" };
        for (int i = 0; i < boxes.Length; i++)
            Stick(graphic, boxes[i], Learner.CentreOf(graphic.Texts[i + 1].Node.Parent!) + new Vector2(0, -30));
        Assert.Equal(4, graphic.StickerCount);
        Assert.True(cont.ActiveInHierarchy);
        // The last one is still in hand for the arrow keys: bigger.
        var last = graphic._currentDrag!;
        _learner.HoldKey(Key.Up, 3);
        Assert.True(last.Transform.LocalScale.X > 1.2f);

        _learner.Press(cont);
        Assert.Null(graphic._currentDrag);
        Narrator(EmptyGraphic.DialogCode, 1, from: 1);
        Narrator("4", 2);
    }

    void Infographic()
    {
        var info = Panel<Infographic>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(info.Node.Rect!.AnchoredX - info.InitPosition.X) < 0.5f, 2));
        var facts = SlicesOf("infographic");
        for (int p = 0; p < info.Targets.Length; p++)
            Assert.Equal(facts[p].Split('*'), info.Targets[p].GetAllInChildren<TextLabel>().Select(t => t.Text));
        var cont = info.ContinueButton!;
        Assert.False(cont.ActiveInHierarchy);
        string[] beside = { "mountain", "calendar", "vicuna-family", "artist-palette" };
        for (int i = 0; i < beside.Length; i++)
            Stick(info, beside[i], Learner.CentreOf(info.Targets[i + 1].Find("Spot")!));
        Assert.Equal(4, info.StickerCount);
        Assert.True(cont.ActiveInHierarchy);
        _learner.Press(cont);
        Narrator("5", 2);
    }

    void Stick(Album album, string picture, Vector2 at)
    {
        var source = album.Node.FindDeep(picture)!;
        Assert.True(source.Has<StickerSource>());
        _learner.Hold(source);
        _learner.MoveTo(at);
        _learner.Release();
    }

    // ---- panel 6: the parts of the text ----

    void Parts()
    {
        var order = Panel<Vorlek.Elian.Order>();
        var check = order.Node.Find("Check")!;
        var parts = SlicesOf("order");
        Assert.Equal(parts[0], order.Title!.Text);
        Assert.True(_learner.WaitUntil(() => BubbleText != null, 3));
        int mark = _heard.Count;
        _learner.Press(check);                          // frozen while the narrator explains: nothing happens
        Assert.DoesNotContain(Audio.Kk, _heard.Skip(mark));
        Assert.False(OrderDrag.CanMove);
        Narrator(Vorlek.Elian.Order.DialogCode, 4);

        Assert.True(_learner.WaitUntil(() => OrderDrag.CanMove, 2), "the parts did not come loose");
        var column = order.Drags[0].Node.Parent!;
        Assert.Equal("1", column.GetChild(0).Name);     // the second part on top
        Assert.False(order.Completed());
        _learner.Press(check);
        Assert.Same(Audio.Kk, _heard[^1]);
        Assert.True(OrderDrag.CanMove);

        PutInOrder(column, order.Drags.Length);
        Assert.Equal(parts.Skip(1), column.Children.Select(c => c.GetInChildren<TextLabel>()!.Text));
        _learner.Press(check);
        Assert.Same(Audio.Ok, _heard[^1]);
        Assert.False(OrderDrag.CanMove);
        Narrator("6", 2);
    }

    // ---- panel 7: the learner's own entry ----

    void Writing()
    {
        var write = Panel<Write>();
        var hints = SlicesOf("write");
        Assert.Equal(hints[^1], write.Side!.Text);
        Assert.Equal(hints.Take(write.Fields.Length), write.Fields.Select(f => f.Placeholder!.Text));
        Assert.True(_learner.WaitUntil(() => BubbleText != null, 3));
        _learner.Type(write.Fields[0].Node, "cuy");        // nothing can be written while the narrator explains
        Assert.Equal("", write.Fields[0].Text);
        Narrator(Write.DialogCode, 2);
        Assert.True(_learner.WaitUntil(() => !write.Fields[0].ReadOnly, 1));

        var cont = write.ContinueButton!;
        string[] entry = { "El cuy", "Es pequeño y tiene pelo suave.", "Vive en la casa, en la cocina.", "Come alfalfa y hierbas." };
        for (int i = 0; i < entry.Length; i++)
        {
            Assert.False(cont.ActiveInHierarchy);
            _learner.Type(write.Fields[i].Node, entry[i]);
        }
        Assert.True(cont.ActiveInHierarchy);
        Assert.Equal(entry, write.Fields.Select(f => f.Text));
        _learner.Press(cont);
        Assert.All(write.Fields, f => Assert.True(f.ReadOnly));
        Narrator(Write.DialogCode, 1, from: 2);
        Assert.True(_learner.WaitUntil(() => _learner.Find("Figure")!.ActiveInHierarchy, 2), "Elian is not there for the goodbye");
        Narrator("7", 2);
    }

    // ---- the learner's habits ----

    T Panel<T>() where T : Panel => Shown((T)_lesson.Panels.Single(p => p.GetType() == typeof(T)), typeof(T).Name);

    /// <summary>Once the bubble has grown to its size (and glided aside to a free place), it covers no drawn
    /// letter of the panel shown and no button, field, word or sticker of it, on or not yet.</summary>
    protected override void WhileSaid(string sentence) =>
        NarratorBubble.LeavesThePanelsReadable(_learner, _lesson, sentence, disabledToo: true);
}
