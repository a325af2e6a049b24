using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;

namespace Vorlek.Theater;

/// <summary>
/// The roulette quiz act. Each turn the wheel fades in, spins to a sector of the next question's kind (literal
/// on 3 or 7, inferential on 1 or 5) and fades out; the question shows above the stage with four answers on a
/// panel standing in the world. A right answer fills a gem and moves on, a wrong one sends the question to the
/// back of the queue. Ten right answers — or every question answered right, when there are fewer — close the act.
/// </summary>
public class Slumdog : Act
{
    public int Points;
    public int Current;
    public Roulette? Ruleta;
    /// <summary>Parent of the gem pictures, one child per gem.</summary>
    public Transform? Gems;
    public Picture? FullGem;
    public TextLabel? QuestionLabel;
    public AnswersCanvas? Answers;
    public List<Question> AllQuestions = new();
    public MeshRenderer? Floor;
    public Material? NewMaterial;
    public Material? OriginalMaterial;

    public const int PointsToWin = 10;
    public const string LiteralFile = "literales", InferentialFile = "inferenciales";

    /// <summary>True from the moment a question is shown until it is answered: one answer per turn.</summary>
    public bool AwaitingAnswer { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Ruleta = Game.Scenes.FindFirst<Roulette>();
    }

    public override void Show()
    {
        base.Show();
        if (Floor != null) Floor.Material = NewMaterial;
        Ruleta?.SetColor(Utils.Transparent);
        if (_gameController != null)
        {
            if (_gameController.GetTesk(LiteralFile, out var literal)) DissectQuestion(literal, 0);
            if (_gameController.GetTesk(InferentialFile, out var inferential)) DissectQuestion(inferential, 1);
        }
        Utils.Shuffle(AllQuestions);
    }

    public override void Initialize() => RouletteIn();

    public override void Hide()
    {
        if (Floor != null) Floor.Material = OriginalMaterial;
        base.Hide();
    }

    /// <summary>Every whole group of five slices is a question (its text, then four answers, the right one first).</summary>
    public void DissectQuestion(string text, int code)
    {
        var slices = text.Split('|');
        if (slices.Length < 5) return;
        for (int k = 0; k < slices.Length / 5; k++)
            AllQuestions.Add(new Question
            {
                code = code,
                question = slices[5 * k],
                answers = new[] { slices[5 * k + 1], slices[5 * k + 2], slices[5 * k + 3], slices[5 * k + 4] },
            });
    }

    /// <summary>One turn: the wheel fades in, spins to the question's kind, fades out, the question shows.</summary>
    public void RouletteIn()
    {
        if (Current >= AllQuestions.Count)
        {
            // Fewer questions than the gems to win: once every one was answered right, the quiz is over.
            if (Points > 0) AudioManager.instance?.PlayWin(true);
            Theater.CloseCurrentAct();
            return;
        }
        var wheel = Ruleta;
        if (wheel == null) { ShowQuestion(); return; }
        wheel.Reset();
        wheel.FadeColor(Color.White, () =>
        {
            int kind = AllQuestions[Current].code;
            int result = kind == 0 ? GetRandom(3, 7) : GetRandom(1, 5);
            wheel.Animate(result, () => wheel.FadeColor(Utils.Transparent, ShowQuestion), 1);
        });
    }

    /// <summary><paramref name="a"/> or <paramref name="b"/>, each half the time.</summary>
    public int GetRandom(int a, int b) => Game.Random.Range(0, 2) == 0 ? a : b;

    public void ShowQuestion()
    {
        var q = AllQuestions[Current];
        if (Answers != null) StartRoutine(Answers.Show(q.answers));
        if (QuestionLabel != null)
        {
            QuestionLabel.Text = q.question;
            QuestionLabel.Color = Utils.Transparent;
            QuestionLabel.TweenColor(Color.White, 2).SetTarget(QuestionLabel.Node);
        }
        AwaitingAnswer = true;
    }

    /// <summary>The answer of an entry: true from the entry that shows the first answer slice.</summary>
    public void SetAnswer(bool ok)
    {
        // Taps while the panel sinks (or before a question is up) are not answers.
        if (!AwaitingAnswer) return;
        AwaitingAnswer = false;
        QuestionLabel?.TweenColor(Utils.Transparent, 2).SetTarget(QuestionLabel.Node);
        AudioManager.instance?.PlayFeedback(ok);
        // Seen as well as heard: the entry pressed shakes coral or turns green as the panel sinks.
        AnswerFeedback.Show(ok, AnswerFeedback.Pressed);
        Answers?.Hide();
        if (ok)
        {
            Points++;
            Current++;
            if (Gems != null)
                for (int i = 0; i < Gems.Node.ChildCount && i < Points; i++)
                    if (Gems.Node.GetChild(i).Get<Image>() is { } gem) gem.Picture = FullGem;
            if (Points >= PointsToWin)
            {
                AudioManager.instance?.PlayWin(true);
                Theater.CloseCurrentAct();
                return;
            }
        }
        else
        {
            var q = AllQuestions[Current];
            AllQuestions.RemoveAt(Current);
            AllQuestions.Add(q);
        }
        RouletteIn();
    }
}

/// <summary>
/// The panel of the four answers, standing in the world. It waits a unit below its place; shown, it writes the
/// answers, mixes their order, letters them A to D in screen order, gives all four the size the longest one
/// fits in and rises into place; hidden, it sinks and goes away.
/// </summary>
public class AnswersCanvas : Behaviour
{
    public TextLabel[] Texts = Array.Empty<TextLabel>();
    public Vector3 OriginalPosition;

    public const int Unbounded = 999;

    protected override void OnCreate()
    {
        Texts = Node.GetAllInChildren<TextLabel>(includeInactive: true);
        OriginalPosition = Transform.Position;
        Transform.Position += new Vector3(0, -1, 0);
        Node.SetActive(false);
    }

    public IEnumerator Show(string[] data)
    {
        Node.SetActive(true);
        for (int i = 0; i < Texts.Length; i++)
        {
            Texts[i].Text = i < data.Length ? data[i] : "";
            if (Texts[i].Node.Parent is { } entry) Utils.Sort(entry);
            Texts[i].MaxSize = Unbounded;
        }
        for (int k = 0; k < Node.ChildCount; k++)
        {
            var text = Node.GetChild(k).GetInChildren<TextLabel>(includeInactive: true);
            if (text != null && k < Utils.Alphabet.Length) text.Text = Utils.Alphabet[k] + ". " + text.Text;
        }
        yield return null;
        int m = Unbounded;
        foreach (var t in Texts) m = Math.Min(m, Utils.BestFitSize(t));
        foreach (var t in Texts) t.MaxSize = m;
        Transform.TweenPosition(OriginalPosition, 1).SetTarget(Node);
    }

    public void Hide()
    {
        var down = Transform.Position + new Vector3(0, -1.5f, 0);
        Transform.TweenPosition(down, 1).SetTarget(Node).OnComplete(() => Node.SetActive(false));
    }
}

/// <summary>Marks an answer entry of the panel.</summary>
public class Answer : Behaviour { }
