/*
 * Checks what a learner sees after answering: the shake and coral face of a wrong choice, the
 * green face and RightMark of a right one, and when the lesson moves on. The constructor builds a
 * three-answer quiz under a counting container, and each test presses buttons through the
 * fixture's learner and then steps the host to let the effects run. Container calls show whether
 * the lesson advanced, and the fixture's Kks counts wrong answers. The last two tests build their
 * own Continue button and call PlayFeedback from its click handler.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Components;

/// <summary>A child who plays without sound still sees every answer: a wrong choice shakes and flushes coral
/// for a moment, a right one turns green with a check; neither changes when the lesson goes on.</summary>
public class AnswerFeedbackTests
{
    /// <summary>
    /// The question comes first and the right answer directly after it; the tests rely on
    /// "zanahoria" being right and "piedra" wrong.
    /// </summary>
    readonly LessonFixture _f = new(null, ("quiz", "¿Qué come el conejo?|zanahoria|piedra|pan"));
    readonly SimpleQuestion _q;
    readonly QuestionTests.Container _container;

    public AnswerFeedbackTests()
    {
        (_q, _container) = _f.Build(screen =>
        {
            var c = screen.AddComponent(new QuestionTests.Container()) as QuestionTests.Container;
            var node = screen.Full("Quiz");
            node.Text("Title", Style.HeadingSize, Style.Ink).TopBand(100);
            var answers = node.Group("Answers").Size(900, 400);
            answers.Column(Style.GapSmall);
            for (int i = 0; i < 3; i++) answers.TextButton("Answer" + i, "", Style.ButtonQuiet, Style.Ink).Tall(Style.ButtonHeight);
            // TeskCode must match the key given to the fixture above, or the question would not
            // find its text and answers.
            var sq = node.AddComponent(new SimpleQuestion { TeskCode = "quiz" }) as SimpleQuestion;
            return (sq!, c!);
        });
        // Answer finds buttons by caption, and the captions are built empty, so the question has
        // to fill them during these steps.
        _f.Host.Step(2);
    }

    /// <summary>
    /// Looks up by text, so a test does not depend on which button an answer landed on. Single
    /// throws if no caption matches or two do.
    /// </summary>
    Button Answer(string text) => _q.Answers.Single(b => b.Node.GetInChildren<TextLabel>()!.Text == text);

    [Fact]
    public void AWrongChoiceShakesAndFlushesCoralThenStandsAsItWasAndTheOthersDoNotMove()
    {
        var wrong = Answer("piedra");
        var others = _q.Answers.Where(b => b != wrong).ToArray();
        // Place and face are taken before the press, as the shake and the flush change both.
        var place = wrong.Rect!.AnchoredPosition;
        var face = wrong.Face().Color;
        var otherPlaces = others.Select(b => b.Rect!.AnchoredPosition).ToArray();

        _f.Learner.Press(wrong.Node);
        Assert.Equal(1, _f.Kks);
        var swing = new List<float>();
        var coral = new List<float>();
        // Each pass samples before it steps, so the first sample shows the button straight after
        // the press.
        for (int i = 0; i < 45; i++)
        {
            swing.Add(wrong.Rect.AnchoredPosition.X - place.X);
            coral.Add(Vector3.Distance(ToV(wrong.Face().Color), ToV(Style.Coral)));
            _f.Host.Step();
        }
        Assert.True(swing.Max() > 4 && swing.Min() < -4, $"no shake: {string.Join(", ", swing)}");
        // Even the farthest of the first three samples must be nearer to coral than the resting
        // face was, so the flush has to start with the press and not build up later.
        Assert.True(coral.Take(3).Max() < Vector3.Distance(ToV(face), ToV(Style.Coral)), "the face did not turn coral");
        // Exact equality: a shake that left a small offset behind would move the button a little
        // further with each wrong press.
        Assert.Equal(place, wrong.Rect.AnchoredPosition);
        Assert.Equal(face, wrong.Face().Color);
        Assert.Equal(otherPlaces, others.Select(b => b.Rect!.AnchoredPosition));
        Assert.Equal(0, _container.Calls);
        Assert.All(_q.Answers, b => Assert.True(b.IsUsable));
    }

    [Fact]
    public void TheRightChoiceIsMarkedGreenAndStandsOutFromTheGreyedOthersWhileTheLessonGoesOnAtOnce()
    {
        var right = Answer("zanahoria");
        _f.Learner.Press(right.Node);
        Assert.Equal(1, _container.Calls);   // the timing is the lesson's own: it moves on in the same press
        // Gives the mark time to grow; its scale is expected above 0.99 below.
        _f.Host.StepSeconds(2);

        Assert.Equal(AnswerFeedback.RightFace, right.Face().Color);
        var mark = right.Node.Find("RightMark");
        Assert.NotNull(mark);
        Assert.True(mark!.ActiveInHierarchy && mark.Transform.LocalScale.X > 0.99f);
        Assert.Equal(Color.White, right.Face().StateTint);       // not greyed like the others
        foreach (var other in _q.Answers.Where(b => b != right && b.Node.ActiveSelf))
        {
            Assert.NotEqual(Color.White, other.Face().StateTint);
            Assert.Null(other.Node.Find("RightMark"));
        }

        // The same button asked again with another answer loses the mark.
        right.Caption().Text = "lechuga";
        // New text and a pressable button are how a reused answer looks for the next question;
        // after two steps the mark and the green must be gone.
        right.Interactable = true;
        _f.Host.Step(2);
        Assert.Null(right.Node.Find("RightMark"));
        Assert.NotEqual(AnswerFeedback.RightFace, right.Face().Color);
    }

    [Fact]
    public void AQuestionThatHoldsKeepsItsMarkedAnswerOnTheScreenBeforeItsContainerGoesOn()
    {
        // With a hold of 0.9 seconds the container is still waiting at 0.6 and has been called by
        // 1.1.
        _q.Hold = 0.9f;
        var right = Answer("zanahoria");
        _f.Learner.Press(right.Node);
        _f.Learner.Press(Answer("pan").Node);   // a second tap while it holds changes nothing
        _f.Host.StepSeconds(0.6f);
        Assert.Equal(0, _container.Calls);
        Assert.Equal(AnswerFeedback.RightFace, right.Face().Color);
        Assert.True(right.Node.Find("RightMark")!.ActiveInHierarchy);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(1, _container.Calls);
        // The tap on "pan", a wrong answer, was not counted, and the single container call above
        // shows it did not advance the lesson twice either.
        Assert.Equal(0, _f.Kks);
    }

    [Fact]
    public void ARightAnswerOnSomethingStillPressableOnlyFlashes()
    {
        var go = _f.Build(screen => screen.TextButton("Continue", "", Style.ButtonNext).Place(Anchor.BottomRight));
        _f.Host.Step();
        var face = go.Face().Color;
        // PlayFeedback is not told which button to mark, yet the mark must appear on the one being
        // pressed. The handler leaves the button usable, so the marking has to be temporary.
        go.Clicked.Add(() => _f.Lesson.PlayFeedback(true));
        _f.Learner.Press(go.Node);
        Assert.NotNull(go.Node.Find("RightMark"));
        // The extra 0.2 seconds is a margin past the end of the flash.
        _f.Host.StepSeconds(AnswerFeedback.FlashTime + 0.2f);
        Assert.Null(go.Node.Find("RightMark"));
        Assert.Equal(face, go.Face().Color);
    }

    [Fact]
    public void AFlashOnSomethingHiddenAtOnceIsGoneWhenItComesBack()
    {
        var go = _f.Build(screen => screen.TextButton("Continue", "", Style.ButtonNext).Place(Anchor.BottomRight));
        _f.Host.Step();
        var face = go.Face().Color;
        // The button is hidden in the same click that starts the flash, so the flash cannot play
        // out on screen.
        go.Clicked.Add(() => { _f.Lesson.PlayFeedback(true); go.Node.SetActive(false); });
        _f.Learner.Press(go.Node);
        _f.Host.Step(2);
        // Comes back after two steps, without FlashTime being waited out, so the clean-up cannot
        // depend on the flash finishing.
        go.Node.SetActive(true);
        _f.Host.Step();
        Assert.Null(go.Node.Find("RightMark"));
        Assert.Equal(face, go.Face().Color);
    }

    /// <summary>
    /// Leaves out alpha, so distances compare colour alone.
    /// </summary>
    static Vector3 ToV(Color c) => new(c.R, c.G, c.B);
}
