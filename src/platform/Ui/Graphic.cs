using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>
/// Something drawn on a canvas: it emits quads into the frame's draw list during the draw pass, in
/// sibling order, parents before children. Its colour is multiplied by the fade of canvas groups above it
/// and by the look its widget gives it (pressed, disabled…), which never overwrites <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.White;
    internal Color _stateTint = Color.White;   // set by the widget using this graphic
    internal float _shownAlpha = 1f;          // a toggle's mark fades this, not the colour

    public Color Color { get => _color; set => _color = value; }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => _color.A; set => _color = _color with { A = value }; }

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The multiplier its widget's state applies (white when no widget drives it).</summary>
    public Color StateTint => _stateTint;

    /// <summary>Adds this graphic's quads; colours passed to the builder are multiplied by the inherited tint.</summary>
    protected internal abstract void Build(QuadBuilder quads);

    /// <summary>Whether a screen point hits the graphic; by default anywhere in its (possibly rotated) rectangle.</summary>
    public virtual bool HitTest(Vector2 screen) => Rect is { } r && r.ContainsWorldPoint(screen);

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => Node.GetInParent<Canvas>();
}

/// <summary>
/// Collects a graphic's quads into the draw list: it maps the graphic's local coordinates to screen pixels,
/// applies the inherited colour and the clip rectangle, and skips what cannot be seen. One is reused for
/// the whole pass.
/// </summary>
public sealed class QuadBuilder
{
    DrawList _list = null!;
    Matrix4x4 _world;
    Color _tint;
    RectF? _clip;

    /// <summary>The node's world matrix (local interface units → screen pixels).</summary>
    public Matrix4x4 World => _world;
    /// <summary>What every colour is multiplied by (groups' fade × the widget state × shown alpha).</summary>
    public Color Tint => _tint;
    /// <summary>The screen rectangle drawing is clipped to, if any mask is above.</summary>
    public RectF? Clip => _clip;
    /// <summary>The canvas scale (screen pixels per unit), for graphics that pick pixel-sized detail.</summary>
    public float Scale { get; private set; } = 1f;

    internal void Begin(DrawList list, in Matrix4x4 world, Color tint, RectF? clip, float scale)
    {
        _list = list; _world = world; _tint = tint; _clip = clip; Scale = scale;
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>An axis-aligned rectangle in local units with the picture area uv = (u0, v0, u1, v1), v down.</summary>
    public void AddLocalRect(float x0, float y0, float x1, float y1, Color color, Picture? picture, Vector4 uv)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var c = Multiply(color, _tint);
        if (c.A <= 0f) return;
        var q = new DrawQuad
        {
            P0 = Map(x0, y0), P1 = Map(x0, y1), P2 = Map(x1, y1), P3 = Map(x1, y0),
            T0 = new(uv.X, uv.W), T1 = new(uv.X, uv.Y), T2 = new(uv.Z, uv.Y), T3 = new(uv.Z, uv.W),
            Color = c, Picture = picture, Clip = _clip,
        };
        if (_clip is RectF clip && !Touches(q, clip)) return;
        _list.Add(q);
    }

    /// <summary>A quad of any shape in local units (corners bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddLocalQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color color, Picture? picture)
    {
        var c = Multiply(color, _tint);
        if (c.A <= 0f) return;
        var q = new DrawQuad
        {
            P0 = Map(p0.X, p0.Y), P1 = Map(p1.X, p1.Y), P2 = Map(p2.X, p2.Y), P3 = Map(p3.X, p3.Y),
            T0 = t0, T1 = t1, T2 = t2, T3 = t3, Color = c, Picture = picture, Clip = _clip,
        };
        if (_clip is RectF clip && !Touches(q, clip)) return;
        _list.Add(q);
    }

    /// <summary>A quad already in screen pixels (the tint and clip still apply).</summary>
    public void AddScreenQuad(DrawQuad q)
    {
        q.Color = Multiply(q.Color, _tint);
        if (q.Color.A <= 0f) return;
        q.Clip = q.Clip is RectF own && _clip is RectF c ? own.Intersect(c) : q.Clip ?? _clip;
        if (q.Clip is RectF clip && !Touches(q, clip)) return;
        _list.Add(q);
    }

    Vector2 Map(float x, float y)
    {
        // Transform of (x, y, 0) by the world matrix, without building a Vector3.
        ref readonly var m = ref _world;
        return new Vector2(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
    }

    static bool Touches(in DrawQuad q, RectF clip)
    {
        float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        float x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        float y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        return x1 > clip.XMin && x0 < clip.XMax && y1 > clip.YMin && y0 < clip.YMax;
    }
}
