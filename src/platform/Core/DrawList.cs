using System.Numerics;

namespace Vorlek.Platform;

/// <summary>A textured, coloured quad in screen pixels (y-up). Corners go bottom-left, top-left, top-right, bottom-right.</summary>
public struct DrawQuad
{
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of the corners (u right, v down, 0…1 over the picture).</summary>
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Null draws a solid colour.</summary>
    public Picture? Picture;
    /// <summary>Only the part inside this screen rectangle is drawn, when set.</summary>
    public RectF? Clip;
}

/// <summary>The frame's 2D drawing, in order (later quads on top).</summary>
public sealed class DrawList
{
    readonly List<DrawQuad> _quads = new();
    public Color ClearColor { get; set; } = Color.FromBytes(250, 243, 230);
    public IReadOnlyList<DrawQuad> Quads => _quads;
    public int Count => _quads.Count;

    public void Clear() => _quads.Clear();
    public void Add(in DrawQuad q) => _quads.Add(q);

    /// <summary>An axis-aligned quad; the picture's whole area unless a sub-rectangle (u0, v0, u1, v1) is given.</summary>
    public void AddRect(RectF r, Color color, Picture? picture = null, Vector4? uv = null, RectF? clip = null)
    {
        var t = uv ?? new Vector4(0, 0, 1, 1);
        _quads.Add(new DrawQuad
        {
            P0 = new(r.XMin, r.YMin), P1 = new(r.XMin, r.YMax), P2 = new(r.XMax, r.YMax), P3 = new(r.XMax, r.YMin),
            T0 = new(t.X, t.W), T1 = new(t.X, t.Y), T2 = new(t.Z, t.Y), T3 = new(t.Z, t.W),
            Color = color, Picture = picture, Clip = clip,
        });
    }
}
