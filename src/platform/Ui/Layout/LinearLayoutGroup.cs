/*
 * Measures a run of children and then places them, one axis at a time, with one code path for rows
 * and columns. The base class calls Calculate first, which stores one entry per child and returns
 * the group's own total; Arrange then reads both. The stored sizes run parallel to the collected
 * children, so the two must be refilled together. Along the stacking axis sizes add up, while
 * across it the largest child decides.
 */
namespace Vorlek.Platform.Ui;

/// <summary>
/// Lays its children out one after another, in a row (<see cref="HorizontalLayoutGroup"/>) or a column
/// from the top down (<see cref="VerticalLayoutGroup"/>).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true, _reverse;
    // Sizes of the children as the group uses them, per axis, in child order.
    readonly List<LayoutSizes> _childSizesX = new(), _childSizesY = new();
    List<LayoutSizes> ChildSizesOf(int axis) => axis == 0 ? _childSizesX : _childSizesY;

    protected abstract bool IsVertical { get; }

    /// <summary>Space between neighbouring children.</summary>
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetDirty(); } } }
    /// <summary>Children take the width the layout gives them (from their layout sizes) instead of keeping their own.</summary>
    public bool ControlChildWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; SetDirty(); } } }
    public bool ControlChildHeight { get => _controlHeight; set { if (_controlHeight != value) { _controlHeight = value; SetDirty(); } } }
    /// <summary>Children share the spare width as if each were flexible (at least 1).</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { if (_expandWidth != value) { _expandWidth = value; SetDirty(); } } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { if (_expandHeight != value) { _expandHeight = value; SetDirty(); } } }
    /// <summary>The last child comes first (at the left, or at the top).</summary>
    public bool ReverseArrangement { get => _reverse; set { if (_reverse != value) { _reverse = value; SetDirty(); } } }

    /// <summary>
    /// A SizeFitter on a child asks this and skips the axis when it is true, so that only the group
    /// writes that size.
    /// </summary>
    public override bool ControlsChildSize(int axis) => axis == 0 ? _controlWidth : _controlHeight;

    /// <summary>
    /// A child that isn't controlled reports its current size as both minimum and preferred, so its
    /// slot can't shrink below it. Forced expansion then widens the slot, not the child.
    /// </summary>
    LayoutSizes ChildSizes(UiRect child, int axis)
    {
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        LayoutSizes s;
        if (control) s = LayoutQuery.Sizes(child.Node, axis);
        else { float own = Axis(child.Size, axis); s = new LayoutSizes(own, own, 0); }
        if (expand && s.Flexible < 1) s = s with { Flexible = 1 };
        return s;
    }

    /// <summary>
    /// True for a column's width (axis 0) and a row's height (axis 1).
    /// </summary>
    bool AlongOtherAxis(int axis) => IsVertical != (axis == 1);

    protected override LayoutSizes Calculate(int axis)
    {
        float pad = PaddingOnAxis(axis);
        bool across = AlongOtherAxis(axis);
        float min = pad, pref = pad, flex = 0;
        var sizes = ChildSizesOf(axis);
        sizes.Clear();
        foreach (var c in _children)
        {
            var s = ChildSizes(c, axis);
            sizes.Add(s);
            if (across)
            {
                min = MathF.Max(s.Min + pad, min);
                pref = MathF.Max(s.Preferred + pad, pref);
                flex = MathF.Max(s.Flexible, flex);
            }
            else
            {
                min += s.Min + _spacing;
                pref += s.Preferred + _spacing;
                flex += s.Flexible;
            }
        }
        // The loop adds a gap after each child, one too many: three children of 50 with spacing 10
        // reach 180, and 170 remains. An empty group has no gap to take back.
        if (!across && _children.Count > 0) { min -= _spacing; pref -= _spacing; }
        return new LayoutSizes(min, MathF.Max(min, pref), flex);
    }

    /// <summary>
    /// Without these, a child whose preferred size changed while its rectangle didn't would not
    /// trigger a new arrangement.
    /// </summary>
    protected override void AddInputs(int axis, List<float> into)
    {
        foreach (var s in ChildSizesOf(axis)) { into.Add(s.Min); into.Add(s.Preferred); into.Add(s.Flexible); }
    }

    protected override void Arrange(int axis)
    {
        var sizes = ChildSizesOf(axis);
        float size = Axis(Rect!.Size, axis);
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        float align = AlignmentOnAxis(axis);
        int n = _children.Count;

        if (AlongOtherAxis(axis))
        {
            float inner = size - PaddingOnAxis(axis);
            for (int i = 0; i < n; i++)
            {
                var c = _children[i]; var s = sizes[i];
                // With inner 180, minimum 20 and preferred 100, a rigid child gets 100 and a
                // flexible one 180. A minimum above the inner size wins, and the child overflows.
                float required = Clamp(inner, s.Min, s.Flexible > 0 ? size : s.Preferred);
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - Axis(c.Size, axis)) * align);
            }
            return;
        }

        var total = _sizes[axis];
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - total.Preferred;
        if (surplus > 0)
        {
            // StartOffset adds the padding itself, so it is taken out here.
            if (total.Flexible == 0) pos = StartOffset(axis, total.Preferred - PaddingOnAxis(axis));
            else flexMultiplier = surplus / total.Flexible;
        }
        float minToPref = 0;
        // Size 150 between minimum 100 and preferred 200 gives 0.5. The test avoids dividing by
        // zero.
        if (total.Min != total.Preferred) minToPref = Math.Clamp((size - total.Min) / (total.Preferred - total.Min), 0, 1);

        for (int k = 0; k < n; k++)
        {
            // Only the visiting order flips; child and sizes still share one index.
            int i = _reverse ? n - 1 - k : k;
            var c = _children[i]; var s = sizes[i];
            float childSize = s.Min + (s.Preferred - s.Min) * minToPref + s.Flexible * flexMultiplier;
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - Axis(c.Size, axis)) * align);
            // Advances by the slot, which can be larger than an uncontrolled child.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one below the other, the first at the top.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
