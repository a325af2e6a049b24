/*
 * Plays the recipe quiz as a learner would, from the card coming in to the cookies and the closing
 * words. Each test calls Open first, which fills the shared fields, and usually OpenQuestions
 * next, since the answers hang out of sight until the continue control is pressed. Answers are
 * then chosen through RightAnswer or AWrongAnswer, which read the quiz's current question at that
 * moment. Waiting goes through the learner, so time limits are seconds of the stepped clock.
 */
using Vorlek.Galletas;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Games;

/// <summary>The recipe quiz in its lesson's scene, opened at the quiz, with the lesson's own content.</summary>
public sealed class KoogaTests
{
    HeadlessHost _host = null!;
    Learner _learner = null!;
    Vorlek.Galletas.Galletas _lesson = null!;
    Kooga _quiz = null!;
    List<AudioClip> _heard = null!;

    void Open(int seed = 1)
    {
        var run = new LessonRun(GalletasScene.Name, GalletasScene.Build, LessonRun.GameContent);
        (_host, _learner, _heard) = (run.Host, run.Learner, run.Heard);
        // Seed and start panel are set before the lesson opens, because the order of the answers
        // is drawn and the panel chosen while it opens. The cast below fails if the lesson starts
        // on any other panel.
        _host.Engine.Random.Seed(seed);
        LessonStart.Panel = 1;
        _lesson = run.Open<Vorlek.Galletas.Galletas>(10);
        _quiz = (Kooga)_lesson.GetCurrentPanel();
    }

    Button Continue => _quiz.ButtonContinue!.Node.Get<Button>()!;

    /// <summary>
    /// 0 when the questions hang in place, Kooga.FrameOutY when they are out of sight.
    /// </summary>
    float FrameY => _quiz.FrameQuestionnaire!.AnchoredY;

    static string? Said => NarratorBubble.Text;

    /// <summary>
    /// Returns sentence k of a text, the first by default; an index past the last sentence throws.
    /// </summary>
    string Slice(string code, int k = 0) { _lesson.GetSlicedTesk(code, out var s); return s[k]; }

    /// <summary>Waits for the continue control, presses it and waits for the questions to hang down.</summary>
    void OpenQuestions()
    {
        // The control grows from 0 to a scale of 0.5, not 1. Eight seconds cover the five of
        // reading time and the growth.
        Assert.True(_learner.WaitUntil(() => _quiz.ButtonContinue!.LocalScale.X >= 0.5f - 1e-3f, 8), "the continue control did not grow in");
        _learner.Press(Continue);
        Assert.True(_learner.WaitUntil(() => Math.Abs(FrameY) < 0.5f, 3), "the questions did not come down");
    }

    /// <summary>
    /// Finds the button by its caption, so the shuffled places do not matter. Hidden buttons are
    /// left out, and Single throws if no shown answer, or more than one, has the text.
    /// </summary>
    Button AnswerShowing(string text) => _quiz.Answers.Select(a => a.Node)
        .Where(n => n.ActiveSelf && n.GetInChildren<TextLabel>()!.Text == text).Select(n => n.Get<Button>()!).Single();

    /// <summary>
    /// The first answer in the list is the right one and the second a wrong one. Both throw once
    /// CurrentQuestion has passed the last question.
    /// </summary>
    Button RightAnswer => AnswerShowing(_quiz.Questions[_quiz.CurrentQuestion].answers[0]);

    Button AWrongAnswer => AnswerShowing(_quiz.Questions[_quiz.CurrentQuestion].answers[1]);

    void Press(Button b)
    {
        // Cleared before the press, so that what a test finds in the list was started by this
        // press or later.
        _heard.Clear();
        _learner.Press(b);
    }

