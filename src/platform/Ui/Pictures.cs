namespace Vorlek.Platform.Ui;

/// <summary>Pictures drawn in code: panels, buttons and dots that need no file.</summary>
public static class Pictures
{
    /// <summary>
    /// A rounded rectangle with smooth (anti-aliased) edges and an optional outline inside the edge.
    /// Its <see cref="Picture.Border"/> covers the corners, so a sliced image stretches it to any size.
    /// </summary>
    public static Picture RoundedRect(int width, int height, float radius, Color color, float outline = 0, Color? outlineColor = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        radius = Math.Clamp(radius, 0, MathF.Min(width, height) / 2f);
        var pic = new Picture(width, height, name: $"rounded {width}x{height} r{radius}");
        var px = pic.Pixels;
        var edge = outlineColor ?? color;
        float hx = width / 2f, hy = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Signed distance from the pixel centre to the rounded outline (negative inside).
                float qx = MathF.Abs(x + 0.5f - hx) - (hx - radius);
                float qy = MathF.Abs(y + 0.5f - hy) - (hy - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float cover = Math.Clamp(0.5f - d, 0, 1);
                var c = color;
                if (outline > 0)
                {
                    float inner = Math.Clamp(-d - outline + 0.5f, 0, 1);   // 1 well inside the outline
                    c = Color.Lerp(edge, color, inner);
                }
                int i = (y * width + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(c.A * cover * 255f), 0, 255);
            }
        float b = MathF.Min(MathF.Ceiling(MathF.Max(radius, outline)), MathF.Floor((MathF.Min(width, height) - 1) / 2f));
        pic.Border = new System.Numerics.Vector4(b, b, b, b);
        pic.Touch();
        return pic;
    }

    /// <summary>A square picture of cells in two colours.</summary>
    public static Picture Checker(Color a, Color b, int cells, int size = 128)
    {
        var p = new Picture(size, size, name: "checker");
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                p.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        p.Touch();
        return p;
    }

    /// <summary>A filled circle with smooth edges.</summary>
    public static Picture Circle(int diameter, Color color) => RoundedRect(diameter, diameter, diameter / 2f, color);

    /// <summary>A picture of one colour.</summary>
    public static Picture Solid(int width, int height, Color color)
    {
        var pic = new Picture(width, height, name: $"solid {width}x{height}");
        pic.Fill(color);
        return pic;
    }
}
