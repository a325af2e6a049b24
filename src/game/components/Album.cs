using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// A page to decorate with stickers: pressing a palette entry makes a copy that follows the finger, a
/// release over the page keeps it, anywhere else throws it away. Subclasses react to the count in <see cref="OnDrop"/>.
/// </summary>
public abstract class Album : AnimatedPanel
{
    public UiRect? _frame;
    public Node? _parent;
    public Node? _currentDrag;
    public int _stickerCount;
    public bool _canDrag = true;
    public bool Dragging;

    public abstract void OnDrop();

    /// <summary>Stickers lying on the page between gestures.</summary>
    public int StickerCount => _stickerCount;

    public void Drag(Picture? sprite)
    {
        if (!_canDrag) return;
        var go = new Node("Sticker", _parent ?? Node, ui: true);
        var image = go.Add<Image>();
        go.Add<Sticker>();
        SetCurrent(go, false);
        image.Picture = sprite;
        image.SetNativeSize();
    }

    public void Drag(Node go)
    {
        if (!_canDrag) return;
        var copy = go.CopyUnder(_parent ?? Node);
        copy.Get<ComplexSticker>()?.DestroySelf();
        copy.Transform.LocalScale = Vector3.One;
        copy.Add<Sticker>();
        SetCurrent(copy, false);
    }

    public void SetCurrent(Node go, bool attached = true)
    {
        Dragging = true;
        _currentDrag = go;
        if (attached) _stickerCount--;
        go.SetParent(_parent ?? Node, keepWorld: true);
        Utils.MakeTheYoungestChild(go);
    }

    protected override double NextChange
    {
        get
        {
            if (!_currentDrag.Exists()) return Due.Never;
            var input = Game.Input;
            bool turning = input.KeyHeld(Key.Right) || input.KeyHeld(Key.Left) || input.KeyHeld(Key.Down) || input.KeyHeld(Key.Up);
            return Dragging || turning ? Due.Now : Due.Never;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_currentDrag.Exists()) return;
        if (Dragging)
        {
            var p = Game.Input.PointerPosition;
            _currentDrag!.Transform.Position = new Vector3(p.X, p.Y, 0);
        }
        var input = Game.Input;
        if (input.KeyHeld(Key.Right)) RotateDrag(1);
        if (input.KeyHeld(Key.Left)) RotateDrag(-1);
        if (input.KeyHeld(Key.Down)) ScaleDrag(-1);
        if (input.KeyHeld(Key.Up)) ScaleDrag(1);
    }

    public void RotateDrag(int sense)
    {
        if (!_currentDrag.Exists()) return;
        _currentDrag!.Transform.Rotate(new Vector3(0, 0, Game.Clock.Delta * sense * -150f));
    }

    public void ScaleDrag(int sense)
    {
        if (!_currentDrag.Exists()) return;
        var t = _currentDrag!.Transform;
        float s = Math.Clamp(t.LocalScale.X + sense * 0.1f, 0.5f, 3f);
        // Rounded so that sums of tenths do not drift away from the limits.
        t.LocalScale = new Vector3(MathF.Round(s * 1000f) / 1000f);
    }

    public void Drop()
    {
        if (!Dragging) return;
        Dragging = false;
        if (!_currentDrag.Exists()) return;
        var sticker = _currentDrag!;
        // The normalised rectangle: a sticker turned past a quarter turn still lies where it lies.
        if (sticker.Rect != null && _frame != null && Utils.Overlaps(sticker.Rect, _frame)) _stickerCount++;
        else
        {
            sticker.Destroy();
            _currentDrag = null;
        }
        OnDrop();
    }
}

/// <summary>A palette entry that is one picture.</summary>
public class StickerSource : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Album? Manager;

    protected override void OnCreate()
    {
        base.OnCreate();
        Manager = Node.GetInParent<Album>();
    }

    public void OnPointerDown(PointerEvent e) => Manager?.Drag(Get<Image>()?.Picture);

    public void OnPointerUp(PointerEvent e) => Manager?.Drop();
}

/// <summary>A palette entry that is a whole composed element (for example a label with fields); the placed
/// copy can be typed into, the palette entry cannot.</summary>
public class ComplexSticker : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Album? Manager;
    public InputField[] Fields = Array.Empty<InputField>();

    protected override void OnCreate()
    {
        base.OnCreate();
        Manager = Node.GetInParent<Album>();
        Fields = Node.GetAllInChildren<InputField>(includeInactive: true);
        FieldsInteraction(false);
    }

    public void FieldsInteraction(bool on)
    {
        foreach (var f in Fields) if (f.Exists()) f.Enabled = on;
    }

    public void OnPointerDown(PointerEvent e) => Manager?.Drag(Node);

    public void OnPointerUp(PointerEvent e) => Manager?.Drop();

    protected override void OnDestroyed()
    {
        FieldsInteraction(true);
        base.OnDestroyed();
    }
}

/// <summary>Added to every sticker on the page, so it can be picked up again.</summary>
public class Sticker : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    Album? Owner => Node.GetInParent<Album>();

    public void OnPointerDown(PointerEvent e) => Owner?.SetCurrent(Node, true);

    public void OnPointerUp(PointerEvent e) => Owner?.Drop();
}
