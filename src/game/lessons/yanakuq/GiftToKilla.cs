using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>Killa walks in and the learner hands her the necklace; she leaves happy, and the card comes back
/// asking for the steps of the necklace in order. The panel ends when they are.</summary>
public class GiftToKilla : Panel, IDropeable
{
    public Instructions? InstructionsPanel;
    public UiRect? Necklace;
    public UiRect? Killa;
    public Picture? HappyKilla;

    public static readonly Vector2 KillaStart = new(-1400, -350);
    public const float KillaX = -700f;
    public const float KillaGoneX = -1400f;

    bool _given;

    /// <summary>True once Killa has taken the gift (a second drop changes nothing).</summary>
    public bool Given => _given;

    protected override void OnCreate()
    {
        base.OnCreate();
        InstructionsPanel = (_gameController as Yanakuq)?.instructions;
        Necklace = Node.FindDeep("Necklace")?.Rect;
        Killa = Node.FindDeep("Killa")?.Rect;
    }

    public override void Show()
    {
        EntityShow();
        if (Necklace != null) Necklace.Transform.LocalScale = Vector3.Zero;
        if (Killa == null) return;
        Killa.AnchoredPosition = KillaStart;
        Killa.TweenAnchoredX(KillaX, 1f).SetTarget(Node).OnComplete(() =>
            Necklace?.Transform.TweenScale(1f, 1f).SetEase(Ease.OutBounce).SetTarget(Node));
    }

    public void Drop(DropItem item)
    {
        // Only the first accepted drop counts: a second one would start the dialogs and the steps again.
        if (_given || item?.Rect == null) return;
        if (Killa == null || !item.Overlaps(Killa))
        {
            item.ResetPosition();
            return;
        }
        _given = true;
        item.CanDrag = false;
        if (Killa.Node.ChildCount > 0)
        {
            item.Node.SetParent(Killa.Node.GetChild(0), keepWorld: false);
            item.Rect.AnchoredPosition = Vector2.Zero;
        }
        if (Killa.Node.ChildCount > 1 && Killa.Node.GetChild(1).Get<Image>() is { } face) face.Picture = HappyKilla;
        Killa.TweenAnchoredX(KillaGoneX, 2f).SetDelay(1f).SetTarget(Node).OnComplete(AfterGift);
    }

    void AfterGift()
    {
        _gameController?.ShowDialog("killacongrats", _ =>
        {
            InstructionsPanel?.Show();
            InstructionsPanel?.ShowOrder();
            _gameController?.ShowDialog("orderrecipe", _ =>
            {
                // Without steps on the card there is nothing to put in order: the lesson goes on.
                if (!HasSomethingToOrder)
                {
                    InstructionsPanel?.Hide();
                    _gameController?.Next();
                    return;
                }
                OrderDrag.CanMove = true;
            });
        });
    }

    bool HasSomethingToOrder => InstructionsPanel?.OrderActivity is { } order && order.Node.ChildCount > 0;

    protected override void OnFrame()
    {
        // The order is checked only once its paragraphs are there: an empty one would count as in order.
        if (!OrderDrag.CanMove || !HasSomethingToOrder || InstructionsPanel == null || !InstructionsPanel.OrderComplete()) return;
        _gameController?.PlayFeedback(true);
        OrderDrag.CanMove = false;
        InstructionsPanel.Hide();
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}
