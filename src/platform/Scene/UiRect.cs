using System.Numerics;

namespace Vorlek.Platform;

/// <summary>
/// The rectangle of an interface element: anchors (fractions of the parent rectangle), pivot,
/// anchored position (pivot relative to the anchor point) and size delta. Units are y-up.
/// </summary>
public sealed class UiRect : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    float _z;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    public float AnchoredX { get => _anchoredPosition.X; set => AnchoredPosition = _anchoredPosition with { X = value }; }
    public float AnchoredY { get => _anchoredPosition.Y; set => AnchoredPosition = _anchoredPosition with { Y = value }; }

    UiRect? ParentRect => Node.Parent?.Transform as UiRect;

    /// <summary>The size of the rectangle after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            var parentSize = p?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.LocalRect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + anchor * pr.Size;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference() + _anchoredPosition;
            return new Vector3(r, _z);
        }
        set
        {
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.X, value.Y) - r;
            _z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets the full size keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Pivot-relative offset that leaves exactly the requested insets.
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        MarkDirty();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed");
        var r = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the four world corners (screen pixels for screen canvases).</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return RectF.Bounding(c);
        }
    }

    /// <summary>The axis-aligned bounds of the four corners carried by <paramref name="toSpace"/> after the world matrix.</summary>
    public RectF BoundsIn(in Matrix4x4 toSpace)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        for (int i = 0; i < 4; i++) c[i] = Vector3.Transform(c[i], toSpace);
        return RectF.Bounding(c);
    }

    /// <summary>Whether a world point lies inside the (possibly rotated) rectangle as it is drawn: the screen
    /// looks straight down z, so a rectangle tilted about x or y is hit where its foreshortened picture is.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!TryLocalPointUnder(world, out var p)) return false;
        var r = LocalRect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>The point of the rectangle's own plane (local units) that is drawn at a world point; false when the
    /// plane is seen edge-on. Drawing drops z, so this solves the x and y rows of the world matrix for z = 0.</summary>
    public bool TryLocalPointUnder(Vector2 world, out Vector2 local)
    {
        var m = WorldMatrix;
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        // Edge-on (or nearly): the drawn area is a line, whatever the rectangle's size.
        float axes = MathF.Sqrt((m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13) * (m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23));
        if (MathF.Abs(det) <= 1e-5f * axes) { local = default; return false; }
        float x = world.X - m.M41, y = world.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is UiRect s)
        {
            _anchorMin = s._anchorMin; _anchorMax = s._anchorMax; _pivot = s._pivot;
            _anchoredPosition = s._anchoredPosition; _sizeDelta = s._sizeDelta; _z = s._z;
        }
    }
}
