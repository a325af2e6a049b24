/*
 * Checks the story panels of the Atuq lesson one by one: fill-in actions, stepped acts, a "what
 * is" question and a plain page. Each test builds its panel by hand inside an AtuqFixture, gives
 * it text under a code such as "storyacts", with slices parted by "|", and then presses buttons as
 * a learner would. The fixture counts right answers (Oks), wrong ones (Kks) and moves to the next
 * panel (Advanced). Final presses are double on purpose, and Settle runs before Advanced is read,
 * so a panel that moves the lesson twice is caught.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class StoryPanelTests
{
    /// <summary>Three answer buttons in a column; button i passes i.</summary>
    static List<TextLabel> Answers(Node node, Action<int> answer)
    {
        var column = Box(node, "Answers", new Vector2(900, 420), new Vector2(0, -100));
        // The column's own image takes no touches, so a press can only land on the buttons laid
        // out in it.
        column.Get<Image>()!.RaycastTarget = false;
        var layout = column.Add<VerticalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        var labels = new List<TextLabel>();
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn of the loop: the handlers run later, and with i itself all
            // three would pass 3.
            int n = i;
            var b = Button(column, "Answer" + i, Vector2.Zero, "", new Vector2(800, 110));
            b.Clicked.Add(() => answer(n));
            labels.Add(b.Node.Find("Text")!.Get<TextLabel>()!);
        }
        return labels;
    }

    /// <summary>
    /// Looks a button up by its words, not its index, so a test holds wherever the panel puts an
    /// answer. The label sits directly under its button, hence Parent; a text that no button shows
    /// makes First throw.
    /// </summary>
    static Node ButtonShowing(List<TextLabel> answers, string text) => answers.First(a => a.Text == text).Node.Parent!;

    [Fact]
    public void Story_actions_ask_for_the_answer_of_the_fill_in_drawn()
    {
        StoryActions p = null!;
        const string file = "When Atuq is *space*, what does he do?|hungry|thirsty|cold|He looks for food.|He drinks water.|He curls up in his tail.";
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "StoryActions");
            p = node.Add<StoryActions>();
            p.Title = Text(node, "Title", new Vector2(1200, 100), new Vector2(0, 350));
            p.Answers = Answers(node, i => p.Answer(i));
            return p;
        }, ("storyactions", file));
        // Whichever fill-in was drawn, the right answer is the one that belongs to it.
        var s = file.Split('|');
        // The slices are the title, three fill-ins (1 to 3) and their three answers (4 to 6). With
        // CorrectAnswer 1, s[2] gives "When Atuq is thirsty, what does he do?" and the right
        // answer is s[5], "He drinks water."
        Assert.Equal(s[0].Replace("*space*", s[p.CorrectAnswer + 1]), p.Title!.Text);
        Assert.Equal(s[4..7], p.Answers.Select(a => a.Text));

        // The remainder wraps round to another answer: with CorrectAnswer 2 this is s[4 + 0], "He
        // looks for food."
        var wrong = s[4 + (p.CorrectAnswer + 1) % 3];
        f.Learner.Press(ButtonShowing(p.Answers, wrong));
        Assert.Equal(1, f.Kks);
        f.DoublePress(ButtonShowing(p.Answers, s[4 + p.CorrectAnswer]));
        f.Settle();
        Assert.Equal(1, f.Oks);
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void Story_acts_step_within_their_answers_and_confirm_the_one_set_right()
    {
        StoryActs p = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "StoryActs");
            p = node.Add<StoryActs>();
            // The right act is set on the panel, not in the file: index 2 is the last card, "It
            // harms foxes."
            p.CorrectAnswer = 2;
            p.Title = Text(node, "Title", new Vector2(1200, 100), new Vector2(0, 350));
            for (int i = 0; i < 3; i++)
                p.Answers.Add(Text(Box(node, "Card" + i, new Vector2(900, 200), Vector2.Zero), "Text", new Vector2(860, 180), Vector2.Zero));
            p.BackButton = Button(node, "Back", new Vector2(-600, 0), "<");
            p.NextButton = Button(node, "Next", new Vector2(600, 0), ">");
            p.ContinueButton = Button(node, "Continue", new Vector2(0, -400));
            return p;
        }, ("storyacts", "Why?|Not hungry.|Too cold.|It harms foxes."));
        // Single doubles as a check, since it throws unless exactly one card is active.
        Node Shown() => p.Answers.Single(a => a.Node.Parent!.ActiveSelf).Node.Parent!;
        Assert.Equal("Why?", p.Title!.Text);
        Assert.Equal("Not hungry.", Shown().Find("Text")!.Get<TextLabel>()!.Text);
        Assert.False(p.BackButton!.Interactable);

        p.Change(-1);                                            // before the first: stays
        Assert.Equal(0, p.CurrentAnswer);
        // Continue can be pressed on any card and judges the one shown: card 0 is wrong, so it
        // counts a Kk and the panel stays open.
        f.Learner.Press(p.ContinueButton!.Node);
        Assert.Equal(1, f.Kks);
        f.Learner.Press(p.NextButton!.Node);
        f.Learner.Press(p.NextButton.Node);
        Assert.Equal(2, p.CurrentAnswer);
        Assert.False(p.NextButton.Interactable);
        // Change is called directly because the button is disabled here, so the limit must hold
        // inside the method as well.
        p.Change(1);                                             // past the last: stays
        Assert.Equal("It harms foxes.", Shown().Find("Text")!.Get<TextLabel>()!.Text);
        f.DoublePress(p.ContinueButton.Node);
        f.Settle();
        Assert.Equal(1, f.Oks);
        Assert.False(p.ContinueButton.Interactable);
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void Story_acts_without_enough_slices_set_nothing()
    {
        StoryActs p = null!;
        _ = new AtuqFixture(panels =>
        {
            var node = Full(panels, "StoryActs");
            p = node.Add<StoryActs>();
            for (int i = 0; i < 3; i++)
                p.Answers.Add(Text(Box(node, "Card" + i, new Vector2(900, 200), Vector2.Zero), "Text", new Vector2(860, 180), Vector2.Zero));
            // Three slices, where a title and three acts need four. The panel must leave the cards
            // as they were built, all of them active, without showing even the answers it has.
            return p;
        }, ("storyacts", "Why?|a|b"));
        Assert.All(p.Answers, a => Assert.True(a.Node.Parent!.ActiveSelf));
        Assert.All(p.Answers, a => Assert.Equal("", a.Text));
    }

    [Fact]
    public void What_is_takes_the_first_answer_as_right_wherever_it_stands()
    {
        WhatIs p = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "WhatIs");
            p = node.Add<WhatIs>();
            p.Title = Text(node, "Title", new Vector2(1200, 100), new Vector2(0, 350));
            p.Answers = Answers(node, i => p.Answer(i));
            return p;
        }, ("whatis", "What is a chocolatada?|A gathering with hot chocolate.|A card game.|A mountain."));
        Assert.Equal("What is a chocolatada?", p.Title!.Text);
        // The first slice after the title is the right answer, so the last one, "A mountain.",
        // must count as wrong and leave the lesson where it is.
        f.Learner.Press(ButtonShowing(p.Answers, "A mountain."));
        Assert.Equal(1, f.Kks);
        Assert.Equal(0, f.Advanced);
        f.DoublePress(ButtonShowing(p.Answers, "A gathering with hot chocolate."));
        f.Settle();
        Assert.Equal(1, f.Oks);
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void A_story_page_shows_its_file_speaks_its_dialog_and_continues_once()
    {
        SimpleInfo p = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Story");
            p = node.Add<SimpleInfo>();
            p.TeskCode = "story1";
            // The label is not handed to the panel, which has to find it itself.
            Text(node, "Content", new Vector2(1200, 600), new Vector2(0, 100));
            p.ContinueButton = Button(node, "Continue", new Vector2(0, -450));
            return p;
        }, ("story1", "Atuq is a fox.|He lives in Cusco."), ("story1dialog", "Read it."));
        // The page shows its file whole: here "|" is plain text and parts nothing.
        Assert.Equal("Atuq is a fox.|He lives in Cusco.", p.Node.Find("Content")!.Get<TextLabel>()!.Text);
        Assert.True(f.Learner.WaitUntil(() => f.BubbleText == "Read it.", 1));
        // Continue is not taken as ready from the start; a press before it is interactable would
        // do nothing.
        Assert.True(f.Learner.WaitUntil(() => p.ContinueButton!.Interactable, 1));
        f.DoublePress(p.ContinueButton!.Node);
        f.Settle();
        Assert.Equal(1, f.Advanced);
    }
}
