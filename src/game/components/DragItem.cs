using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>A draggable element that remembers where it started; panels decide what a release means.</summary>
public class DragItem : UIEntity, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool CanDrag = true;
    public Vector2 InitPosition;
    protected bool _isDragging;

    protected override void OnStart()
    {
        base.OnStart();
        SetPositionAsInitPosition();
    }

    public void SetPositionAsInitPosition()
    {
        if (Rect is UiRect r) InitPosition = r.AnchoredPosition;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (CanDrag) _isDragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_isDragging) return;
        var p = Game.Input.PointerPosition;
        Transform.Position = new Vector3(p.X, p.Y, 0);
    }

    public virtual void OnEndDrag(PointerEvent e) => _isDragging = false;

    public virtual void ResetPosition()
    {
        if (Rect is UiRect r) r.AnchoredPosition = InitPosition;
    }

    /// <summary>Starts or stops a drag from code; returns the new state.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The design names the parameter A.")]
    public bool getDragging(bool A)
    {
        _isDragging = A;
        return A;
    }

    /// <summary>Whether a drag is going on (for tests and panels that look).</summary>
    public bool IsDragging => _isDragging;
}

/// <summary>A word to drag; on release it hands itself to the exercise above it and snaps back.</summary>
public class DragString : DragItem
{
    public string _text = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        SetText(_text);
    }

    public string GetText() => _text;

    public void SetText(string text)
    {
        _text = text ?? "";
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = _text;
    }

    public override void OnDrag(PointerEvent e)
    {
        if (CanDrag) base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (!_isDragging) return;
        _isDragging = false;
        OnDropBeforeReset();
        ResetPosition();
    }

    /// <summary>Runs while the word still stands where it was released, so receivers can test overlaps.</summary>
    public virtual void OnDropBeforeReset() => Node.GetInParent<IDragStringDropeable>()?.Drop(this);
}

/// <summary>A token that reports itself, with the number of its place at creation, to its controller.</summary>
public class DropItem : DragItem
{
    public IDropeable? DropController;
    public int Code = -1;

    protected override void OnCreate()
    {
        base.OnCreate();
        Code = Node.SiblingIndex;
        DropController = Node.GetInParent<IDropeable>();
    }

    public override void OnEndDrag(PointerEvent e)
    {
        _isDragging = false;
        DropController?.Drop(this);
    }

    public int GetCode() => Code;
}

/// <summary>Carries its element under the finger from press to release, drawn above its siblings.</summary>
public class SimpleDrag : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    bool _isDragging;

    public bool IsDragging => _isDragging;

    public void OnPointerDown(PointerEvent e)
    {
        Node.SetAsLastSibling();
        _isDragging = true;
    }

    public void OnPointerUp(PointerEvent e) => _isDragging = false;

    protected override double NextChange => _isDragging ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (!_isDragging) return;
        var p = Game.Input.PointerPosition;
        Transform.Position = new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>A handle that reorders its element vertically among its siblings by dragging it up or down.</summary>
public class DragParent : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? currentTransform;
    public Node? mainContent;
    public Vector3 currentPossition;
    public int totalChild;

    Transform Moved => currentTransform ?? Transform;

    public void OnPointerDown(PointerEvent e)
    {
        currentPossition = Moved.Position;
        mainContent = Moved.Node.Parent;
        totalChild = mainContent?.ChildCount ?? 0;
    }

    public void OnDrag(PointerEvent e)
    {
        var moved = Moved;
        if (mainContent == null) return;
        var p = moved.Position;
        moved.Position = new Vector3(p.X, Game.Input.PointerPosition.Y, p.Z);
        Ordering.SwapPass(moved, mainContent, totalChild, vertical: true, ref currentPossition, from: p);
    }

    public void OnPointerUp(PointerEvent e) => Moved.Position = currentPossition;
}

/// <summary>Drag a word onto the gap of a sentence to reveal the hidden word there.</summary>
public class TwoPointsDrag : DragItem
{
    public TextLabel? Text;
    public UiRect? Target;
    public Node? ContinueButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ContinueButton?.SetActive(false);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        if (!CanDrag) return;
        _isDragging = true;
        Transform.LocalScale = new Vector3(0.5f);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (CanDrag) base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (!_isDragging) return;
        _isDragging = false;
        if (Target != null && Rect != null && Overlaps(Target))
        {
            // The hidden word is written in transparent white; dark green reveals it.
            if (Text != null) Text.Text = Text.Text.Replace("#fff0", "#0C513D");
            _gameController?.PlayFeedback(true);
            ContinueButton?.SetActive(true);
            Hide();
        }
        else
        {
            _gameController?.PlayFeedback(false);
            Transform.LocalScale = Vector3.One;
            ResetPosition();
        }
    }
}
