using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>
/// The recipe card shared by three panels: its front shows the title, a text and the materials; it turns
/// over to a back that holds the section targets and the procedure steps, slides sideways and shrinks away.
/// </summary>
public class Instructions : UIEntity
{
    public Image? Img;
    public TextLabel? Title;
    public TextLabel? Content;
    public Picture? FrontFace;
    public Node? FrontPanel;
    public TextLabel? Materials;
    public Picture? BackFace;
    public Node? BackPanel;
    public OrderManager? Procedure;
    public Node[] HideElements = Array.Empty<Node>();

    public const string TeskCode = "instructions";
    public const float MoveTime = 0.5f;
    public const float TurnTime = 0.5f;
    public const float GrowTime = 1f;
    public const float DisappearTime = 0.75f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Img = Node.Get<Image>();
        if (Img != null)
        {
            Img.Picture = FrontFace;
            if (FrontFace != null) Img.SetNativeSize();
        }
        FrontPanel?.SetActive(true);
        BackPanel?.SetActive(false);
    }

    /// <summary>Fills the front from "instructions"; with fewer than three slices the card keeps its scene texts.</summary>
    public void LoadData()
    {
        if (_gameController == null) return;
        _gameController.GetSlicedTesk(TeskCode, out var slices);
        if (slices.Length < 3) return;
        if (Title != null) Title.Text = slices[0];
        if (Content != null) Content.Text = slices[1];
        if (Materials != null) Materials.Text = slices[2];
    }

    public void HardMoveTo(Vector2 position) => SetAnchoredPosition(position);

    public void MoveXTo(float x, Callbacks.OnComplete onComplete)
    {
        Card.TweenAnchoredX(x, MoveTime).SetTarget(Node).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>Turns the card over to its back, centres it at the back's size, then lays out the steps.</summary>
    public void Flip(Callbacks.OnComplete? onComplete = null)
    {
        Transform.TweenScaleX(0f, TurnTime).SetTarget(Node).OnComplete(() =>
        {
            Elements(false);
            if (Img != null) Img.Picture = BackFace;
            BackPanel?.SetActive(true);
            FrontPanel?.SetActive(false);
            Transform.TweenScaleX(1f, TurnTime).SetTarget(Node).OnComplete(() =>
            {
                var size = BackFace != null ? new Vector2(BackFace.Width, BackFace.Height) : Card.SizeDelta;
                Card.TweenAnchoredX(0f, GrowTime).SetTarget(Node);
                Card.TweenSize(size, GrowTime).SetTarget(Node).OnComplete(() =>
                {
                    Elements(true);
                    Procedure?.Show();
                    onComplete?.Invoke();
                });
            });
        });
    }

    /// <summary>The card as <see cref="Flip"/> leaves it, at once (a lesson opened at a later panel).</summary>
    public void TurnNow()
    {
        Elements(true);
        if (Img != null) Img.Picture = BackFace;
        BackPanel?.SetActive(true);
        FrontPanel?.SetActive(false);
        Transform.LocalScale = Vector3.One;
        if (BackFace != null) Card.SizeDelta = new Vector2(BackFace.Width, BackFace.Height);
        Card.AnchoredX = 0;
        if (Procedure != null && Procedure.Node.ChildCount == 0) Procedure.Show();
    }

    public void Elements(bool active)
    {
        foreach (var e in HideElements) e?.SetActive(active);
    }

    /// <summary>Shrinks the card to nothing.</summary>
    public void Disappear(Callbacks.OnComplete? onComplete = null)
    {
        Transform.TweenScale(0f, DisappearTime).SetEase(Ease.OutSine).SetTarget(Node).OnComplete(() => onComplete?.Invoke());
    }

    UiRect Card => _rectTransform ?? Node.Rect!;
}
