using System.Numerics;

namespace Vorlek.Platform.Ui;

public enum ScrollMovement
{
    /// <summary>The content can go anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges while dragged and springs back when let go.</summary>
    Elastic,
    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scrolling area: a <see cref="Content"/> rectangle moved inside a <see cref="Viewport"/> (which clips it;
/// give the viewport node a rectangle mask for the drawing and the hits) by dragging, by the wheel or by
/// setting the normalised position. Normalised positions run from 0 (left, bottom) to 1 (right, top).
/// Content smaller than the viewport rests at the top-left.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UiRect? Content;
    /// <summary>The visible area; its own rectangle when not set.</summary>
    public UiRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes (roughly) to spring back into its bounds.</summary>
    public float Elasticity = 0.1f;
    /// <summary>The content keeps gliding after a drag, slowing down by <see cref="DecelerationRate"/> per second.</summary>
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    /// <summary>Interface units moved per wheel step.</summary>
    public float ScrollSensitivity = 50f;

    /// <summary>Raised with the normalised position on frames in which the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public Vector2 Velocity { get; set; }

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;
    public bool IsDragging { get; private set; }

    Vector2 _pointerStart, _contentStart, _lastPosition;
    bool _hasLast;

    public UiRect ViewRect => Viewport ?? Rect!;

    // ---- geometry, in the space of the content's parent (where its anchored position lives) ----

    Transform ContentParent => Content!.Node.Parent?.Transform ?? Content!;

    (Vector2 min, Vector2 max) ViewBounds()
    {
        var view = ViewRect;
        var parent = ContentParent;
        if (ReferenceEquals(view, parent))
        {
            var r = view.LocalRect;
            return (r.Min, r.Min + r.Size);
        }
        Span<Vector3> c = stackalloc Vector3[4];
        view.GetWorldCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in c)
        {
            var p = parent.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    (Vector2 min, Vector2 max) ContentBounds()
    {
        var c = Content!;
        var lp = c.LocalPosition;
        var scale = new Vector2(c.LocalScale.X, c.LocalScale.Y);
        var r = c.LocalRect;
        var a = new Vector2(lp.X, lp.Y) + r.Min * scale;
        var b = new Vector2(lp.X, lp.Y) + (r.Min + r.Size) * scale;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 With(Vector2 v, int axis, float f) => axis == 0 ? v with { X = f } : v with { Y = f };
    bool Scrolls(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>How far the content must move (per axis) to be back in its bounds if it were shifted by <paramref name="delta"/>.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (Content == null) return Vector2.Zero;
        var (vMin, vMax) = ViewBounds();
        var (cMin, cMax) = ContentBounds();
        cMin += delta; cMax += delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Scrolls(axis)) continue;
            float viewSize = Get(vMax, axis) - Get(vMin, axis);
            float contentSize = Get(cMax, axis) - Get(cMin, axis);
            float o;
            if (contentSize <= viewSize)
                o = axis == 0 ? Get(vMin, 0) - Get(cMin, 0) : Get(vMax, 1) - Get(cMax, 1);   // rest at the top-left
            else if (Get(cMin, axis) > Get(vMin, axis)) o = Get(vMin, axis) - Get(cMin, axis);
            else if (Get(cMax, axis) < Get(vMax, axis)) o = Get(vMax, axis) - Get(cMax, axis);
            else o = 0;
            offset = With(offset, axis, o);
        }
        return offset;
    }

    // ---- normalised position ----

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    float GetNormalized(int axis)
    {
        if (Content == null) return axis == 1 ? 1 : 0;
        var (vMin, vMax) = ViewBounds();
        var (cMin, cMax) = ContentBounds();
        float hidden = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        if (hidden <= 0) return axis == 1 ? 1 : 0;
        return (Get(vMin, axis) - Get(cMin, axis)) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || float.IsNaN(value)) return;
        if (Movement == ScrollMovement.Clamped) value = Math.Clamp(value, 0, 1);
        var (vMin, vMax) = ViewBounds();
        var (cMin, cMax) = ContentBounds();
        float contentSize = Get(cMax, axis) - Get(cMin, axis);
        float hidden = contentSize - (Get(vMax, axis) - Get(vMin, axis));
        float targetMin = hidden <= 0
            ? (axis == 0 ? Get(vMin, 0) : Get(vMax, 1) - contentSize)
            : Get(vMin, axis) - value * hidden;
        float delta = targetMin - Get(cMin, axis);
        if (delta == 0) return;
        Content.AnchoredPosition = With(Content.AnchoredPosition, axis, Get(Content.AnchoredPosition, axis) + delta);
        Velocity = With(Velocity, axis, 0);
    }

    // ---- pointer ----

