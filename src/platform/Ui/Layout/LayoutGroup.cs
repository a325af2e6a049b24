using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Where children sit when they take less room than the group has.</summary>
public enum ChildAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Places (and optionally sizes) the active children of its rectangle. Children get their anchors at
/// the group's top-left corner and are placed by anchored position. The group reports the size its
/// children need (plus padding and spacing) as a layout element, so fitters and parent groups can use it.
/// It lays out again only when something it depends on changed (children, their sizes, its own size or
/// settings), so a child moved by hand (a drag) stays where it is until then. Switched off, it leaves
/// every child where it put it.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    LayoutPadding _padding;
    ChildAlignment _alignment = ChildAlignment.UpperLeft;

    public LayoutPadding Padding { get => _padding; set { if (_padding != value) { _padding = value; SetDirty(); } } }
    public ChildAlignment ChildAlignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetDirty(); } } }

    // Sizes per axis (min, preferred, flexible), the query they belong to, and the children they were measured from.
    internal readonly LayoutSizes[] _sizes = new LayoutSizes[2];
    readonly long[] _sizeToken = new long[2];
    bool _hasSizes;
    protected readonly List<UiRect> _children = new();
    readonly bool[] _dirty = { true, true };
    // What the last arrangement of each axis was made from; an equal input gives an equal result.
    // One field per axis, not arrays of lists: copies of a template must not share these lists.
    readonly List<float> _inputsX = new(), _inputsY = new();
    readonly List<UiRect> _inputChildrenX = new(), _inputChildrenY = new();
    readonly List<float> _scratch = new();

    List<float> Inputs(int axis) => axis == 0 ? _inputsX : _inputsY;
    List<UiRect> InputChildren(int axis) => axis == 0 ? _inputChildrenX : _inputChildrenY;

    /// <summary>The children the group arranges, as of its last measure.</summary>
    public IReadOnlyList<UiRect> LaidOutChildren => _children;

    internal bool HasFrozenSizes => _hasSizes;

    /// <summary>Makes the next layout pass arrange the children again even if nothing seems to have changed.</summary>
    public void SetDirty() { _dirty[0] = _dirty[1] = true; }

    protected internal override void OnEnabled()
    {
        SetDirty();
        LayoutSystem.Install(Node.Engine).Register(this);
    }

    protected internal override void OnDisabled() => LayoutSystem.Of(Node.Engine)?.Unregister(this);
    protected internal override void OnDestroyed() => LayoutSystem.Of(Node.Engine)?.Unregister(this);

    // ---- as a layout element ----

    public float MinWidth => Measure(0).Min;
    public float PreferredWidth => Measure(0).Preferred;
    public float FlexibleWidth => Measure(0).Flexible;
    public float MinHeight => Measure(1).Min;
    public float PreferredHeight => Measure(1).Preferred;
    public float FlexibleHeight => Measure(1).Flexible;
    public int LayoutPriority => 0;

    internal LayoutSizes Measure(int axis)
    {
        if (!IsActiveAndEnabled || Rect == null) return _hasSizes ? _sizes[axis] : new LayoutSizes(-1, -1, -1);
        LayoutQuery.Enter();
        try
        {
            if (_sizeToken[axis] != LayoutQuery.Token)
            {
                CollectChildren();
                _sizes[axis] = Calculate(axis);
                _sizeToken[axis] = LayoutQuery.Token;
                _hasSizes = true;
            }
            return _sizes[axis];
        }
        finally { LayoutQuery.Exit(); }
    }

    void CollectChildren()
    {
        _children.Clear();
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
            if (!LayoutQuery.IsIgnored(kids[i])) _children.Add(kids[i].Rect!);
    }

    /// <summary>Measures the children (already collected) along one axis.</summary>
    protected abstract LayoutSizes Calculate(int axis);

    /// <summary>Places and sizes the children along one axis, from the last measure of that axis.</summary>
    protected abstract void Arrange(int axis);

    /// <summary>Whether the group sets its children's size along the axis (their own fitters then step back).</summary>
    public abstract bool ControlsChildSize(int axis);

    /// <summary>Adds what, besides the children's rectangles, the arrangement of an axis depends on.</summary>
    protected virtual void AddInputs(int axis, List<float> into) { }

    /// <summary>Arranges the axis if its inputs changed since the last time (called by the layout pass).</summary>
    internal void ArrangeIfChanged(int axis)
    {
        var rect = Rect;
        if (rect == null) return;
        Measure(axis);
        BuildInputs(axis, _scratch);
        if (!_dirty[axis] && Same(axis)) return;
        Arrange(axis);
        _dirty[axis] = false;
        BuildInputs(axis, Inputs(axis));
        InputChildren(axis).Clear();
        InputChildren(axis).AddRange(_children);
    }

    bool Same(int axis)
    {
        var nodes = InputChildren(axis);
        if (nodes.Count != _children.Count) return false;
        for (int i = 0; i < nodes.Count; i++) if (!ReferenceEquals(nodes[i], _children[i])) return false;
        var a = Inputs(axis);
        if (a.Count != _scratch.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != _scratch[i]) return false;
        return true;
    }

    void BuildInputs(int axis, List<float> into)
    {
        into.Clear();
        var size = Rect!.Size;
        into.Add(size.X); into.Add(size.Y);
        foreach (var c in _children)
        {
            into.Add(Axis(c.Size, axis));
            into.Add(Axis(c.Pivot, axis));
        }
        AddInputs(axis, into);
    }

    // ---- helpers for the arrangements ----

    protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 WithAxis(Vector2 v, int axis, float f) => axis == 0 ? v with { X = f } : v with { Y = f };

    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_alignment % 3) * 0.5f : ((int)_alignment / 3) * 0.5f;

    protected float PaddingOnAxis(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>Where content of the given size (padding excluded) starts, from the left or the top.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + PaddingOnAxis(axis);
        float surplus = Axis(Rect!.Size, axis) - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge,
    /// and sizes it when <paramref name="size"/> is given. Writes only what changes.</summary>
    protected static void SetChildAlongAxis(UiRect child, int axis, float pos, float? size = null)
    {
        float s = size ?? Axis(child.Size, axis);
        float anchor = axis == 0 ? 0 : 1;
        var amin = child.AnchorMin; var amax = child.AnchorMax;
        if (Axis(amin, axis) != anchor) child.AnchorMin = WithAxis(amin, axis, anchor);
        if (Axis(amax, axis) != anchor) child.AnchorMax = WithAxis(amax, axis, anchor);
        if (Axis(child.SizeDelta, axis) != s) child.SizeDelta = WithAxis(child.SizeDelta, axis, s);
        float p = Axis(child.Pivot, axis);
        float ap = axis == 0 ? pos + s * p : -pos - s * (1 - p);
        if (Axis(child.AnchoredPosition, axis) != ap) child.AnchoredPosition = WithAxis(child.AnchoredPosition, axis, ap);
    }

    /// <summary>Clamp that, like the layout maths expects, gives <paramref name="lo"/> when the range is empty and v is below it.</summary>
    protected static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
