using System.Numerics;

namespace Vorlek.Platform;

/// <summary>
/// Draws a frame's draw list in software, so a capture without a window shows what the scene
/// draws. Each quad is two triangles (P0 P1 P2, P0 P2 P3) like on the GPU, textures are sampled
/// nearest with straight alpha and tinted by the quad's colour, and later quads blend over
/// earlier ones. A pixel belongs to a triangle when its centre does; pixels on an edge shared by
/// two triangles are drawn once, so a half-transparent quad shows no seam along its diagonal.
/// </summary>
public static class DrawListRasterizer
{
    /// <summary>
    /// The screen area (x, y, width, height in pixels, y-up from the bottom-left) as a new picture,
    /// row 0 at the top, starting from the list's clear colour.
    /// </summary>
    public static Picture Render(DrawList list, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        var picture = new Picture(Math.Max(0, width), Math.Max(0, height), name: "capture");
        picture.Fill(list.ClearColor);
        Draw(list.Quads, picture, x, y);
        return picture;
    }

    /// <summary>Blends the quads over <paramref name="target"/>, whose bottom-left pixel is screen pixel (x, y).</summary>
    public static void Draw(IReadOnlyList<DrawQuad> quads, Picture target, int x, int y)
    {
        if (target.Width == 0 || target.Height == 0) return;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var area = new Bounds(x, y, x + target.Width, y + target.Height);
            if (q.Clip is RectF c) area = area.Clip(c);
            if (area.Empty) continue;
            Triangle(q, q.P0, q.P1, q.P2, q.T0, q.T1, q.T2, area, target, x, y);
            Triangle(q, q.P0, q.P2, q.P3, q.T0, q.T2, q.T3, area, target, x, y);
        }
        target.Touch();
    }

    /// <summary>Screen pixels whose centres may be drawn: [X0, X1) × [Y0, Y1), y-up.</summary>
    readonly record struct Bounds(int X0, int Y0, int X1, int Y1)
    {
        public bool Empty => X1 <= X0 || Y1 <= Y0;

        // A pixel is inside the clip rectangle when its centre is.
        public Bounds Clip(RectF r) => new(
            Math.Max(X0, (int)MathF.Ceiling(r.XMin - 0.5f)), Math.Max(Y0, (int)MathF.Ceiling(r.YMin - 0.5f)),
            Math.Min(X1, (int)MathF.Ceiling(r.XMax - 0.5f)), Math.Min(Y1, (int)MathF.Ceiling(r.YMax - 0.5f)));
    }

    static void Triangle(in DrawQuad q, Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc,
        Bounds area, Picture target, int ox, int oy)
    {
        float twice = Cross(b - a, c - a);
        if (!(MathF.Abs(twice) > 1e-12f)) return; // no area (or not a number)
        if (twice < 0) { (b, c) = (c, b); (tb, tc) = (tc, tb); twice = -twice; }

        int x0 = Math.Max(area.X0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(area.X1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(area.Y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(area.Y1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (x1 <= x0 || y1 <= y0) return;

        var tint = q.Color;
        var pic = q.Picture is { Width: > 0, Height: > 0 } p ? p : null;
        var dst = target.Pixels;
        int tw = target.Width, th = target.Height;
        for (int sy = y0; sy < y1; sy++)
        {
            float py = sy + 0.5f;
            int row = th - 1 - (sy - oy);
            for (int sx = x0; sx < x1; sx++)
            {
                var pt = new Vector2(sx + 0.5f, py);
                // Weights of the opposite corners; each edge decides its own boundary pixels.
                float wa = Edge(b, c, pt), wb = Edge(c, a, pt), wc = Edge(a, b, pt);
                if (!Inside(wa, b, c) || !Inside(wb, c, a) || !Inside(wc, a, b)) continue;

                float sr = tint.R, sg = tint.G, sb = tint.B, sa = tint.A;
                if (pic != null)
                {
                    var uv = (ta * wa + tb * wb + tc * wc) / twice;
                    int tx = Math.Clamp((int)MathF.Floor(uv.X * pic.Width), 0, pic.Width - 1);
                    int ty = Math.Clamp((int)MathF.Floor(uv.Y * pic.Height), 0, pic.Height - 1);
                    int si = (ty * pic.Width + tx) * 4;
                    var px = pic.Pixels;
                    sr *= px[si] / 255f; sg *= px[si + 1] / 255f; sb *= px[si + 2] / 255f; sa *= px[si + 3] / 255f;
                }
                if (sa <= 0f) continue;
                int di = (row * tw + (sx - ox)) * 4;
                if (sa >= 1f)
                {
                    dst[di] = ToByte(sr); dst[di + 1] = ToByte(sg); dst[di + 2] = ToByte(sb); dst[di + 3] = 255;
                    continue;
                }
                float keep = 1f - sa;
                dst[di] = ToByte(sr * sa + dst[di] / 255f * keep);
                dst[di + 1] = ToByte(sg * sa + dst[di + 1] / 255f * keep);
                dst[di + 2] = ToByte(sb * sa + dst[di + 2] / 255f * keep);
                dst[di + 3] = ToByte(sa + dst[di + 3] / 255f * keep);
            }
        }
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Twice the signed area of (from, to, p), positive on the left of from→to. It is worked out
    /// from the edge's endpoints in a fixed order, so the triangle on the other side of a shared
    /// edge gets exactly the negated value and no pixel falls between the two or into both.
    /// </summary>
    static float Edge(Vector2 from, Vector2 to, Vector2 p)
    {
        bool swap = from.X > to.X || from.X == to.X && from.Y > to.Y;
        var (u, v) = swap ? (to, from) : (from, to);
        float e = Cross(v - u, p - u);
        return swap ? -e : e;
    }

    /// <summary>Strictly inside, or exactly on an edge that only one of its two directions owns.</summary>
    static bool Inside(float w, Vector2 from, Vector2 to) =>
        w > 0 || w == 0 && (to.Y < from.Y || to.Y == from.Y && to.X > from.X);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
