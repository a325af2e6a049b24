/*
 * Drives a Questionnaire and its two kinds of question, the one answered by clicking a word and
 * the counter, through one shared continue button. Click and Counter build a question under the
 * "Questions" node, and Open adds the Questionnaire after them and gives the panel time to come
 * in. A test then answers, waits until continue is interactable and presses it, which makes the
 * current question judge itself and, when right, brings the next question or moves the lesson. The
 * fixture's Oks, Kks, Clicks and Advanced tell what happened.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class StoryQuestionTests
{
    /// <summary>
    /// The code names both the node and the question's file, so several questions can stand in one
    /// questionnaire without mixing their texts.
    /// </summary>
    static ClickQuestion Click(Node questions, string code)
    {
        var node = Full(questions, "Click" + code);
        var q = node.Add<ClickQuestion>();
        q.TeskCode = code;
        q.Title = Text(node, "Title", new Vector2(1000, 80), new Vector2(0, 300));
        // The target sits in a box of its own because the reaction to an answer is looked for on
        // the target's parent.
        q.Target = Text(Box(node, "Gap", new Vector2(300, 90), new Vector2(0, 180)), "Target", new Vector2(280, 80), Vector2.Zero);
        var row = Box(node, "Answers", new Vector2(1200, 120), new Vector2(0, 0));
        row.Get<Image>()!.RaycastTarget = false;
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        // Three buttons whatever the file holds; the question itself hides those left without an
        // answer.
        for (int i = 0; i < 3; i++) q.Buttons.Add(Button(row, "Answer" + i, Vector2.Zero));
        return q;
    }

    /// <summary>
    /// Answer and the upper limit are set on the component, while the file holds just the title.
    /// They may differ, so a learner can count past the right number.
    /// </summary>
    static CounterQuestion Counter(Node questions, string code, int answer, int max)
    {
        var node = Full(questions, "Counter" + code);
        var q = node.Add<CounterQuestion>();
        q.TeskCode = code;
        q.Answer = answer;
        q.MaxCount = max;
        // Not assigned to the question, which must find its title itself.
        Text(node, "Title", new Vector2(1000, 80), new Vector2(0, 300));
        var units = Box(node, "Container", new Vector2(1200, 160), new Vector2(0, 100));
        units.Get<Image>()!.RaycastTarget = false;
        units.Add<HorizontalLayoutGroup>().Spacing = 20;
        // The question makes its units from this template inside the "Container" row, whose layout
        // group spaces them.
        q.UnitPrefab = new Template("Unit", p => Box(p!, "Unit", new Vector2(100, 140), Vector2.Zero));
        var plus = Button(node, "Plus", new Vector2(200, -150), "+");
        var minus = Button(node, "Minus", new Vector2(-200, -150), "-");
        plus.Clicked.Add(q.Add);
        minus.Clicked.Add(q.Rest);
        return q;
    }

    /// <summary>A questionnaire of the given questions (built under "Questions") with its continue button.</summary>
    static (AtuqFixture f, Questionnaire q) Open(Func<Node, CustomQuestion[]> questions, params (string, string)[] files)
    {
        Questionnaire panel = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Questions");
            Button(node, "Continue", new Vector2(700, -450));
            // The questions must stand under the node before the Questionnaire is added, as
            // nothing hands them to it: the result of this call is dropped.
            questions(Full(node, "Questions"));
            panel = node.Add<Questionnaire>();
            return panel;
        }, files);
        // Lets the panel come in before a test presses anything or checks which buttons show.
        f.Learner.Wait(0.6f);
        return (f, panel);
    }

    /// <summary>
    /// Searches inactive labels too, so a button that is hidden at the moment does not break the
    /// lookup. The text decides because the right word may stand on any button.
    /// </summary>
    static Button Answer(ClickQuestion q, string text) =>
        q.Buttons.First(b => b.Node.GetInChildren<TextLabel>(true)!.Text == text);

    [Theory]
    [InlineData("cat", true)]
    [InlineData("dog", false)]
    public void The_first_answer_is_right_wherever_its_button_stands(string choice, bool right)
    {
        // The slices are the title and then the answers, the right one first: "cat" is right on
        // whichever button it lands.
        var (f, q) = Open(p => new CustomQuestion[] { Click(p, "pets") }, ("pets", "Which one says meow?|cat|dog|bird"));
        var click = (ClickQuestion)q.Questions[0];
        Assert.Equal("Which one says meow?", click.Title!.Text);
        Assert.Equal(ClickQuestion.Empty, click.Target!.Text);
        Assert.False(q.ContinueButton!.Node.ActiveSelf);         // continue waits for a word

        f.Learner.Press(Answer(click, choice).Node);
        Assert.Equal(choice, click.Target.Text);
        // Choosing a word only fills the gap and clicks; no Ok or Kk is counted until continue is
        // pressed.
        Assert.Equal(1, f.Clicks);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton.Interactable, 1));
        f.Learner.Press(q.ContinueButton.Node);
        Assert.Equal(right ? (1, 0) : (0, 1), (f.Oks, f.Kks));
        // The gap shows the answer too; a wrong word stays in it a moment, shaking.
        var gap = click.Target.Node.Parent!.Get<AnswerReaction>()!;
        Assert.Equal(right, gap.ShowsRight);
        Assert.Equal(!right, gap.ShowsWrong);
        if (!right) Assert.Equal(choice, click.Target.Text);
        // Outlasts the moment in which a wrong word stays. After it the gap is empty again and
        // continue hidden, so the learner must choose anew.
        f.Host.StepSeconds(ClickQuestion.WrongHold);
        f.Settle();
        Assert.Equal(right ? 1 : 0, f.Advanced);
        if (!right)
        {
            Assert.Equal(ClickQuestion.Empty, click.Target.Text);
            Assert.False(q.ContinueButton.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_button_without_an_answer_is_not_offered()
    {
        // Two answers for three buttons.
        var (f, q) = Open(p => new CustomQuestion[] { Click(p, "two") }, ("two", "Pick|yes|no"));
        var click = (ClickQuestion)q.Questions[0];
        Assert.Equal(2, click.Buttons.Count(b => b.Node.ActiveSelf));
    }

    [Fact]
    public void The_counter_keeps_between_none_and_its_most_and_clicks_every_press()
    {
        CounterQuestion counter = null!;
        var (f, q) = Open(p => new CustomQuestion[] { counter = Counter(p, "cards", 3, 4) }, ("cards", "How many cards?"));
        Assert.Equal("How many cards?", counter.Title!.Text);
        var plus = counter.Node.Find("Plus")!;
        var minus = counter.Node.Find("Minus")!;
        // At 0 a press on minus changes nothing but still clicks. Five presses on plus then stop
        // at 4, which makes 1 + 5 = 6 clicks.
        f.Learner.Press(minus);
        Assert.Equal(0, counter.Count);
        for (int i = 0; i < 5; i++) f.Learner.Press(plus);
        Assert.Equal(4, counter.Count);
        Assert.Equal(6, f.Clicks);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton!.Interactable, 1));
        f.Learner.Press(q.ContinueButton!.Node);
        // The count of 4 is allowed but is not the answer, 3. The question stays open, and one
        // minus makes it right.
        Assert.Equal(1, f.Kks);
        f.Learner.Press(minus);
        f.Learner.Press(q.ContinueButton.Node);
        Assert.Equal(1, f.Oks);
    }

    [Fact]
    public void The_counter_has_its_continue_whatever_the_creation_order()
    {
        CounterQuestion counter = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Questions");
            // Continue starts hidden, so the later check that it is active proves that ShowCurrent
            // turned it on.
            Button(node, "Continue", new Vector2(700, -450)).Node.SetActive(false);
            counter = Counter(Full(node, "Questions"), "cards", 1, 4);
            return node.Add<FakePanel>();
        }, ("cards", "How many?"));
        // The question is made and running; the questionnaire comes only now and shows its question.
        var q = f.Panel.Node.Add<Questionnaire>();
        f.Host.Step();
        // The counter ran before there was a questionnaire, yet must end up with the very same
        // button, or it could not offer continue for its count.
        Assert.Same(q.ContinueButton, counter._continueButton);
        q.ShowCurrent();
        Assert.True(q.ContinueButton!.Node.ActiveSelf);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton.Interactable, 1));
        f.Learner.Press(counter.Node.Find("Plus")!);
        f.Learner.Press(q.ContinueButton.Node);
        Assert.Equal(1, f.Oks);
    }

    [Fact]
    public void A_double_press_on_continue_answers_one_question_and_the_last_moves_the_lesson_once()
    {
        var (f, q) = Open(p => new CustomQuestion[] { Click(p, "q0"), Counter(p, "q1", 2, 4), Click(p, "q2") },
            ("q0", "First|a|b|c"), ("q1", "How many?"), ("q2", "Third|x|y|z"));
        var first = (ClickQuestion)q.Questions[0];
        f.Learner.Press(Answer(first, "a").Node);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton!.Interactable, 1));
        // The second press falls on a continue button that already belongs to the counter. Were it
        // taken, the counter would be judged at 0, where 2 is right, and count a Kk.
        f.DoublePress(q.ContinueButton!.Node);
        Assert.Equal(1, q.CurrentQuestion);
        Assert.Equal((1, 0), (f.Oks, f.Kks));                   // the counter was not checked at once

        var counter = (CounterQuestion)q.Questions[1];
        Assert.True(counter.Node.ActiveSelf);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton.Interactable, 1));
        f.Learner.Press(counter.Node.Find("Plus")!);
        f.Learner.Press(counter.Node.Find("Plus")!);
        f.DoublePress(q.ContinueButton.Node);
        Assert.Equal(2, q.CurrentQuestion);
        Assert.False(q.ContinueButton.Node.ActiveSelf);           // the third waits for a word

        var third = (ClickQuestion)q.Questions[2];
        f.Learner.Press(Answer(third, "x").Node);
        Assert.True(f.Learner.WaitUntil(() => q.ContinueButton.Interactable, 1));
        f.DoublePress(q.ContinueButton.Node);
        f.Settle();
        // Three questions under three double presses give three Oks, no Kk and one move of the
        // lesson.
        Assert.Equal((3, 0), (f.Oks, f.Kks));
        Assert.Equal(1, f.Advanced);
    }
}
