namespace Vorlek.Platform.Ui;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own rectangle to what its content asks for: the layout sizes of the node itself (a text's
/// preferred height, a layout group's preferred size). A parent group that sizes its children wins over it
/// on that axis.
/// </summary>
public sealed class SizeFitter : Behaviour
{
    FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set => _horizontal = value; }
    public FitMode VerticalFit { get => _vertical; set => _vertical = value; }

    protected internal override void OnEnabled() => LayoutSystem.Install(Node.Engine).Register(this);
    protected internal override void OnDisabled() => LayoutSystem.Of(Node.Engine)?.Unregister(this);
    protected internal override void OnDestroyed() => LayoutSystem.Of(Node.Engine)?.Unregister(this);

    /// <summary>Sets the size along one axis now (the layout pass calls it once the node's content is measured).</summary>
    internal void Apply(int axis)
    {
        var rect = Rect;
        var mode = axis == 0 ? _horizontal : _vertical;
        if (rect == null || mode == FitMode.Unconstrained || SizedByParent(axis)) return;
        var sizes = LayoutQuery.Sizes(Node, axis);
        float size = mode == FitMode.MinSize ? sizes.Min : sizes.Preferred;
        float now = axis == 0 ? rect.Size.X : rect.Size.Y;
        if (MathF.Abs(now - size) > 1e-3f) rect.SetSizeWithCurrentAnchors(axis, size);
    }

    bool SizedByParent(int axis)
    {
        var parent = Node.Parent;
        if (parent == null || LayoutQuery.IsIgnored(Node)) return false;
        var g = parent.Get<LayoutGroup>();
        return g != null && g.IsActiveAndEnabled && g.ControlsChildSize(axis);
    }
}
