using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>
/// The root of a screen interface. Its rectangle always covers the whole screen: it measures
/// ScreenSize / Scale reference units and is scaled by Scale, so world units of its subtree
/// are screen pixels (y-up, origin bottom-left) while its children are laid out in reference units.
/// A canvas below another canvas is part of that one's drawing unless it keeps its own sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    Vector2 _referenceSize = new(1920, 1080);
    float _match = 0.5f;
    int _sortOrder;
    internal bool _ownSortOrder;
    internal long _enableSeq;

    /// <summary>The size the interface is designed for.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            _referenceSize = value;
            Refresh();
        }
    }

    /// <summary>0 scales with the width, 1 with the height, in between a blend of the two (in log space,
    /// so 0.5 on a screen twice as wide and equally tall as the reference gives √2).</summary>
    public float MatchHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Canvases with a higher order are drawn later (on top) and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (Node != null) UiSystem.Of(Node.Engine).CanvasOrderChanged(); }
    }

    /// <summary>For a canvas below another one: draw it at its own sort order instead of in its parent's
    /// order (lists that open over everything). Root canvases always sort by their own order.</summary>
    public bool OwnSortOrder
    {
        get => _ownSortOrder;
        set { _ownSortOrder = value; if (Node != null) UiSystem.Of(Node.Engine).CanvasOrderChanged(); }
    }

    /// <summary>Placed in the 3D world instead of over the screen: its rectangle keeps the size and place it was
    /// given (units of its own plane, scaled and placed by its node and the nodes above it), the world draws it
    /// and hit-tests it through the camera.</summary>
    public bool WorldSpace
    {
        get => _worldSpace;
        set { _worldSpace = value; if (Node != null) UiSystem.Of(Node.Engine).CanvasOrderChanged(); }
    }
    bool _worldSpace;

    /// <summary>Screen pixels per reference unit, as last computed.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>True when no canvas is above this one: it sizes itself to the screen.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Node.Parent; p != null; p = p.Parent)
                if (p.Get<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Drawn and hit in its own slot of the canvas order.</summary>
    internal bool DrawsSeparately => (IsRoot || _ownSortOrder) && !_worldSpace;

    /// <summary>The scale for a screen size: a blend of the width and height ratios in log space.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnCreate()
    {
        if (Rect == null) throw new InvalidOperationException("a canvas needs an interface node (new Node(name, ui: true))");
    }

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Node.Engine).Register(this);
        Refresh();
    }

    protected internal override void OnDisabled() => UiSystem.Of(Node.Engine).Unregister(this);

    void Refresh()
    {
        if (Node != null && !IsDestroyed && Rect != null) FitToScreen(Node.Engine.ScreenSize);
    }

    /// <summary>Sizes and places a root canvas over the screen; nested canvases are left to their parent.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        var r = Rect!;
        if (_worldSpace) { Scale = 1f; return; }
        if (!IsRoot) { Scale = ParentScale(); return; }
        float s = ComputeScale(screen, _referenceSize, _match);
        Scale = s;
        var size = screen / s;
        // Only write when something changed: writing marks the whole subtree's transforms dirty.
        if (r.AnchorMin != Vector2.Zero) r.AnchorMin = Vector2.Zero;
        if (r.AnchorMax != Vector2.Zero) r.AnchorMax = Vector2.Zero;
        if (r.Pivot != new Vector2(0.5f, 0.5f)) r.Pivot = new Vector2(0.5f, 0.5f);
        if (r.SizeDelta != size) r.SizeDelta = size;
        var parent = Node.Parent?.Transform;
        if (parent == null)
        {
            if (r.LocalRotation != Quaternion.Identity) r.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1);
            if (r.LocalScale != scale) r.LocalScale = scale;
            if (r.AnchoredPosition != screen / 2) r.AnchoredPosition = screen / 2;
        }
        else
        {
            // Under a plain node (a scene's holder): undo the parent's placement.
            var ps = parent.LossyScale;
            var scale = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1 / (ps.Z == 0 ? 1 : ps.Z));
            if (Vector3.DistanceSquared(r.LocalScale, scale) > 1e-10f) r.LocalScale = scale;
            if (r.Rotation != Quaternion.Identity) r.Rotation = Quaternion.Identity;
            var centre = new Vector3(screen / 2, 0);
            if (Vector3.DistanceSquared(r.Position, centre) > 1e-8f) r.Position = centre;
        }
    }

    float ParentScale()
    {
        for (var p = Node.Parent; p != null; p = p.Parent)
            if (p.Get<Canvas>() is { } c) return c.Scale;
        return 1f;
    }

    /// <summary>From screen pixels to canvas units (reference units from the canvas's bottom-left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var p = Rect!.InverseTransformPoint(new Vector3(screen, 0));
        var r = Rect.LocalRect;
        return new Vector2(p.X - r.XMin, p.Y - r.YMin);
    }

    /// <summary>From canvas units (bottom-left origin) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var r = Rect!.LocalRect;
        var p = Rect.TransformPoint(new Vector3(canvas.X + r.XMin, canvas.Y + r.YMin, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The canvas size in reference units.</summary>
    public Vector2 Size => Rect!.Size;

    /// <summary>Makes a root interface node with a full-screen canvas (built steps run as usual).</summary>
    public static Canvas CreateRoot(string name = "Canvas", int sortOrder = 0, float matchHeight = 0.5f, Node? parent = null)
    {
        var node = new Node(name, parent, ui: true);
        var c = node.Add<Canvas>();
        c._sortOrder = sortOrder;
        c._match = Math.Clamp(matchHeight, 0f, 1f);
        c.Refresh();
        if (c.IsActiveAndEnabled) UiSystem.Of(node.Engine).CanvasOrderChanged();
        return c;
    }
}
