using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;
using Vorlek.Tests;
using Vorlek.Theater;

namespace Vorlek.Walkthroughs;

/// <summary>
/// A child in front of a theater scene: it watches the acts, reads the captions, taps the stage and the
/// buttons, and plays the roulette quiz (a wrong answer first, then right ones) through the pointer only.
/// The two theater walkthroughs share it.
/// </summary>
public sealed class TheaterAudience : LessonRun
{
    public Vorlek.Theater.Theater Theater = null!;
    public Playbill Playbill = null!;

    public TheaterAudience(string scene, SceneBuilder build) : base(scene, build, GameContent) => Host.FrameTime = 1 / 30f;

    public void Open()
    {
        Load();
        Host.Step();
        Theater = Game.Scenes.FindFirst<Vorlek.Theater.Theater>()!;
        Playbill = Game.Scenes.FindFirst<Playbill>()!;
        Assert.True(Learner.WaitUntil(() => Playbill.Ready && Theater.Enabled, 10), "the play did not get ready");
    }

    public bool HeardClip(string name) => Heard.Any(c => c.Name == name);
    public bool HeardEffect(string name) => Heard.Any(c => c.Name.EndsWith(name, StringComparison.Ordinal));
    public int Effects(string name) => Heard.Count(c => c.Name.EndsWith(name, StringComparison.Ordinal));

    public Act Act(int i) => Theater.Acts[i];

    /// <summary>Waits until act <paramref name="i"/> is on the stage and fully lit (its opening has ended).</summary>
    public void WaitUntilOpen(int i, float seconds = 90)
    {
        Assert.True(Learner.WaitUntil(() => Theater.CurrentActIndex == i && Act(i).Node.ActiveSelf, seconds), $"act {i} did not open");
        Learner.Wait(Vorlek.Theater.Theater.FadeTime + 0.2f);
    }

    /// <summary>The caption shows the sentence being spoken: at some moment of the act, each of these.</summary>
    public void ReadsCaptions(string code, int sentences, int upTo = int.MaxValue, int from = 0, float seconds = 90)
    {
        var script = Playbill.Scripts.Single(s => s.Code == code);
        Assert.Equal(sentences, script.Lines.Length);
        var caption = Playbill.Caption!;
        for (int k = from; k < Math.Min(sentences, upTo); k++)
        {
            var line = script.Lines[k];
            Assert.True(Learner.WaitUntil(() => Playbill.CaptionBox!.ActiveInHierarchy && caption.Text == line, seconds), $"{code}: sentence {k} was never shown");
        }
    }

    /// <summary>The stage's main lights: what the house fades have reached.</summary>
    public float SpotIntensity => Game.Scenes.FindAll<Light3D>().First(l => l.Node.Name == "Spot left").Intensity;

    public Node SkipButton => Learner.Find("Skip")!.Find("Next")!;

    /// <summary>The quiz: a wrong answer first (the question goes to the back of the queue), then ten right ones.</summary>
    public void PlayQuiz(int quizAct)
    {
        var quiz = (Slumdog)Act(quizAct);
        WaitUntilOpen(quizAct, 40);
        Assert.Same(quiz.NewMaterial, quiz.Floor!.Material);   // the quiz's floor
        Assert.True(quiz.AllQuestions.Count >= 10);
        Assert.True(quiz.AllQuestions.Any(q => q.code == 0) && quiz.AllQuestions.Any(q => q.code == 1));
        bool wrongTried = false;
        while (quiz.Points < Slumdog.PointsToWin)
        {
            var question = WaitForQuestion(quiz);
            var right = quiz.Answers!.Texts[0].Node.Parent!;
            Assert.EndsWith(question.answers[0], quiz.Answers.Texts[0].Text);
            if (!wrongTried)
            {
                wrongTried = true;
                var wrong = quiz.Answers.Node.Children.First(c => c != right);
                int kk = Effects("Kk");
                Learner.Press(wrong);
                Assert.Equal(kk + 1, Effects("Kk"));
                Assert.True(wrong.Get<AnswerReaction>()?.ShowsWrong, "a wrong answer is only heard");
                Assert.Same(question, quiz.AllQuestions[^1]);   // asked again after all the others
                Assert.Equal(0, Gems(quiz));
                Assert.NotSame(question, quiz.AllQuestions[quiz.Current]);
                continue;
            }
            int points = quiz.Points, ok = Effects("Ok");
            Learner.Press(right);
            Assert.True(right.Get<AnswerReaction>()?.ShowsRight, "a right answer is only heard");
            Assert.Equal(points + 1, quiz.Points);
            Assert.Equal(ok + 1, Effects("Ok"));
            Assert.Equal(quiz.Points, Gems(quiz));
        }
        Assert.True(HeardEffect("Win"));
        Assert.True(Learner.WaitUntil(() => !quiz.Node.ActiveSelf, 6), "the quiz did not close after the tenth gem");
        Assert.Same(quiz.OriginalMaterial, quiz.Floor.Material);
    }

    static int Gems(Slumdog quiz) => quiz.Gems!.Node.GetAllInChildren<Image>(true).Count(g => g.Picture == quiz.FullGem);

    /// <summary>Waits for the wheel to stop on a sector of the question's kind and the answers to stand in place.</summary>
    Question WaitForQuestion(Slumdog quiz)
    {
        Assert.True(Learner.WaitUntil(() => quiz.AwaitingAnswer, 20), "no question came");
        var question = quiz.AllQuestions[quiz.Current];
        float rest = -quiz.Ruleta!.TargetAngle - 1800;
        int[] sectors = question.code == 0 ? new[] { 3, 7 } : new[] { 1, 5 };
        Assert.Contains(sectors, r => rest >= 45 * r - 25.01f && rest <= 45 * r + 0.01f);
        Assert.Equal(question.question, quiz.QuestionLabel!.Text);
        var answers = quiz.Answers!;
        Assert.True(Learner.WaitUntil(() => Vector3.Distance(answers.Transform.Position, answers.OriginalPosition) < 1e-3f, 3));
        // Letters follow the screen order, A at the first entry.
        for (int k = 0; k < 4; k++)
            Assert.StartsWith(Utils.Alphabet[k] + ". ", answers.Node.GetChild(k).GetInChildren<TextLabel>()!.Text);
        return question;
    }

    public void LeavesForTheMenu() => EndsAtTheMenu("the theater", 8);
}
