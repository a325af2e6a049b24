using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>The instructions card: it slides in from the left, lists the chosen materials line by line and
/// holds the exercise that puts the steps in order.</summary>
public class Instructions : Entity
{
    public TextLabel[] MaterialList = Array.Empty<TextLabel>();
    public Order? OrderActivity;
    public UiRect? Rt;
    public int Counter;

    public const float HiddenX = -250f;
    public const float ShownX = 250f;
    public const float MoveTime = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Rt = Node.Rect;
        if (Rt != null) Rt.AnchoredPosition = new Vector2(HiddenX, 0);
        OrderActivity = Node.FindDeep("Order")?.Get<Order>();
        var materials = Node.FindDeep("Materials");
        MaterialList = materials != null ? materials.GetAllInChildren<TextLabel>(includeInactive: true) : Array.Empty<TextLabel>();
    }

    public override void Show()
    {
        base.Show();
        Rt?.TweenAnchoredX(ShownX, MoveTime).SetTarget(Node);
    }

    public override void Hide()
    {
        if (Rt == null) { EntityHide(); return; }
        Rt.TweenAnchoredX(HiddenX, MoveTime).SetDelay(1f).SetTarget(Node).OnComplete(EntityHide);
    }

    /// <summary>Writes the next line of the list; returns how many lines are written (unchanged when full).</summary>
    public int Add(string value)
    {
        if (Counter < MaterialList.Length)
        {
            MaterialList[Counter].Text = value ?? "";
            Counter += 1;
        }
        return Counter;
    }

    public void ShowOrder() => OrderActivity?.Show();

    public bool OrderComplete() => OrderActivity != null && OrderActivity.Complete();
}
