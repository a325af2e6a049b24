namespace Vorlek.Platform.Text;

/// <summary>
/// A rasterised glyph: where it sits in the atlas (pixels, row 0 at the top) and how it is placed
/// relative to the pen: its top-left corner is at (pen + OffsetX, baseline + OffsetY), y down.
/// (raylib's glyph offsetY, measured from the line top, is OffsetY + <see cref="FaceMetrics.Baseline"/>.)
/// Glyphs without outline (space) have zero size and no atlas pixels.
/// </summary>
public readonly record struct AtlasGlyph(int Codepoint, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance)
{
    public bool HasPixels => Width > 0 && Height > 0;
}

/// <summary>
/// The glyphs of one face at one pixel size, packed in shelves into a <see cref="Picture"/>
/// (white, coverage in alpha). Glyphs are added on demand; when the picture is full it grows and
/// keeps every glyph where it was, so pixel rectangles stay valid (only UVs change). Each change
/// bumps <see cref="Picture.Version"/> so hosts upload it again.
/// </summary>
public sealed class GlyphAtlas
{
    const int Pad = 1;
    readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    readonly int _scratchSide;
    // One scratch buffer for all atlases: glyphs are rasterised one at a time on the main thread.
    [ThreadStatic] static byte[]? _scratch;
    int _shelfX = Pad, _shelfY = Pad, _shelfHeight;

    public FontFace Face { get; }
    public int PixelSize { get; }
    public Picture Picture { get; }
    public int Count { get { lock (Face.Sync) return _glyphs.Count; } }

    int? _xTop;
    /// <summary>Top of the letter x relative to the baseline (negative: y down); marks above letters are designed to clear it.</summary>
    public int XHeightTop => _xTop ??= Get('x').OffsetY;

    /// <summary>True for a combining mark drawn above the x-height (acute, diaeresis, tilde), not below the letter.</summary>
    public bool IsAboveMark(in AtlasGlyph mark) => mark.HasPixels && mark.OffsetY + mark.Height <= XHeightTop + 1;

    internal GlyphAtlas(FontFace face, int pixelSize)
    {
        Face = face;
        PixelSize = pixelSize;
        // Start small (many sizes may be in use at once) and grow with the glyphs actually drawn.
        int side = 128;
        while (side < pixelSize * 2 + 4 * Pad) side *= 2;
        Picture = new Picture(side, side, null, $"{face.Name} {pixelSize}px");

        // Any glyph fits in the font's bounding box at this scale; a margin covers rounding.
        float s = face.ScaleFor(pixelSize);
        var b = face.Bounds;
        _scratchSide = (int)MathF.Ceiling(Math.Max(b.X1 - b.X0, b.Y1 - b.Y0) * s) + 4;
    }

    /// <summary>The glyph for a codepoint, rasterising it on first use.</summary>
    public AtlasGlyph Get(int codepoint)
    {
        lock (Face.Sync) return GetLocked(codepoint);
    }

    AtlasGlyph GetLocked(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        var r = Face.Resolve(codepoint);
        int advance = (int)(r.AdvanceUnits * Face.ScaleFor(PixelSize));
        if (r.Codepoint != codepoint)
            g = GetLocked(r.Codepoint); // NBSP, '?' fallback: share the glyph drawn
        else if (!Face.Bake(r.Codepoint, PixelSize, Scratch(), _scratchSide, out var baked))
            g = new AtlasGlyph(r.Codepoint, 0, 0, 0, 0, 0, 0, advance); // cannot happen within the font box; draw nothing rather than fail
        else
        {
            int w = baked.x1 - baked.x0, h = baked.y1 - baked.y0;
            var (x, y) = w > 0 && h > 0 ? Place(w, h) : (0, 0);
            if (w > 0 && h > 0) Blit(baked.x0, baked.y0, w, h, x, y);
            g = new AtlasGlyph(r.Codepoint, x, y, w, h, (int)baked.xoff, (int)baked.yoff, advance);
        }
        _glyphs[codepoint] = g;
        return g;
    }

    byte[] Scratch()
    {
        int n = _scratchSide * _scratchSide;
        if (_scratch == null || _scratch.Length < n) _scratch = new byte[n];
        return _scratch;
    }

    (int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            if (_shelfX + w + Pad > Picture.Width)
            {
                _shelfY += _shelfHeight + Pad;
                _shelfX = Pad;
                _shelfHeight = 0;
            }
            if (_shelfX + w + Pad <= Picture.Width && _shelfY + h + Pad <= Picture.Height) break;
            Grow();
        }
        var at = (_shelfX, _shelfY);
        _shelfX += w + Pad;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    void Grow()
    {
        int ow = Picture.Width, oh = Picture.Height;
        // Grow the shorter side; widening lets the current shelf continue to the right.
        int nw = ow <= oh ? ow * 2 : ow, nh = ow <= oh ? oh : oh * 2;
        var pixels = new byte[nw * nh * 4];
        for (int row = 0; row < oh; row++)
            Buffer.BlockCopy(Picture.Pixels, row * ow * 4, pixels, row * nw * 4, ow * 4);
        Picture.Reset(nw, nh, pixels);
    }

    void Blit(int sx, int sy, int w, int h, int dx, int dy)
    {
        var src = _scratch!;
        var dst = Picture.Pixels;
        int stride = Picture.Width * 4;
        for (int row = 0; row < h; row++)
        {
            int s = (sy + row) * _scratchSide + sx;
            int d = (dy + row) * stride + dx * 4;
            for (int col = 0; col < w; col++, d += 4)
            {
                dst[d] = 255; dst[d + 1] = 255; dst[d + 2] = 255;
                dst[d + 3] = src[s + col];
            }
        }
        Picture.Touch();
    }
}
