using System.Numerics;

namespace Vorlek.Platform.Ui;

public enum ImageMode
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced,
    /// <summary>Only a part of the rectangle, from one side, by <see cref="Image.FillFraction"/>.</summary>
    Filled,
}

public enum FillAxis { Horizontal, Vertical }


/// <summary>A picture (or a solid colour when it has none) drawn over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    static readonly Vector4 WholeUv = new(0, 0, 1, 1);
    float _fillAmount = 1f;

    public Picture? Picture { get; set; }
    public ImageMode Mode { get; set; } = ImageMode.Simple;
    /// <summary>Simple and filled images keep the picture's proportions inside the rectangle, placed by the pivot.</summary>
    public bool KeepAspect { get; set; }
    /// <summary>Sliced images: draw the centre part (off for frames).</summary>
    public bool DrawCentre { get; set; } = true;
    /// <summary>Sliced images: the corners' size relative to the picture's border (0.5 halves them).</summary>
    public float BorderScale { get; set; } = 1f;
    public FillAxis FillAxis { get; set; } = FillAxis.Horizontal;
    /// <summary>Filled images grow from the right or top side instead of the left or bottom one.</summary>
    public bool FillFromEnd { get; set; }
    public float FillFraction { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Simple and filled images: the part of the picture shown, (u0, v0, u1, v1) with v down; all of it by default.</summary>
    public Vector4 PictureArea { get; set; } = WholeUv;

    /// <summary>The picture's size in interface units (pixels / pixels per unit); zero without a picture.</summary>
    public Vector2 NativeSize => Picture is { } p ? new Vector2(p.Width, p.Height) / p.PixelsPerUnit : Vector2.Zero;

    /// <summary>Sizes the rectangle to the picture's native size, keeping the anchors.</summary>
    public void SetNativeSize()
    {
        if (Picture == null || Rect == null) return;
        Rect.SetSize(NativeSize);
    }

    protected internal override void Build(QuadBuilder q)
    {
        if (Rect == null) return;   // only interface nodes have a rectangle to cover
        var r = Rect.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var pic = Picture;
        switch (Mode)
        {
            case ImageMode.Sliced when pic != null && pic.Border != Vector4.Zero:
                BuildSliced(q, r, pic);
                break;
            case ImageMode.Filled:
                BuildFilled(q, Fit(r, pic), pic);
                break;
            default:
                var d = Fit(r, pic);
                q.AddLocalRect(d.XMin, d.YMin, d.XMax, d.YMax, Color, pic, PictureArea);
                break;
        }
    }

    /// <summary>The drawing rectangle: the whole rectangle, or the largest one of the picture's shape in it.</summary>
    RectF Fit(RectF r, Picture? pic)
    {
        if (!KeepAspect || pic == null || pic.Width == 0 || pic.Height == 0) return r;
        float aspect = (float)pic.Width / pic.Height;
        var pivot = Rect!.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    void BuildFilled(QuadBuilder q, RectF r, Picture? pic)
    {
        float a = _fillAmount;
        if (a <= 0) return;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (FillAxis == FillAxis.Horizontal)
        {
            if (!FillFromEnd) { x1 = x0 + r.Width * a; u1 = a; }
            else { x0 = x1 - r.Width * a; u0 = 1 - a; }
        }
        else
        {
            // v runs down the picture: filling from the bottom shows its lower part.
            if (!FillFromEnd) { y1 = y0 + r.Height * a; vTop = 1 - a; }
            else { y0 = y1 - r.Height * a; vBottom = a; }
        }
        var a0 = PictureArea;
        float U(float t) => a0.X + (a0.Z - a0.X) * t;
        float V(float t) => a0.Y + (a0.W - a0.Y) * t;
        q.AddLocalRect(x0, y0, x1, y1, Color, pic, new Vector4(U(u0), V(vTop), U(u1), V(vBottom)));
    }

    /// <summary>The border in interface units (left, bottom, right, top), shrunk evenly when the rectangle
    /// is smaller than two borders so that the corners never overlap.</summary>
    public Vector4 SliceBorder(Vector2 size)
    {
        var pic = Picture;
        if (pic == null) return Vector4.Zero;
        float k = MathF.Max(BorderScale, 0) / pic.PixelsPerUnit;
        var b = pic.Border * k;
        float sx = b.X + b.Z > size.X && b.X + b.Z > 0 ? size.X / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > size.Y && b.Y + b.W > 0 ? size.Y / (b.Y + b.W) : 1;
        return new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
    }

    void BuildSliced(QuadBuilder q, RectF r, Picture pic)
    {
        var b = SliceBorder(r.Size);
        var pb = pic.Border;
        float w = pic.Width, h = pic.Height;
        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[4] { 0, pb.X / w, 1 - pb.Z / w, 1 };
        // v of the rows from the bottom up: the picture's bottom edge is v = 1.
        Span<float> vs = stackalloc float[4] { 1, 1 - pb.Y / h, pb.W / h, 0 };
        var color = Color;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !DrawCentre) continue;
                q.AddLocalRect(xs[i], ys[j], xs[i + 1], ys[j + 1], color, pic, new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]));
            }
    }
}
