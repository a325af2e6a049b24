/*
 * Runs the quiz act in a small theater and checks how questions are read, mixed, asked, answered
 * and ended. Open builds the stage, seeds the random numbers, puts in the question texts and,
 * unless told otherwise, starts the theater. Most of the play then repeats one cycle: NextQuestion
 * steps the host until the act awaits an answer, and SetAnswer or a button click gives it. Tests
 * of parsing, mixing and the wheel's motion open with start: false and call the act or the wheel
 * directly. The sounds started are collected by name in Heard, and the recording act shows when
 * the quiz has closed.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;
using Vorlek.Theater;
using static Vorlek.Tests.Theater.TheaterFixture;

namespace Vorlek.Tests.Theater;

public class SlumdogTests
{
    /// <summary>
    /// Handles to the parts of one stage, filled in by Open. Heard grows with each sound started
    /// after Open has subscribed to the engine's audio.
    /// </summary>
    sealed class Quiz
    {
        public HeadlessHost Host = null!;
        public Slumdog Act = null!;
        public RecordingAct After = null!;
        public Roulette Wheel = null!;
        public AnswersCanvas Answers = null!;
        /// <summary>
        /// A filled gem is recognised by holding this very picture object, so the act must be given
        /// the same instance as FullGem.
        /// </summary>
        public Picture Full = Pictures.Circle(16, Color.White);
        public Material Stage = new("stage"), Quizzing = new("quiz");
        public List<string> Heard = new();

        public Vorlek.Theater.Theater Theater => Controller<Vorlek.Theater.Theater>();
        public Image[] Gems => Act.Gems!.Node.GetAllInChildren<Image>(true);
    }

    /// <summary>A theater whose first act is the quiz (wheel, ten gems, a question label, four answer entries on
    /// a world panel, a floor) and whose second act only records; the question files are put in by the test.</summary>
    static Quiz Open(string? literal, string? inferential, int seed = 7, bool start = true)
    {
        var q = new Quiz();
        q.Host = Host<Vorlek.Theater.Theater>(root =>
        {
            var act = new Node("Quiz", root).Add<Slumdog>();
            q.Act = act;
            var wheel = new Node("Roulette", act.Node, ui: true);
            wheel.Add<Canvas>().WorldSpace = true;
            q.Wheel = wheel.Add<Roulette>();
            new Node("Spin", wheel).Add<Image>();
            new Node("Pointer", wheel).Add<Image>();
            var screen = Canvas.CreateRoot("Screen", parent: act.Node).Node;
            act.QuestionLabel = new Node("Question", screen).Add<TextLabel>();
            var gems = new Node("Gems", screen);
            for (int i = 0; i < 10; i++) new Node("Gem " + i, gems).Add<Image>();
            act.Gems = gems.Transform;
            act.FullGem = q.Full;
            var panel = new Node("Answers", act.Node, ui: true);
            panel.Add<Canvas>().WorldSpace = true;
            panel.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            panel.Rect!.SizeDelta = new Vector2(1000, 500);
            for (int i = 0; i < 4; i++)
            {
                var entry = new Node("Entry " + i, panel);
                entry.Add<Image>();
                entry.Add<Answer>();
                entry.Rect!.SizeDelta = new Vector2(460, 100);
                // A lambda that captured i would see 4 after the loop, since the variable is
                // shared by all rounds, so each entry keeps its own result. Entry 0 is the right
                // one, matching the question texts, where the right answer comes first.
                bool right = i == 0;
                entry.Add<Button>().Clicked.Add(() => act.SetAnswer(right));
                var t = new Node("Text", entry).Add<TextLabel>();
                t.Rect!.Stretch();
                t.BestFit = true; t.MinSize = 10; t.MaxSize = 60;
            }
            q.Answers = panel.Add<AnswersCanvas>();
            act.Answers = q.Answers;
            act.Floor = MeshRenderer.Create("Floor", root, Mesh.Box(8, 0.2f, 4), q.Stage);
            act.NewMaterial = q.Quizzing;
            act.OriginalMaterial = q.Stage;
            q.After = new Node("After", root).Add<RecordingAct>();
            return new Act[] { act, q.After };
        });
        // Seeding comes before the theater is started, so the draws made during the quiz follow
        // from the seed.
        q.Host.Engine.Random.Seed(seed);
        q.Host.Engine.Audio.Started += (_, clip, _) => q.Heard.Add(clip.Name);
        q.Host.Step(2);
        // The texts must be in place before Initialize starts the acts. A null leaves that kind's
        // entry untouched.
        if (literal != null) q.Theater.Tesks["literales"] = literal;
        if (inferential != null) q.Theater.Tesks["inferenciales"] = inferential;
        if (start) q.Theater.Initialize(0);
        return q;
    }

    /// <summary>
    /// Questions("L", 1) gives "L 0?|L 0 sí|L 0 no|L 0 tal vez|L 0 nunca": five slices per
    /// question, the right answer second, and no bar at the end that would add an empty slice.
    /// </summary>
    static string Questions(string prefix, int count) =>
        string.Join("|", Enumerable.Range(0, count).Select(i => $"{prefix} {i}?|{prefix} {i} sí|{prefix} {i} no|{prefix} {i} tal vez|{prefix} {i} nunca"));

    /// <summary>
    /// Steps through whatever comes before the question, the wheel's spin included; false means the
    /// limit ran out before the act awaited an answer.
    /// </summary>
    static bool NextQuestion(Quiz q) => q.Host.StepUntil(() => q.Act.AwaitingAnswer, 20);

    [Theory]
    [InlineData(11, 2)]
    [InlineData(10, 2)]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(1, 0)]
    public void EveryWholeGroupOfFiveSlicesIsOneQuestionWithTheRightAnswerFirst(int slices, int questions)
    {
        var q = Open(null, null, start: false);
        var text = string.Join("|", Enumerable.Range(0, slices).Select(i => "s" + i));
        // With 11 slices, s0 to s4 and s5 to s9 become questions and s10 is dropped; with 4 there
        // is no question at all. The second argument comes back as each question's code.
        q.Act.DissectQuestion(text, 1);
        Assert.Equal(questions, q.Act.AllQuestions.Count);
        for (int k = 0; k < questions; k++)
        {
            var question = q.Act.AllQuestions[k];
            Assert.Equal(1, question.code);
            Assert.Equal("s" + 5 * k, question.question);
            Assert.Equal(Enumerable.Range(5 * k + 1, 4).Select(i => "s" + i), question.answers);
        }
    }

    [Fact]
    public void BothFilesAreMixedAndEachKindShowsTheWheelAtRestOnItsSectors()
    {
        // A fair shuffle can by luck leave the first five all of kind 0, so up to ten seeds are
        // tried and one mixed order is enough.
        bool mixed = false;
        for (int seed = 1; seed <= 10 && !mixed; seed++)
        {
            var q = Open(Questions("L", 5), Questions("I", 5), seed, start: false);
            q.Act.Show();
            Assert.Equal(10, q.Act.AllQuestions.Count);
            mixed = q.Act.AllQuestions.Take(5).Any(x => x.code == 1);
        }
        Assert.True(mixed, "the two kinds were never mixed");

        var quiz = Open(Questions("L", 3), Questions("I", 3), seed: 3);
        for (int turn = 0; turn < 6; turn++)
        {
            Assert.True(NextQuestion(quiz));
            int kind = quiz.Act.AllQuestions[quiz.Act.Current].code;
            // Undoes the five whole turns and the sign: a target of −1925 leaves 125, which is
            // sector 3 (135) with a jitter of 10.
            float rest = -quiz.Wheel.TargetAngle - 1800;        // 45·result − jitter, jitter in [0, 25]
            int[] allowed = kind == 0 ? new[] { 3, 7 } : new[] { 1, 5 };
            // The windows are 20 to 45, 110 to 135, 200 to 225 and 290 to 315 degrees for sectors
            // 1, 3, 5 and 7. They do not overlap, so a resting angle belongs to one sector and
            // thereby to one kind.
            Assert.Contains(allowed, r => rest >= 45 * r - 25 - 1e-3 && rest <= 45 * r + 1e-3);
            AssertRestsAt(quiz.Wheel, quiz.Wheel.TargetAngle);
            quiz.Act.SetAnswer(true);
        }
    }

    static void AssertRestsAt(Roulette wheel, float degrees)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree, and whole turns do not count: −1935° passes as −135°.
        Assert.True(MathF.Abs(Quaternion.Dot(want, wheel.Spin!.LocalRotation)) > 0.99999f, $"the wheel is not at {degrees}°");
    }

    [Fact]
    public void TheSpinEasesInAndOutOverFiveSecondsFromTwoFramesAfterItsSound()
    {
        var q = Open(null, null, start: false);
        q.Act.Node.SetActive(true);
        var wheel = q.Wheel;
        var sound = Clip("spin", 1);
        wheel.SpinSound = sound;
        // Stays negative until the sound starts, which keeps samples from being taken during the
        // delay.
        double soundAt = -1;
        q.Host.Engine.Audio.Started += (_, clip, _) => { if (clip == sound) soundAt = Game.Clock.Time; };
        bool done = false;
        const float angle = -1935;
        wheel.StartRoutine(wheel.Anim(angle, () => done = true, 1));
        double called = Game.Clock.Time;
        var samples = new List<(float Elapsed, Quaternion Turn)>();
        // The time limit makes a spin that never ends fail at the check of done instead of looping
        // forever.
        while (!done && Game.Clock.Time < called + 10)
        {
            q.Host.Step();
            // Time is counted from 0.1 seconds after the sound, the two frames the wheel waits.
            // Samples from that wait come out at zero or below and are left out of the curve
            // check.
            if (soundAt >= 0) samples.Add(((float)(Game.Clock.Time - soundAt - 0.1), wheel.Spin!.LocalRotation));
        }
        Assert.True(done);
        Assert.InRange(soundAt - called, 1 - 1e-3, 1 + 0.1 + 1e-3);         // after the delay
        var end = samples[^1].Elapsed;
        Assert.InRange(end, 5, 5 + 0.1 + 1e-3);                                // five seconds of turning
        foreach (var (elapsed, turn) in samples.Where(s => s.Elapsed > 0))
        {
            float x = Math.Clamp(elapsed / 5, 0, 1);
            // Smoothstep, flat at both ends: after 1.25 seconds x is 0.25, the factor is 0.0625 ·
            // 2.5 = 0.15625 and the wheel stands near −302°. The clamp holds x at 1 for a last
            // sample taken just past five seconds.
            float z = angle * x * x * (3 - 2 * x);
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
            Assert.True(MathF.Abs(Quaternion.Dot(want, turn)) > 0.9999f, $"at {elapsed:0.00} s the wheel is not at {z:0.0}° but {2 * MathF.Atan2(turn.Z, turn.W) * 180 / MathF.PI:0.0}");
        }
        AssertRestsAt(wheel, angle);

        // Animate lands within 25 degrees short of five turns plus the sector, for any draw.
        for (int i = 0; i < 40; i++)
        {
            wheel.Animate(3, null);
            // For sector 3 the target lies between −1935 and −1910. It is set by the call itself,
            // so no steps are needed between draws.
            Assert.InRange(wheel.TargetAngle, -(1800 + 45 * 3), -(1775 + 45 * 3));
        }
    }

    [Fact]
    public void AWrongAnswerOnTheLastQuestionAsksItAgain()
    {
        var q = Open(Questions("L", 2), null);
        Assert.True(NextQuestion(q));
        q.Act.SetAnswer(true);
        Assert.True(NextQuestion(q));
        // The object is kept, not its index, so the later check holds wherever the question stands
        // in the list when it is asked again.
        var last = q.Act.AllQuestions[q.Act.Current];
        Assert.Equal(1, q.Act.Current);
        q.Act.SetAnswer(false);
        Assert.True(NextQuestion(q));
        Assert.Same(last, q.Act.AllQuestions[q.Act.Current]);
        Assert.Equal(last.question, q.Act.QuestionLabel!.Text);
        // Only the last two letters of the sound names are compared. One right and one wrong
        // answer give one sound each, and asking again adds none.
        Assert.Equal(new[] { "Ok", "Kk" }, q.Heard.Where(n => n.EndsWith("Ok", StringComparison.Ordinal) || n.EndsWith("Kk", StringComparison.Ordinal)).Select(n => n[^2..]));
    }

    [Fact]
    public void TheTenthRightAnswerFillsTenGemsPlaysTheWinAndClosesTheAct()
    {
        // Twelve questions, two more than the gems, so the act must end on the tenth right answer
        // and not by running out of questions.
        var q = Open(Questions("L", 6), Questions("I", 6));
        Assert.True(q.Host.StepUntil(() => q.Act.Node.ActiveSelf, 1));
        Assert.Same(q.Quizzing, q.Act.Floor!.Material);
        for (int i = 1; i <= 10; i++)
        {
            Assert.True(NextQuestion(q), $"question {i}");
            q.Act.SetAnswer(true);
            // No step runs between the answer and this count, so SetAnswer itself has to fill the
            // gem.
            Assert.Equal(i, q.Gems.Count(g => g.Picture == q.Full));
        }
        Assert.Contains(q.Heard, n => n.EndsWith("Win", StringComparison.Ordinal));
        Assert.True(q.Host.StepUntil(() => q.After.ShownAt >= 0, 6));
        Assert.False(q.Act.AwaitingAnswer);
        Assert.Same(q.Stage, q.Act.Floor.Material);              // the stage floor is back
        Assert.False(q.Act.Node.ActiveSelf);
    }

    [Fact]
    public void TheAnswersAreLetteredInScreenOrderAndShareTheSizeTheLongestFits()
    {
        // The longest answer is the right one, so it both forces the text size down and can be
        // followed through the lettering.
        var q = Open("¿Qué llevaba la niña?|Una canasta con pan para su abuelita, que vivía al otro lado del bosque grande|Un perro|Una flor|Nada", null);
        Assert.True(NextQuestion(q));
        // Gives the panel time to rise, since its position is compared with its resting place
        // below.
        q.Host.StepSeconds(1.2f);
        var panel = q.Answers.Node;
        // Goes by the order of the panel's children, which carries the letters, while Texts[0]
        // belongs to the right answer's entry wherever that stands.
        for (int k = 0; k < 4; k++)
            Assert.StartsWith(Utils.Alphabet[k] + ". ", panel.GetChild(k).GetInChildren<TextLabel>()!.Text);
        Assert.EndsWith("bosque grande", q.Answers.Texts[0].Text);   // the right answer stays with its entry
        int m = q.Answers.Texts[0].MaxSize;
        // The labels were made with sizes from 10 to 60, so 59 at most proves that the size was
        // lowered.
        Assert.InRange(m, 10, 59);
        Assert.All(q.Answers.Texts, t => Assert.Equal(m, t.MaxSize));
        Assert.Equal(q.Answers.OriginalPosition, q.Answers.Transform.Position);
        Assert.Equal("¿Qué llevaba la niña?", q.Act.QuestionLabel!.Text);
    }

    [Fact]
    public void WithFewerThanTenQuestionsTheActEndsWhenAllAreAnsweredRight()
    {
        var q = Open(Questions("L", 2), Questions("I", 1));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(NextQuestion(q));
            q.Act.SetAnswer(i != 1);   // one wrong answer on the way
            // The question missed in the second round is asked again and answered here, so the
            // loop gives four answers to three questions.
            if (i == 1) { Assert.True(NextQuestion(q)); q.Act.SetAnswer(true); }
        }
        Assert.True(q.Host.StepUntil(() => q.After.ShownAt >= 0, 20));
        // Three points from four answers: the wrong one neither adds nor takes away a point.
        Assert.Equal(3, q.Act.Points);
        Assert.Contains(q.Heard, n => n.EndsWith("Win", StringComparison.Ordinal));
        Assert.Empty(Errors(q.Host));
    }

    [Fact]
    public void WithNoQuestionsAtAllTheActClosesRightAfterOpening()
    {
        // Four slices make no whole group of five and the other text is missing, so the act opens
        // with an empty list. It must still hand over to the next act, without the win sound.
        var q = Open(null, "solo cuatro|partes|de|pregunta");
        Assert.True(q.Host.StepUntil(() => q.After.ShownAt >= 0, 8));
        Assert.Equal(0, q.Act.Points);
        Assert.DoesNotContain(q.Heard, n => n.EndsWith("Win", StringComparison.Ordinal));
        Assert.Empty(Errors(q.Host));
    }

    [Fact]
    public void TapsWhileThePanelSinksAreNotAnswers()
    {
        var q = Open(Questions("L", 4), null);
        Assert.True(NextQuestion(q));
        q.Host.StepSeconds(1.2f);
        var entries = q.Answers.Node.Children.ToArray();
        // Found through its label, because the order of the panel's children does not tell which
        // entry is right.
        var right = q.Answers.Texts[0].Node.Parent!.Get<Button>()!;
        var wrong = entries.Select(e => e.Get<Button>()!).First(b => b != right);
        // Copied before the first click, so a question added, removed or moved by a late tap shows
        // up in the comparison.
        var order = q.Act.AllQuestions.ToArray();
        // The click goes through the button's own handler, as a tap would. The first wrong click
        // follows with no step between, so the act must stop taking answers at once.
        right.Clicked.Invoke();
        for (int i = 0; i < 8; i++)
        {
            wrong.Clicked.Invoke();       // the panel is still sinking
            q.Host.Step();
        }
        Assert.Equal(1, q.Act.Points);
        Assert.Equal(order, q.Act.AllQuestions);
        // Nine clicks may leave only one answer sound, which shows that the eight late ones were
        // not judged at all.
        Assert.Single(q.Heard, n => n.EndsWith("Ok", StringComparison.Ordinal) || n.EndsWith("Kk", StringComparison.Ordinal));
    }
}
