using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.World;

/// <summary>
/// An orthographic camera in a world: it looks at its node's position and shows <see cref="Size"/> world units
/// above and below it; the width follows the shape of its viewport, which is the screen rectangle of the
/// <see cref="WorldView"/> that shows it (the whole screen while no view does). It does not turn.
/// </summary>
public sealed class Camera2D : Behaviour
{
    /// <summary>Half the height it shows, in world units.</summary>
    public float Size { get; set; } = 5f;

    internal World2D? _world;
    internal WorldView? _view;

    public World2D? World => _world;

    /// <summary>The view that shows this camera, if any.</summary>
    public WorldView? View => _view;

    /// <summary>The world point it looks at.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value, p.Z); }
    }

    /// <summary>Where it draws on the screen, in pixels (y-up).</summary>
    public RectF Viewport
    {
        get
        {
            if (_view is { } v && v.IsActiveAndEnabled && v.Rect != null) return v.Rect.WorldBounds;
            var s = Node.Engine.ScreenSize;
            return new RectF(0, 0, s.X, s.Y);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Size > 0 ? Viewport.Height / (2 * Size) : 1f;

    /// <summary>The part of the world it shows.</summary>
    public RectF VisibleRect
    {
        get
        {
            var vp = Viewport;
            float ppu = Size > 0 ? vp.Height / (2 * Size) : 1f;
            var half = new Vector2(vp.Width, vp.Height) / (2 * ppu);
            return RectF.FromMinMax(Position - half, Position + half);
        }
    }

    /// <summary>The world point under a screen point (pixels, y-up), whatever the window's size.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var vp = Viewport;
        return Position + (screen - vp.Center) / Ppu(vp);
    }

    /// <summary>The screen point (pixels, y-up) where a world point is drawn.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = Viewport;
        return vp.Center + (world - Position) * Ppu(vp);
    }

    float Ppu(RectF vp) => Size > 0 ? vp.Height / (2 * Size) : 1f;

    /// <summary>The first enabled camera of the first running world of the current engine.</summary>
    public static Camera2D? Main
    {
        get
        {
            foreach (var w in World2DSystem.Of(Engine.Current).Worlds)
                if (w.IsActiveAndEnabled && w.Camera is { } c) return c;
            return null;
        }
    }

    protected internal override void OnEnabled() => World2D.Join(this);
    protected internal override void OnDisabled() => _world?.Leave(this);
    protected internal override void OnCopied(Component source) { _world = null; _view = null; }
}

/// <summary>
/// A rectangle of the interface that shows a world through a camera: the world's sprites and texts are drawn
/// in its place in the interface's drawing order (so interface elements after it are drawn over the world),
/// clipped to it, and a press on it taps the world where it landed.
/// </summary>
public sealed class WorldView : Graphic, IPointerDownHandler
{
    Camera2D? _camera;
    readonly List<WorldGraphic> _drawables = new();
    readonly Painter _painter = new();
    int _lastHash;
    static long _drawCounter;

    /// <summary>The camera it shows.</summary>
    public Camera2D? Camera
    {
        get => _camera;
        set
        {
            if (_camera != null && _camera._view == this) _camera._view = null;
            _camera = value;
            if (value != null) value._view = this;
        }
    }

    /// <summary>Keeps the world inside the rectangle.</summary>
    public bool ClipToRect { get; set; } = true;
    /// <summary>Painted under the world (clear by default).</summary>
    public Color Background { get; set; } = Color.Clear;
    /// <summary>Outlines every collider (for looking at a scene's layout).</summary>
    public bool ShowColliders { get; set; }

    /// <summary>What it drew in its last draw differs from the draw before (something in view moved or changed).</summary>
    public bool ChangedLastDraw { get; private set; }

    /// <summary>Sprites and texts drawn in the last draw.</summary>
    public int DrawnCount { get; private set; }

    public WorldView() { Color = Color.White; }

    protected internal override void OnEnabled()
    {
        World2DSystem.Of(Engine.Current)._views.Add(this);
        if (_camera != null) _camera._view = this;
    }

    protected internal override void OnDisabled() => World2DSystem.Of(Engine.Current)._views.Remove(this);

    protected internal override void OnCopied(Component source)
    {
        // A copied view shows the same camera only if told so again.
        _camera = null;
    }

