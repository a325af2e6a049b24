/*
 * Plays through the question pieces of a lesson: words dragged into gaps, a picture selector, a
 * quiz with buttons and a questionnaire that chains several questions. Where a tesk text holds
 * answers, its parts are split by "|": the prompt comes first, then the answers, with the right
 * one leading. Single pieces are built under the fixture's screen and get one host step before
 * they are used; the questionnaire is built as the lesson's first panel, since it has to move the
 * lesson on. The Learner then drags and presses, and the tests read labels, active flags and the
 * fixture's Clicks, Oks and Kks counters.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Components.LessonFixture;

namespace Vorlek.Tests.Components;

public class QuestionTests
{
    /// <summary>
    /// The caption goes into a child label, because the quiz test later tells answers apart by the
    /// text found below each button.
    /// </summary>
    static Button MakeButton(Node parent, string name, Vector2 position, string caption = "")
    {
        var n = Box(parent, name, new Vector2(240, 100), position);
        var b = n.Add<Button>();
        Text(n, "Text", new Vector2(220, 80), Vector2.Zero).Text = caption;
        return b;
    }

    /// <summary>A drag question with the given gaps (slots at y = 200, 50, …) and three words at the bottom.</summary>
    static (LessonFixture f, T q) DragQuestionOf<T>(int gaps, string file) where T : DragQuestion, new()
    {
        var f = new LessonFixture(null, ("dragq", file));
        var q = f.Build(screen =>
        {
            var node = new Node("Question", screen, ui: true);
            node.Rect!.Stretch();
            // The question is added before its labels, words and buttons exist; that works because
            // its creation steps wait until Build returns, when the fields below are filled.
            var dq = node.Add<T>();
            dq.TeskCode = "dragq";
            dq.Texts = new[] { Text(node, "Statement", new Vector2(1200, 80), new Vector2(0, 400)) };
            // Each gap label has a slot box of its own, so one gap can be hidden while the other
            // stays on the screen.
            dq._targets = Enumerable.Range(0, gaps).Select(i =>
            {
                var slot = Box(node, "Slot" + i, new Vector2(240, 100), new Vector2(0, 200 - 150 * i));
                return Text(slot, "Gap", new Vector2(220, 80), Vector2.Zero);
            }).ToArray();
            // Three words match the three answers that follow the statement in the texts used
            // here; they stand at x = -400, 0 and 400.
            dq._drags = Enumerable.Range(0, 3).Select(i =>
            {
                var w = Box(node, "Word" + i, new Vector2(200, 80), new Vector2(-400 + 400 * i, -400));
                Text(w, "Text", new Vector2(180, 70), Vector2.Zero);
                return w.Add<DragString>();
            }).ToArray();
            dq._continueButton = MakeButton(node, "Continue", new Vector2(700, -400));
            dq._resetButton = MakeButton(node, "Reset", new Vector2(-700, -400));
            return dq;
        });
        f.Host.Step();
        return (f, q);
    }

    [Fact]
    public void Only_the_first_word_in_the_gap_is_right_in_any_letter_case()
    {
        var (f, q) = DragQuestionOf<DragQuestion>(1, "El gato toma _____.|leche|agua|pan");
        Assert.Equal("El gato toma _____.", q.Texts[0].Text);
        // Words are handed out in file order, without shuffling, so _drags[0] is the right one.
        Assert.Equal(new[] { "leche", "agua", "pan" }, q._drags.Select(d => d.GetText()));
        Assert.Equal("--", q._targets[0].Text);
        Assert.False(q._continueButton!.Node.ActiveSelf);

        f.Learner.Drag(q._drags[0].Node, q._targets[0].Node);
        Assert.Equal("leche", q._targets[0].Text);
        Assert.True(q._continueButton.Node.ActiveSelf);
        Assert.True(q._resetButton!.Node.ActiveSelf);
        // One drop on a gap counts as one click.
        Assert.Equal(1, f.Clicks);
        Assert.True(q.IsCorrect());

        // A successful check leaves the gap as it is, so the text can be replaced and checked
        // again; the comparison ignores letter case.
        q._targets[0].Text = "LeChE";
        Assert.True(q.IsCorrect());

        // IsCorrect changes the question when it returns false: gaps go back to "--" and the
        // continue button hides. Read the learner's answer before calling it.
        f.Learner.Drag(q._drags[1].Node, q._targets[0].Node);
        Assert.False(q.IsCorrect());
        Assert.Equal("--", q._targets[0].Text);   // a wrong check resets the question
        Assert.False(q._continueButton.Node.ActiveSelf);
    }

    [Fact]
    public void A_word_on_the_second_gap_hides_the_first_and_the_check_fails_and_resets()
    {
        var (f, q) = DragQuestionOf<DragQuestion>(2, "Frase|sol|luna|mar");
        // "sol" is the right word, but on the second gap it still fails. The drop also hides the
        // first gap until a reset brings it back.
        f.Learner.Drag(q._drags[0].Node, q._targets[1].Node);
        Assert.Equal("sol", q._targets[1].Text);
        Assert.False(q.GetParent(0)!.ActiveSelf);
        Assert.False(q.IsCorrect());
        Assert.True(q.GetParent(0)!.ActiveSelf);
        Assert.All(q._targets, t => Assert.Equal("--", t.Text));

        // The reset button does the same.
        f.Learner.Drag(q._drags[2].Node, q._targets[0].Node);
        Assert.False(q.GetParent(1)!.ActiveSelf);
        f.Learner.Press(q._resetButton!.Node);
        Assert.True(q.GetParent(1)!.ActiveSelf);
        Assert.False(q._resetButton.Node.ActiveSelf);
    }

    [Fact]
    public void Several_gaps_each_need_their_own_word()
    {
        var (f, q) = DragQuestionOf<MultiDragQuestion>(2, "Frase|sol|luna|mar");
        f.Learner.Drag(q._drags[1].Node, q._targets[0].Node);
        Assert.True(q.GetParent(1)!.ActiveSelf);      // other gaps stay
        // A drop replaces what the gap held, and "luna" can be dragged again after its first use.
        // Gap 0 wants word 0 and gap 1 wants word 1; "mar" fits neither.
        f.Learner.Drag(q._drags[0].Node, q._targets[0].Node);   // overwrites
        f.Learner.Drag(q._drags[1].Node, q._targets[1].Node);
        Assert.Equal(new[] { "sol", "luna" }, q._targets.Select(t => t.Text));
        Assert.True(q.IsCorrect());
        // One wrong gap fails the whole question and clears both, the correctly filled one
        // included.
        q._targets[1].Text = "mar";
        Assert.False(q.IsCorrect());
        Assert.All(q._targets, t => Assert.Equal("--", t.Text));
    }

    [Fact]
    public void The_selector_wraps_both_ways_and_only_picture_zero_is_right()
    {
        var f = new LessonFixture(null, ("selector", "¿Quién es Atuq?"));
        // Each picture has its own width, from 8 to 11, so the size of the node shows which one is
        // displayed.
        var pictures = Enumerable.Range(0, 4).Select(i => new Picture(8 + i, 8)).ToArray();
        var s = f.Build(screen =>
        {
            var sel = screen.AddComponent(new Selector { TeskCode = "selector", Characters = pictures }) as Selector;
            sel!.Title = Text(screen, "Title", new Vector2(800, 80), new Vector2(0, 300));
            sel.Character = Box(screen, "Character", new Vector2(100, 100), Vector2.Zero).Get<Image>();
            return sel;
        });
        f.Host.Step();
        Assert.Equal("¿Quién es Atuq?", s.Title!.Text);
        // Fixes the starting picture, so that the wraps are counted from a known place: back from
        // 0 gives 3, and next from 3 gives 0.
        s.Current = 0;
        s.Back();
        Assert.Equal(3, s.Current);
        Assert.Same(pictures[3], s.Character!.Picture);
        // The node drops its 100 by 100 size for that of picture 3, 11 by 8, and is drawn at half
        // scale.
        Assert.Equal(new Vector2(11, 8), s.Character.Rect!.SizeDelta);
        Assert.Equal(new Vector3(0.5f), s.Character.Transform.LocalScale);
        s.Next();
        Assert.Equal(0, s.Current);
        Assert.True(s.IsCorrect());
        s.Next();
        Assert.False(s.IsCorrect());
    }

    /// <summary>Moves on when a piece inside it says so.</summary>
    public sealed class Container : Behaviour, INexteable
    {
        /// <summary>
        /// A count rather than a flag, so that a second call would show.
        /// </summary>
        public int Calls;
        public void Next() => Calls++;
    }

    [Fact]
    public void A_simple_question_wires_its_answers_and_hides_spare_buttons()
    {
        var f = new LessonFixture(null, ("quiz", "¿Qué come el conejo?|zanahoria|piedra"));
        var (q, container) = f.Build(screen =>
        {
            // The container sits on the screen node, above the quiz, and is never passed to the
            // question, which has to find it by itself.
            var c = screen.AddComponent(new Container()) as Container;
            var node = new Node("Quiz", screen, ui: true);
            node.Rect!.Stretch();
            Text(node, "Title", new Vector2(800, 80), new Vector2(0, 300));
            var answers = new Node("Answers", node, ui: true);
            answers.Rect!.Stretch();
            // Four buttons for two answers: the "?" captions must be replaced on two of them, and
            // the other two hidden.
            for (int i = 0; i < 4; i++) MakeButton(answers, "B" + i, new Vector2(-450 + 300 * i, 0), "?");
            var sq = node.AddComponent(new SimpleQuestion { TeskCode = "quiz" }) as SimpleQuestion;
            return (sq!, c!);
        });
        f.Host.Step();
        Assert.Equal("¿Qué come el conejo?", q.Node.Find("Title")!.Get<TextLabel>()!.Text);
        var shown = q.Answers.Where(b => b.Node.ActiveSelf).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.Equal(2, q.Answers.Count(b => !b.Node.ActiveSelf));
        // Buttons are found by caption, not by index, so the test holds wherever the right answer
        // is placed.
        var right = shown.Single(b => b.Node.GetInChildren<TextLabel>()!.Text == "zanahoria");
        var wrong = shown.Single(b => b.Node.GetInChildren<TextLabel>()!.Text == "piedra");

        // A wrong answer costs a Kk but leaves the shown buttons usable, so the learner can try
        // again.
        f.Learner.Press(wrong.Node);
        Assert.Equal(1, f.Kks);
        Assert.All(shown, b => Assert.True(b.IsUsable));
        Assert.Equal(0, container.Calls);

        // The right answer locks the buttons, the hidden spares included, and calls the
        // container's Next once.
        f.Learner.Press(right.Node);
        Assert.Equal(1, f.Oks);
        Assert.All(q.Answers, b => Assert.False(b.Interactable));
        Assert.Equal(1, container.Calls);
    }

    [Fact]
    public void A_questionnaire_goes_through_its_questions_and_advances_the_lesson_once()
    {
        var pictures = new[] { new Picture(4, 4), new Picture(4, 4) };
        // The builder runs inside the fixture's constructor, so the selectors are carried out
        // through this local.
        Selector[] questions = null!;
        var f = new LessonFixture(panels =>
        {
            var panel = new Node("Questionnaire", panels, ui: true);
            panel.Rect!.Stretch();
            var holder = new Node("Questions", panel, ui: true);
            holder.Rect!.Stretch();
            questions = Enumerable.Range(0, 2).Select(i =>
            {
                var n = new Node("Q" + i, holder, ui: true);
                n.Rect!.Stretch();
                var s = n.AddComponent(new Selector { Characters = pictures }) as Selector;
                s!.Character = Box(n, "Character", new Vector2(100, 100), Vector2.Zero).Get<Image>();
                return s;
            }).ToArray();
            MakeButton(panel, "Continue", new Vector2(0, -400), "Seguir");
            return panel.Add<Questionnaire>();
        });
        var qn = (Questionnaire)f.First;
        f.Learner.Wait(0.6f);
        Assert.True(questions[0].Node.ActiveSelf);
        Assert.False(questions[1].Node.ActiveSelf);
        // The questions share the questionnaire's own continue button; the test never assigns it
        // to them.
        Assert.Same(qn.ContinueButton, questions[1]._continueButton);

        // Picture 1 is wrong, so the press counts a Kk and the first question stays.
        questions[0].Current = 1;
        f.Learner.Press(qn.ContinueButton!.Node);
        Assert.Equal(1, f.Kks);
        Assert.Equal(0, qn.CurrentQuestion);

        questions[0].Current = 0;
        f.Learner.Press(qn.ContinueButton.Node);
        Assert.Equal(1, qn.CurrentQuestion);
        Assert.True(questions[1].Node.ActiveSelf);
        Assert.False(questions[0].Node.ActiveSelf);

        questions[1].Current = 0;
        // After the last right answer the button hides at once, while the lesson moves on a little
        // later.
        f.Learner.Press(qn.ContinueButton.Node);
        Assert.False(qn.ContinueButton.Node.ActiveSelf);
        qn.Validate();   // a late call finds nothing to do
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 3));
        // Two plain panels follow this one, so a second advance would have somewhere to go; the
        // extra two seconds give it time to show up as 2.
        f.Learner.Wait(2);
        Assert.Equal(1, f.Advanced);
    }
}
