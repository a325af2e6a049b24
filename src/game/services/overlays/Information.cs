using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// The information pop-up: at first only its title bar (with a close button) shows; touching the title
/// slides the text down into view and drops the close button; the continue button closes it.
/// </summary>
public sealed class Information : Behaviour
{
    public Button? Close, Title, Continue;
    public UiRect? Body;

    const float OpenTime = 0.5f;
    const float GrowTime = 1f;

    protected override void OnCreate()
    {
        Transform.LocalScale = Vector3.Zero;
        Title ??= Utils.GetComponentInChild<Button>(Node, "Title");
        Close ??= Utils.GetComponentInChild<Button>(Node, "Close");
        var mask = Node.Find("Bodymask");
        Body ??= mask?.Find("Body")?.Rect;
        if (Body != null)
        {
            Continue ??= Utils.GetComponentInChild<Button>(Body.Node, "Continue");
            // Wait above the mask, out of sight, until the title is touched.
            Body.AnchoredY = Body.Height;
        }
        Continue?.Clicked.Add(Hide);
        Close?.Clicked.Add(Hide);
        Title?.Clicked.Add(Open);
    }

    void Open()
    {
        if (Title != null) Title.Interactable = false;
        if (Close.Exists()) Close!.Node.Destroy();
        Body?.TweenAnchoredY(0f, OpenTime).SetEase(Ease.OutQuad).SetTarget(Node);
    }

    public void Show(string title, string content)
    {
        if (Title != null && TextOf(Title.Node) is { } t) t.Text = title ?? "";
        if (Body != null && TextOf(Body.Node) is { } b) b.Text = content ?? "";
        Transform.TweenScale(1f, GrowTime).SetEase(Ease.OutBounce).SetTarget(Node);
    }

    /// <summary>Closes the pop-up. Talk forgets only the newest one, so an older pop-up closes itself.</summary>
    public void Hide()
    {
        var talk = Talk.Instance;
        if (talk.CurrentInformation == Node) talk.HideInformation();
        else Node.Destroy();
    }

    /// <summary>The text shown by a button or panel: its first text outside its own buttons.</summary>
    static TextLabel? TextOf(Node n)
    {
        if (n.Get<TextLabel>() is { } own) return own;
        foreach (var c in n.Children)
        {
            if (c.Has<Button>()) continue;
            if (c.GetInChildren<TextLabel>(includeInactive: true) is { } found) return found;
        }
        return null;
    }
}
