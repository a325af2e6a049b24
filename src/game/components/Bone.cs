
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>Drag an item onto an animated character, who then plays its animation and lets the lesson go on.</summary>
public class Bone : DragItem
{
    public AnimatedImage? Target;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Target?.Rect is UiRect tr) tr.AnchoredPosition = new Vector2(-350, 0);
        _gameController?.ShowDialog("bonedialog");
    }

    public override void OnDrag(PointerEvent e)
    {
        if (CanDrag) base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (!_isDragging) return;
        base.OnEndDrag(e);
        if (Target?.Rect is not UiRect tr || Rect == null || !Overlaps(tr))
        {
            ResetPosition();
            return;
        }
        var controller = _gameController;
        Target.Play(() => controller?.Next());
        Hide();
    }
}