    Vector2 ToParentLocal(Vector2 screen)
    {
        var p = ContentParent.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = ToParentLocal(e.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || !IsActiveAndEnabled || Content == null) return;
        var now = Content.AnchoredPosition;
        var target = _contentStart + (ToParentLocal(e.Position) - _pointerStart);
        if (!Horizontal) target.X = now.X;
        if (!Vertical) target.Y = now.Y;
        if (Movement != ScrollMovement.Unrestricted)
        {
            var offset = Offset(target - now);
            target += offset;
            if (Movement == ScrollMovement.Elastic)
            {
                var (vMin, vMax) = ViewBounds();
                var viewSize = vMax - vMin;
                if (offset.X != 0) target.X -= RubberDelta(offset.X, viewSize.X);
                if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }
        Content.AnchoredPosition = target;
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // Wheel up shows what is above: the content goes down.
        var delta = new Vector2(e.ScrollDelta.X, -e.ScrollDelta.Y);
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var target = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement != ScrollMovement.Unrestricted) target += Offset(target - Content.AnchoredPosition);
        Content.AnchoredPosition = target;
        Velocity = Vector2.Zero;
        e.Used = true;
    }

    /// <summary>Pulled past an edge by <paramref name="over"/>, the content follows less and less.</summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    // ---- every frame: glide, spring back, clamp ----

    protected internal override double NextChange
    {
        get
        {
            if (Content == null) return Due.Never;
            if (IsDragging || Velocity != Vector2.Zero || (_hasLast && Content.AnchoredPosition != _lastPosition)) return Due.Now;
            var offset = Offset(Vector2.Zero);
            return offset != Vector2.Zero && Movement != ScrollMovement.Unrestricted ? Due.Now : Due.Never;
        }
    }

    protected internal override void OnFrame()
    {
        if (Content == null) return;
        float dt = DeltaTime;
        var pos = Content.AnchoredPosition;
        if (!IsDragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Get(offset, axis), speed = Get(v, axis), p = Get(pos, axis);
                if (Movement == ScrollMovement.Elastic && o != 0)
                {
                    float target = p + o;
                    p = SmoothDamp(p, target, ref speed, Elasticity, dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; speed = 0; }
                }
                else if (Inertia && speed != 0)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                pos = With(pos, axis, p);
                v = With(v, axis, speed);
            }
            if (Movement == ScrollMovement.Clamped)
            {
                var back = Offset(pos - Content.AnchoredPosition);
                pos += back;
                if (back.X != 0) v.X = 0;
                if (back.Y != 0) v.Y = 0;
            }
            Velocity = v;
            if (pos != Content.AnchoredPosition) Content.AnchoredPosition = pos;
        }
        if (IsDragging && Inertia && dt > 0 && _hasLast)
            Velocity = Vector2.Lerp(Velocity, (pos - _lastPosition) / dt, MathF.Min(1, dt * 10));
        if (_hasLast && pos != _lastPosition) ValueChanged?.Invoke(NormalizedPosition);
        _lastPosition = pos;
        _hasLast = true;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    protected internal override void OnDisabled() { IsDragging = false; Velocity = Vector2.Zero; }

    // ---- building ----

    /// <summary>
    /// Builds the usual tree under <paramref name="parent"/>: the scroll view (stretched over the parent), its
    /// child "Viewport" (stretched; add the mask there) and the viewport's child "Content", anchored to the top
    /// for a vertical list (full width, height 0), to the left for a horizontal one, to the top-left for both.
    /// </summary>
    public static ScrollView Create(Node parent, string name = "Scroll View", bool horizontal = false, bool vertical = true)
    {
        var root = new Node(name, parent, ui: true);
        root.Rect!.Stretch();
        var viewport = new Node("Viewport", root, ui: true);
        viewport.Rect!.Stretch();
        viewport.Add<RectMask>();
        // An invisible surface so a drag can start on empty space between the items.
        var surface = viewport.Add<Image>();
        surface.Color = new Color(1, 1, 1, 0);
        var content = new Node("Content", viewport, ui: true).Rect!;
        if (vertical && !horizontal)
        {
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        }
        else if (horizontal && !vertical)
        {
            content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        }
        else
        {
            content.AnchorMin = content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 1);
        }
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var s = root.Add<ScrollView>();
        s.Content = content;
        s.Viewport = viewport.Rect;
        s.Horizontal = horizontal;
        s.Vertical = vertical;
        return s;
    }
}

/// <summary>Tweens of a scroll view's normalised position (default curve: quadratic ease-out).</summary>
public static class ScrollTweens
{
    public static Tween TweenVerticalNormalizedPosition(this ScrollView s, float to, float duration) =>
        Tween.To(() => s.VerticalNormalizedPosition, v => s.VerticalNormalizedPosition = v, to, duration).SetTarget(s.Node);

    public static Tween TweenHorizontalNormalizedPosition(this ScrollView s, float to, float duration) =>
        Tween.To(() => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, to, duration).SetTarget(s.Node);

    public static Tween TweenNormalizedPosition(this ScrollView s, Vector2 to, float duration) =>
        Tween.To(() => s.NormalizedPosition, v => s.NormalizedPosition = v, to, duration).SetTarget(s.Node);
}
