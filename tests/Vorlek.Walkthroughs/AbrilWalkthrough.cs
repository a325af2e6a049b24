using System.Numerics;
using Vorlek.Abril;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Abril lesson from its start to the return to the menu as a child would: through the pointer
/// and the keyboard only, wrong answers first where the lesson answers them, then right ones, skipping the
/// narrator with its button. At each step it checks what the child sees and hears.
/// </summary>
public sealed class AbrilWalkthrough : LessonWalk<Vorlek.Abril.Abril>
{
    public AbrilWalkthrough() : base(AbrilScene.Name, AbrilScene.Build, dragSteps: 12) { }

    [Fact]
    public void TheWholeLessonFromTheMessageToGrandmotherAtTheDoor()
    {
        Open();

        Message();
        Delivery();
        Titles();
        Order();
        Book();
        Questions();
        Recipe();
        Call();

        BackAtTheMenu();
    }

    // ---- panel 0: grandmother's message ----

    void Message()
    {
        var message = Panel<GrandmaMessage>();
        var phone = _learner.Find("Phone")!;
        var photo = _learner.Find("GrandmaPhoto")!;
        Assert.True(phone.ActiveInHierarchy);
        Assert.False(photo.ActiveInHierarchy);   // hidden until the message is read
        Narrator("messagedialog", 3);

        var next = message._nextButton!;
        var waiting = message.Node.Find("Waiting")!;
        Assert.True(waiting.ActiveInHierarchy);  // grandmother on the empty screen
        WaitPressable(next);
        ReadBubbles(message, next, 6);          // header, greeting, memory, papaya, the box, the recipe
        Assert.False(waiting.ActiveInHierarchy); // gone with the first bubble
        Assert.Equal(1, message.ImageCounter);
        Assert.Contains("papaya", TextOf(message.Bubbles[3]));

        var question = (QuestionDialog)message.Bubbles[6];
        Assert.False(next.Interactable);        // a question waits for its answer, not for next
        Answer(question, "Una pelota", right: false);
        Assert.Equal(7, message.Bubbles.Count);
        Answer(question, "Una caja con la receta", right: true);
        Assert.Equal(8, message.Bubbles.Count);
        Assert.Equal("Una caja con la receta", message.Answers[^1]);

        WaitPressable(next);
        ReadBubbles(message, next, 1);          // Abril's thanks
        var blank = (ActivityDialog)message.Bubbles[9];
        Assert.Contains("_____", blank.Title!.Text);
        Answer(blank, "lunes", right: false);
        Answer(blank, "domingo", right: true);
        Assert.True(_learner.WaitUntil(() => message.Bubbles.Count == 11, 3));
        Assert.Contains("domingo", blank.Title.Text);

        WaitPressable(next);
        _learner.Press(next.Node);              // past the goodbye: the message closes
        Assert.True(_learner.WaitUntil(() => !message.Node.ActiveInHierarchy, 3));
        Assert.False(phone.ActiveInHierarchy);
        Assert.True(photo.ActiveInHierarchy);
        Narrator("0", 2);
    }

    // ---- panel 1: the box arrives ----

    void Delivery()
    {
        var delivery = Panel<Vorlek.Abril.Delivery>();
        var card = delivery.Instructions!;
        Narrator("deliverydialog", 1);
        Assert.Equal(Vorlek.Abril.Delivery.BoxX, delivery.Box!.AnchoredX, 1);
        Assert.Equal("Jugo de papaya", card.Title!.Text);
        Assert.StartsWith("• Media papaya", card.Materials!.Text);
        Assert.True(_learner.WaitUntil(() => Math.Abs(card.Node.Rect!.AnchoredX - Vorlek.Abril.Delivery.CardX) < 0.5f, 2));
        Narrator("deliverydialog", 1, from: 1);
        Narrator("1", 2);
    }

    // ---- panel 2: the card turns, the learner names its parts ----

