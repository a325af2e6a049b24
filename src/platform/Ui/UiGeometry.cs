using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>Screen geometry of interface rectangles (screen pixels, y-up, for screen canvases).</summary>
public static class UiGeometry
{
    /// <summary>The bounds of the four world corners, whatever their order after rotation or negative scale.</summary>
    public static RectF ScreenBounds(UiRect r) => r.WorldBounds;

    /// <summary>Whole-pixel bounds: the lower-left corner rounded up and the upper-right rounded down.</summary>
    public static RectInt PixelBounds(UiRect r)
    {
        var b = r.WorldBounds;
        int x0 = (int)MathF.Ceiling(b.XMin), y0 = (int)MathF.Ceiling(b.YMin);
        int x1 = (int)MathF.Floor(b.XMax), y1 = (int)MathF.Floor(b.YMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether two whole-pixel rectangles share some area (touching edges do not).</summary>
    public static bool Overlaps(RectInt a, RectInt b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether the whole-pixel bounds of two rectangles overlap.</summary>
    public static bool Overlaps(UiRect a, UiRect b) => Overlaps(PixelBounds(a), PixelBounds(b));

    /// <summary>A screen point in the rectangle's own space (relative to its pivot, in its units).</summary>
    public static Vector2 ScreenToLocal(UiRect r, Vector2 screen)
    {
        var p = r.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point of the rectangle's own space on the screen.</summary>
    public static Vector2 LocalToScreen(UiRect r, Vector2 local)
    {
        var p = r.TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a screen point lies in the rectangle: (0, 0) its bottom-left corner, (1, 1) its top-right.</summary>
    public static Vector2 ScreenToNormalized(UiRect r, Vector2 screen)
    {
        var l = ScreenToLocal(r, screen);
        var lr = r.LocalRect;
        return new Vector2(lr.Width == 0 ? 0 : (l.X - lr.XMin) / lr.Width, lr.Height == 0 ? 0 : (l.Y - lr.YMin) / lr.Height);
    }
}
