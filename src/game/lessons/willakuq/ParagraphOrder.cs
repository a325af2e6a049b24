using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The paragraphs of a news item arrive shuffled; after the narrator has explained, the start control lets
/// the learner drag them up and down. The panel notices the right order by itself.
/// </summary>
public class ParagraphOrder : AnimatedPanel
{
    public Template? ParagraphPrefab;
    public TextLabel? TextSeeds;
    public Button? InitButton;
    public Node? parent;

    public const string Dialog = "paragraphsdialog";
    public const string ParagraphsFile = "paragraphs";
    public const float InitScale = 0.6f;
    public const float InitTime = 0.5f;
    public const float NextDelay = 2f;

    bool _solved;

    protected override void OnCreate()
    {
        base.OnCreate();
        parent = Node.Find("Left");
        InitButton = Node.Find("Init")?.Get<Button>();
        InitButton?.Clicked.Add(InitGame);
    }

    public override void Show()
    {
        base.Show();
        OrderDrag.CanMove = false;
        if (InitButton != null) InitButton.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (_gameController != null && parent != null && _gameController.GetTesk(ParagraphsFile, out var text))
        {
            var slices = text.Split('|');
            if (TextSeeds != null) TextSeeds.Text = slices[0];
            for (int i = 1; i < slices.Length && ParagraphPrefab != null; i++)
            {
                var paragraph = ParagraphPrefab.Instantiate(parent);
                paragraph.SetActive(true);
                if (paragraph.GetInChildren<TextLabel>(true) is { } label) label.Text = slices[i];
                paragraph.Name = (i - 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        MessChildren();
    }

    public override void OnInitialize() =>
        _gameController?.ShowDialog(Dialog, _ => InitButton?.Transform.TweenScale(InitScale, InitTime).SetTarget(Node));

    /// <summary>The start control: the paragraphs may move.</summary>
    public void InitGame() => OrderDrag.CanMove = true;

    /// <summary>Shuffles the paragraphs until they are out of order, every wrong order as likely as another.
    /// Fewer than two can never be out of order, so they are left as they are.</summary>
    public void MessChildren()
    {
        if (parent == null || parent.ChildCount < 2) return;
        do
        {
            // Each paragraph once: taken by place, one that moved would be taken again and another skipped.
            foreach (var paragraph in parent.Children.ToArray()) Utils.Sort(paragraph);
        } while (Complete());
    }

    /// <summary>True when every paragraph stands at the place its name gives (so also with none).</summary>
    public bool Complete()
    {
        if (parent == null) return true;
        for (int p = 0; p < parent.ChildCount; p++)
            if (parent.GetChild(p).Name != p.ToString(CultureInfo.InvariantCulture)) return false;
        return true;
    }

    // The order changes only under the learner's finger.
    protected override double NextChange => Due.Never;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_solved || !OrderDrag.CanMove || !Complete()) return;
        _solved = true;
        _gameController?.PlayFeedback(true);
        OrderDrag.CanMove = false;
        StartRoutine(Utils.DelayedCallback(NextDelay, Next));
    }

    public void Next() => _gameController?.Next();

    public override bool Completed() => throw new NotImplementedException();
}