    void Titles()
    {
        var titles = Panel<Vorlek.Abril.Titles>();
        var card = titles.Instructions!;
        Assert.True(_learner.WaitUntil(() => card.BackPanel!.ActiveInHierarchy && card.Procedure!.Node.ChildCount == 5, 4),
            "the card did not turn over");
        Assert.Equal(new Vector2(1120, 840), card.Node.Rect!.SizeDelta);
        Assert.Equal(0, card.Node.Rect.AnchoredX, 1);
        Narrator("titlesdialog", 1);
        Assert.True(_learner.WaitUntil(() => Math.Abs(titles.DragsPanel!.AnchoredY) < 0.5f, 2), "the words did not come up");
        Assert.All(titles.Targets, t => Assert.Equal(Vorlek.Abril.Titles.Empty, t.Text));
        Assert.False(titles.ContinueButton!.Node.ActiveInHierarchy);

        // Wrong first: the first two titles swapped.
        DropWord(titles, "Materiales", 0);
        Assert.Same(AudioManager.instance!.Click, _heard[^1]);
        Assert.True(titles.ContinueButton.Node.ActiveInHierarchy);
        DropWord(titles, "Procedimiento", 0);   // a filled place takes no second word
        Assert.Equal("Materiales", titles.Targets[0].Text);
        DropWord(titles, "Título", 1);
        DropWord(titles, "Procedimiento", 2);
        int mark = _heard.Count;
        _learner.Press(titles.ContinueButton.Node);
        Assert.Contains(AudioManager.instance.Kk, _heard.Skip(mark));
        Assert.All(titles.Targets, t => Assert.Equal(Vorlek.Abril.Titles.Empty, t.Text));
        Assert.All(titles.Drags, d => Assert.True(d.Node.ActiveInHierarchy));
        Narrator("titlesdialog", 1, from: 1);

        DropWord(titles, "Título", 0);
        DropWord(titles, "Materiales", 1);
        DropWord(titles, "Procedimiento", 2);
        Assert.Equal(new[] { "Título", "Materiales", "Procedimiento" }, titles.Targets.Select(t => t.Text));
        _learner.Press(titles.ContinueButton.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
        Narrator("2", 3);
    }

    void DropWord(Vorlek.Abril.Titles titles, string word, int target)
    {
        var chip = titles.Drags.First(d => d.GetText() == word);
        if (!chip.Node.ActiveInHierarchy) return;
        _learner.Drag(chip.Node, titles.Targets[target].Node);
    }

    // ---- panel 3: the steps in order ----

    void Order()
    {
        var order = Panel<Vorlek.Abril.Order>();
        var steps = order.Procedure!;
        var cont = order.ContinueButton!;
        Assert.False(steps.Complete());
        Assert.Equal(SlicesOf("procedure").OrderBy(s => s), steps.Node.Children.Select(c => StepText(c)).OrderBy(s => s));

        _learner.Press(cont.Node);              // out of order: the narrator's hint, nothing else
        Narrator("orderdialog", 3);
        Assert.False(steps.Complete());

        PutInOrder(steps.Node, 5);
        Assert.True(steps.Complete());
        Assert.Equal(SlicesOf("procedure"), steps.Node.Children.Select(c => StepText(c)));

        _learner.Press(cont.Node);
        Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
        Assert.False(OrderDrag.CanMove);
        Assert.True(_learner.Find("Blender")!.ActiveInHierarchy);
        Narrator("3", 2);
        Assert.Equal(0, steps.Node.GetInParent<Instructions>()!.Transform.LocalScale.X, 3);
    }

    static string StepText(Node step) => step.GetInChildren<TextLabel>()!.Text;

    // ---- panel 4: the fruit book ----

    void Book()
    {
        var book = Panel<Vorlek.Abril.Book>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(book.Node.Rect!.AnchoredX - book.InitPosition.X) < 0.5f, 2));
        var pages = SlicesOf("book");
        Assert.Equal(5, book.Total);
        Page(book, 0, pages);
        Assert.Equal("Frutas del Perú", book.Title!.Text);
        _learner.Press(book.Next!.Node);
        Page(book, 1, pages);
        _learner.Press(book.Back!.Node);        // back to the papaya, then through to the end
        Page(book, 0, pages);
        for (int p = 1; p < 5; p++)
        {
            _learner.Press(book.Next.Node);
            Page(book, p, pages);
        }
        Assert.False(book.Next.Node.ActiveInHierarchy);
        _learner.Press(book.Continue!.Node);
        Narrator("4", 2);
    }

    static void Page(Vorlek.Abril.Book book, int page, string[] pages)
    {
        Assert.Equal(page, book.Current);
        Assert.Equal(pages[2 * page], book.Main!.Text);
        Assert.Equal(pages[2 * page + 1], book.Side!.Text);
        Assert.Same(book.Images[page], book.Photo!.Picture);
        Assert.Equal(page == 0, book.Title!.Node.ActiveInHierarchy);
        Assert.Equal(page != 0, book.Back!.Node.ActiveInHierarchy);
        Assert.Equal(page == 4, book.Continue!.Node.ActiveInHierarchy);
    }

    // ---- panel 5: questions about what was read ----

    void Questions()
    {
        var questions = Panel<Vorlek.Abril.Questions>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(questions.Node.Rect!.AnchoredX - questions.InitPosition.X) < 0.5f, 2));
        var lines = SlicesOf("qinstructions");
        string[] right = { "Jugo de papaya", "Nos lavamos bien las manos.", "Anaranjada", "La piña" };
        for (int v = 0; v < 4; v++)
        {
            var view = questions.Views!.GetChild(v);
            _host.Step(2);
            Assert.True(view.ActiveInHierarchy);
            Assert.Equal(lines[v == 0 ? 0 : 1], questions.Instructions!.Text);
            var slices = SlicesOf("question" + v);
            Assert.Equal(slices[0], view.Find("Title")!.Get<TextLabel>()!.Text);
            Assert.Equal(right[v], slices[1]);
            PressAnswer(view, slices[2]);
            Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
            Assert.True(view.ActiveInHierarchy);
            PressAnswer(view, slices[1]);
            Assert.Same(AudioManager.instance.Ok, _heard[^1]);
            // The right answer stays on the screen, marked, before the next question comes.
            _host.StepSeconds(AbrilScene.QuestionHold / 2);
            Assert.True(view.ActiveInHierarchy);
            Assert.True(_learner.WaitUntil(() => !view.ActiveInHierarchy, 2));
        }
        Narrator("5", 3);
    }

    void PressAnswer(Node view, string text)
    {
        var button = view.Find("Answers")!.Children.First(b => b.GetInChildren<TextLabel>()!.Text == text);
        _learner.Press(button);
    }

    // ---- panel 6: my own recipe ----

    void Recipe()
    {
        var recipe = Panel<Vorlek.Abril.Recipe>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(recipe.Node.Rect!.AnchoredX - recipe.InitPosition.X) < 0.5f, 2));
        Assert.Equal(new[] { "Título", "Materiales", "Procedimiento" }, recipe.Subtitles.Select(s => s.Text));
        Assert.Equal("Título...", recipe.Fields[0].Placeholder!.Text);
        Assert.False(recipe.NextButton!.Node.ActiveInHierarchy);

        _learner.Type(recipe.Fields[0].Node, "Jugo de mango");
        _learner.Type(recipe.Fields[1].Node, "Un mango, agua, miel");
        Assert.False(recipe.NextButton.Node.ActiveInHierarchy);
        _learner.Type(recipe.Fields[2].Node, "Me lavo las manos. Un adulto pela el mango.");
        Assert.True(recipe.NextButton.Node.ActiveInHierarchy);
        _learner.Tap(Key.Backspace);            // emptying nothing yet: a letter less is still text
        _host.Step();
        Assert.Equal("Me lavo las manos. Un adulto pela el mango", recipe.Fields[2].Text);
        _learner.Press(recipe.NextButton.Node);
        Narrator("6", 1);
    }

    // ---- panel 7: grandmother calls ----

    void Call()
    {
        var call = Panel<Vorlek.Abril.Dialog>();
        var home = call._homeButton!;
        var next = call._nextButton!;
        Assert.Equal("Abuela Rosa", call.Node.FindDeep("Contact")!.Get<TextLabel>()!.Text);
        Narrator("dialogdialog", 1);            // said with the phone on the screen and its green button up
        WaitPressable(home);
        Assert.False(next.Interactable);
        _learner.Press(home.Node);
        Assert.Same(call._ringClip, _heard[^1]);
        Assert.True(_learner.WaitUntil(() => call.Bubbles.Count == 1, call._ringClip!.Length + 1), "the call did not start");

        WaitPressable(next);
        ReadBubbles(call, next, 2);             // did the box arrive, yes
        var question = (QuestionDialog)call.Bubbles[3];
        Answer(question, "Jugo de naranja", right: false);
        Answer(question, "Jugo de papaya", right: true);
        WaitPressable(next);
        ReadBubbles(call, next, 0);             // what did you do first → the blank follows it
        var first = (ActivityDialog)call.Bubbles[5];
        Answer(first, "pinté", right: false);
        Answer(first, "lavé", right: true);
        Assert.True(_learner.WaitUntil(() => call.Bubbles.Count == 7, 3));
        WaitPressable(next);
        ReadBubbles(call, next, 2);
        var glasses = (ActivityDialog)call.Bubbles[9];
        Answer(glasses, "zapatos", right: false);
        Answer(glasses, "vasos", right: true);
        Assert.True(_learner.WaitUntil(() => call.Bubbles.Count == 11, 3));
        // Abril's photo of the juice came with the answer.
        Assert.Contains(call.Bubbles[10].Node.GetAllInChildren<Image>(), i => i.Picture == call.Images![0]);
        Assert.Equal(SlicesOf("chat")[10][1..], TextOf(call.Bubbles[10]));
        ReadBubbles(call, next, 2);
        Assert.Equal(new[] { "Jugo de papaya", "lavé", "vasos" }, call.Answers);

        _learner.Press(next.Node);              // the call ends: the phone goes and someone knocks
        Assert.True(_learner.WaitUntil(() => _heard[^1] == call.Knock, 3), "no knock at the door");
        Assert.True(_learner.WaitUntil(() => !call.Node.ActiveInHierarchy, call.Knock!.Length + 2));
        Assert.True(_learner.WaitUntil(() => _learner.Find("Grandmother")!.ActiveInHierarchy, 1), "grandmother did not come in");
        Narrator("7", 3);
    }

    // ---- the learner's habits ----

    T Panel<T>() where T : Panel => Shown(_lesson.Panels.OfType<T>().Single(), typeof(T).Name);

    // What the child is told to read or touch stays in view while the sentence is said.
    protected override void WhileSaid(string sentence) => NarratorBubble.CoversNothingOnTheScreen(_learner, sentence);

    /// <summary>Presses next for <paramref name="count"/> bubbles, checking each new one shows its script line.</summary>
    void ReadBubbles(DialogManager chat, Button next, int count)
    {
        for (int k = 0; k < count; k++)
        {
            int before = chat.Bubbles.Count;
            WaitPressable(next);
            _learner.Press(next.Node);
            Assert.Equal(before + 1, chat.Bubbles.Count);
            string line = chat.Data[chat.Count];
            string shown = TextOf(chat.Bubbles[^1]);
            Assert.True(line.EndsWith(shown, StringComparison.Ordinal), $"bubble shows \"{shown}\" for the line \"{line}\"");
            _learner.Wait(0.6f);               // the column scrolls to the new bubble
        }
        // The next line is pressed for by whoever follows; a question arrives with the last press.
        int count0 = chat.Bubbles.Count;
        if (count0 < chat.Data.Length && "qs".Contains(chat.Data[count0][0]))
        {
            WaitPressable(next);
            _learner.Press(next.Node);
            _learner.Wait(0.6f);
        }
    }
}