    [Fact]
    public void TheCardComesInAndAfterFiveSecondsTheQuestionsAreOffered()
    {
        Open();
        Assert.Equal(Slice("recipe"), _quiz.RecipeText!.Text);
        // The card rests at x = −400, so adding 400 gives its distance from there.
        Assert.True(_learner.WaitUntil(() => Math.Abs(_quiz.FrameKooga!.AnchoredX + 400) < 0.5f, 2.5f));
        Assert.Equal(0f, _quiz.ButtonContinue!.LocalScale.X);
        _learner.Wait(2.5f);   // about 4.5 s after the card began to come in
        Assert.Equal(0f, _quiz.ButtonContinue.LocalScale.X, 3);
        Assert.True(_learner.WaitUntil(() => Said == Slice("ask"), 2));
        Assert.Equal(0.5f, _quiz.ButtonContinue.LocalScale.X, 3);
        Assert.Equal(Kooga.FrameOutY, FrameY);   // the questions wait out of sight until asked for
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void AQuestionWithThreeAnswersShowsThreeButtonsInAnyOrderAndHidesTheFourth(int seed)
    {
        Open(seed);
        var q = _quiz.Questions[0];
        Assert.Equal(3, q.answers.Length);
        var shown = _quiz.Answers.Where(a => a.Node.ActiveSelf).ToArray();
        Assert.Equal(3, shown.Length);
        Assert.False(_quiz.Answers[3].Node.ActiveSelf);
        // Both sides are sorted because only the set of captions matters here, not their order.
        Assert.Equal(q.answers.OrderBy(a => a, StringComparer.Ordinal),
            shown.Select(a => a.Node.GetInChildren<TextLabel>()!.Text).OrderBy(a => a, StringComparer.Ordinal));
        // The button of answer i is button i: the right one, wherever it stands, is the first of the list.
        Assert.Equal(q.answers[0], _quiz.Answers[0].Node.GetInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void TheRightAnswerDoesNotAlwaysStandInTheSamePlace()
    {
        var places = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            Open(seed);
            // Button 0 always carries the right answer; its sibling index tells where it stands on
            // the screen.
            places.Add(_quiz.Answers[0].Node.SiblingIndex);
        }
        Assert.True(places.Count > 1, "the right answer always stood at the same place");
    }

    [Fact]
    public void AWrongFirstAnswerSendsTheChildBackToTheRecipe()
    {
        Open();
        OpenQuestions();
        Press(AWrongAnswer);
        Assert.True(_learner.WaitUntil(() => Said == Slice("readingagain"), 1));
        // Only the first question is forgiving: a wrong answer there sends the child back to read
        // without the wrong sound, and the question does not advance.
        Assert.DoesNotContain(AudioManager.instance!.Kk, _heard);
        Assert.True(_learner.WaitUntil(() => Math.Abs(FrameY - Kooga.FrameOutY) < 0.5f, 3), "the questions did not go away");
        Assert.Equal(0, _quiz.CurrentQuestion);
        Assert.True(Continue.Interactable);
        _learner.Press(Continue);
        Assert.True(_learner.WaitUntil(() => Math.Abs(FrameY) < 0.5f, 3));
        Assert.Equal(_quiz.Questions[0].question, _quiz.QuestionText!.Text);
    }

    [Fact]
    public void AWrongLaterAnswerSoundsWrongAndTheQuestionStays()
    {
        Open();
        OpenQuestions();
        // Moves on to question 1, since a wrong answer to question 0 takes the other path.
        Press(RightAnswer);
        Assert.Contains(AudioManager.instance!.Ok, _heard);
        Assert.Equal(1, _quiz.CurrentQuestion);
        Press(AWrongAnswer);
        Assert.Same(AudioManager.instance!.Kk, _heard.Last());
        // Gives the frame time to leave, had the answer sent it away.
        _learner.Wait(1);
        Assert.Equal(0f, FrameY, 1);
        Assert.Equal(1, _quiz.CurrentQuestion);
        Assert.Equal(_quiz.Questions[1].question, _quiz.QuestionText!.Text);
        // The recipe stays in sight beside the questions, to look the answer up in.
        var card = _quiz.FrameKooga!.WorldBounds;
        Assert.False(_quiz.FrameQuestionnaire!.WorldBounds.Overlaps(card), "the questions cover the recipe");
        Assert.True(card.XMin >= 0, $"the recipe card is cut at {card}");
    }

    [Fact]
    public void OnTheFourthQuestionEveryAnswerIsRightAndEachRightAnswerIsPraised()
    {
        Open();
        OpenQuestions();
        _lesson.GetSlicedTesk("motivation", out var praise);
        for (int k = 0; k < 3; k++)
        {
            Press(RightAnswer);
            Assert.Contains(Said, praise);
        }
        Assert.Equal(3, _quiz.CurrentQuestion);
        // Skipping the first shown button picks one that is not the listed right answer, yet the
        // quiz advances from 3 to 4.
        Press(_quiz.Answers.Where(a => a.Node.ActiveSelf).Skip(1).First().Node.Get<Button>()!);
        Assert.Equal(4, _quiz.CurrentQuestion);
        Assert.Contains(AudioManager.instance!.Ok, _heard);
    }

    [Fact]
    public void AfterTheLastQuestionTheCookiesAreShownAndFurtherPressesCountForNothing()
    {
        Open();
        OpenQuestions();
        while (_quiz.CurrentQuestion < _quiz.Questions.Count - 1) Press(RightAnswer);
        // Kept in a variable because after the press CurrentQuestion equals Questions.Count, and
        // reading RightAnswer again would index past the end.
        var last = RightAnswer;
        Press(last);
        Assert.True(_quiz.Finished);
        Assert.Equal(_quiz.Questions.Count, _quiz.CurrentQuestion);
        // The frame is still on its way up: a second press is heard by nobody.
        Press(last);
        Assert.Empty(_heard);
        Assert.Equal(_quiz.Questions.Count, _quiz.CurrentQuestion);

        Assert.True(_learner.WaitUntil(() => Math.Abs(FrameY - Kooga.FrameOutY) < 0.5f, 3));
        // The card leaves to x = −1200, out past its resting place at −400.
        Assert.True(_learner.WaitUntil(() => Math.Abs(_quiz.FrameKooga!.AnchoredX + 1200) < 0.5f, 3));
        Assert.True(_learner.WaitUntil(() => Said == Slice("cookies"), 1));
        Assert.False(_quiz.CookiesReady!.ActiveSelf);
        Assert.True(_learner.WaitUntil(() => _quiz.CookiesReady.ActiveSelf, 6), "the cookies were not shown");
        Assert.True(_lesson.Fader!.Node.Get<Image>()!.Color.A > 0.9f);   // shown while the screen is covered
        Assert.True(_learner.WaitUntil(() => !_quiz.Node.ActiveSelf, 5), "the lesson did not go on");
        Assert.True(_lesson.Fader.Node.Get<Image>()!.Color.A < 0.05f);
        Assert.True(_learner.WaitUntil(() => Said == Slice("1"), 2), "the closing words were not said");
        // The quiz's node is already inactive here, so the cookies must hang outside it to stay
        // visible.
        Assert.True(_quiz.CookiesReady.ActiveInHierarchy);
    }
}