    protected internal override void Build(QuadBuilder quads)
    {
        DrawnCount = 0;
        var cam = _camera;
        if (Rect == null || cam == null || !cam.IsActiveAndEnabled || cam.World is not { } world || !world.Node.ActiveInHierarchy)
        {
            ChangedLastDraw = _lastHash != 0;
            _lastHash = 0;
            return;
        }
        if (Background.A > 0)
            quads.AddLocalRect(Rect.LocalRect.XMin, Rect.LocalRect.YMin, Rect.LocalRect.XMax, Rect.LocalRect.YMax, Background, null, new Vector4(0, 0, 1, 1));
        var vp = Rect.WorldBounds;
        _painter.Begin(quads, cam, vp, ClipToRect ? vp : null);

        _drawables.Clear();
        Collect(world.Node, _drawables);
        // Stable by order, then in tree order.
        for (int i = 1; i < _drawables.Count; i++)
        {
            var g = _drawables[i];
            int j = i - 1;
            while (j >= 0 && _drawables[j].Order > g.Order) { _drawables[j + 1] = _drawables[j]; j--; }
            _drawables[j + 1] = g;
        }
        var visible = cam.VisibleRect;
        foreach (var g in _drawables)
        {
            if (!g.MayShow(visible)) continue;
            try { g.Paint(_painter); }
            catch (Exception e) { Engine.Current.Log.Exception(e, $"drawing {g}"); }
            g._drawnAt = ++_drawCounter;
            DrawnCount++;
        }
        if (ShowColliders)
            foreach (var c in world.Colliders) _painter.Outline(c.Shape, c.IsTrigger ? new Color(1f, 0.6f, 0f, 0.9f) : new Color(0f, 0.6f, 1f, 0.9f));
        int hash = _painter.Hash;
        ChangedLastDraw = hash != _lastHash;
        _lastHash = hash;
    }

    static void Collect(Node n, List<WorldGraphic> into)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is WorldGraphic g && g.IsActiveAndEnabled) into.Add(g);
        var ch = n._children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], into);
    }

    public void OnPointerDown(PointerEvent e)
    {
        var cam = _camera;
        if (cam?.World is not { } world || !cam.IsActiveAndEnabled) return;
        world.Tap(cam.ScreenToWorld(e.Position), e.Position);
    }
}

/// <summary>Draws world shapes into a view: world units → screen pixels through the camera, clipped, hashed.</summary>
public sealed class Painter
{
    QuadBuilder _quads = null!;
    Vector2 _camera, _center;
    float _ppu;
    RectF? _clip;
    HashCode _hash;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => _ppu;
    /// <summary>Screen pixels per interface reference unit (glyphs are made at the reference size).</summary>
    public float CanvasScale => _quads.Scale;

    internal void Begin(QuadBuilder quads, Camera2D cam, RectF viewport, RectF? clip)
    {
        _quads = quads;
        _camera = cam.Position;
        _center = viewport.Center;
        _ppu = cam.Size > 0 ? viewport.Height / (2 * cam.Size) : 1f;
        _clip = clip;
        _hash = new HashCode();
    }

    internal int Hash => _hash.ToHashCode();

    public Vector2 ToScreen(Vector2 world) => _center + (world - _camera) * _ppu;

    /// <summary>A quad with world corners bottom-left, top-left, top-right, bottom-right and uvs (v down).</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color, Picture? picture, bool flipX = false, bool flipY = false)
    {
        float u0 = flipX ? uv.Z : uv.X, u1 = flipX ? uv.X : uv.Z;
        float v0 = flipY ? uv.W : uv.Y, v1 = flipY ? uv.Y : uv.W;
        var q = new DrawQuad
        {
            P0 = ToScreen(p0), P1 = ToScreen(p1), P2 = ToScreen(p2), P3 = ToScreen(p3),
            T0 = new(u0, v1), T1 = new(u0, v0), T2 = new(u1, v0), T3 = new(u1, v1),
            Color = color, Picture = picture, Clip = _clip,
        };
        _hash.Add(q.P0); _hash.Add(q.P2); _hash.Add(q.P1); _hash.Add(color);
        _hash.Add(picture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(picture));
        _hash.Add(picture?.Version ?? 0);
        _quads.AddScreenQuad(q);
    }

    static readonly Vector4 Whole = new(0, 0, 1, 1);

    internal void Outline(Shape2D s, Color color)
    {
        float w = 1.5f / _ppu;   // 1.5 pixels whatever the zoom
        if (s.Radius <= 0)
        {
            var min = s.Min; var max = s.Max;
            Bar(min, new Vector2(max.X, min.Y + w), color);
            Bar(new Vector2(min.X, max.Y - w), max, color);
            Bar(min, new Vector2(min.X + w, max.Y), color);
            Bar(new Vector2(max.X - w, min.Y), max, color);
            return;
        }
        const int steps = 24;
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.Tau * i / steps, a1 = MathF.Tau * (i + 1) / steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var c = s.Center;
            float r = s.Radius;
            Quad(c + d0 * (r - w), c + d0 * r, c + d1 * r, c + d1 * (r - w), Whole, color, null);
        }
    }

    void Bar(Vector2 min, Vector2 max, Color color) =>
        Quad(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Whole, color, null);
}
