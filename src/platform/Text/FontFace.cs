using System.Buffers.Binary;
using StbTrueTypeSharp;

namespace Vorlek.Platform.Text;

[Flags]
public enum FontStyle { Regular = 0, Bold = 1, Italic = 2, BoldItalic = Bold | Italic }

/// <summary>Vertical metrics of a face at one pixel size, computed the way raylib's font loader does.</summary>
/// <param name="Size">The pixel size.</param>
/// <param name="Scale">Font units to pixels: size / (ascent − descent), so a line is exactly <c>size</c> pixels high.</param>
/// <param name="Baseline">Pixels from the top of a line to its baseline: (int)(ascent × scale).</param>
/// <param name="Ascent">Pixels above the baseline (scaled).</param>
/// <param name="Descent">Pixels below the baseline, negative (scaled).</param>
/// <param name="LineGap">Extra pixels between lines (scaled).</param>
public readonly record struct FaceMetrics(int Size, float Scale, float Ascent, float Descent, float LineGap, int Baseline);

/// <summary>
/// One TrueType face (regular, bold, …). Metrics follow raylib exactly (no kerning, advances truncated
/// to whole pixels); glyphs are rasterised on demand into one <see cref="GlyphAtlas"/> per pixel size.
/// No-break spaces are drawn as spaces; codepoints the face lacks are drawn as '?'.
/// Safe to share between threads (tests run in parallel); the game uses it from the main thread.
/// </summary>
public sealed class FontFace : IDisposable
{
    readonly byte[] _data;
    readonly StbTrueType.stbtt_fontinfo _info;
    readonly int _hmtx, _longMetrics;
    readonly Dictionary<int, GlyphRef> _glyphs = new();
    readonly Dictionary<int, GlyphAtlas> _atlases = new();
    /// <summary>Guards the caches of this face and of its atlases.</summary>
    internal readonly Lock Sync = new();

    internal readonly record struct GlyphRef(int Codepoint, int AdvanceUnits);

    public string Name { get; }
    public FontStyle Style { get; }
    /// <summary>hhea ascent, descent (negative) and line gap in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    /// <summary>Font bounding box in font units (xMin, yMin, xMax, yMax).</summary>
    internal (int X0, int Y0, int X1, int Y1) Bounds { get; }

    public FontFace(byte[] ttf, string name = "", FontStyle style = FontStyle.Regular)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        _data = ttf;
        Name = name;
        Style = style;
        _info = StbTrueType.CreateFont(ttf, 0) ?? throw new ArgumentException($"not a TrueType font: {name}");
        if (_info.hhea == 0 || _info.hmtx == 0 || _info.head == 0) throw new ArgumentException($"font lacks hhea/hmtx/head: {name}");
        Ascent = I16(_info.hhea + 4);
        Descent = I16(_info.hhea + 6);
        LineGap = I16(_info.hhea + 8);
        _longMetrics = U16(_info.hhea + 34);
        _hmtx = _info.hmtx;
        Bounds = (I16(_info.head + 36), I16(_info.head + 38), I16(_info.head + 40), I16(_info.head + 42));
    }

    public static FontFace Load(string path, FontStyle style = FontStyle.Regular) =>
        new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), style);

    short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    /// <summary>Same as stbtt_ScaleForPixelHeight.</summary>
    public float ScaleFor(int pixelSize) => pixelSize / (float)(Ascent - Descent);

    public FaceMetrics GetMetrics(int pixelSize)
    {
        float s = ScaleFor(pixelSize);
        return new FaceMetrics(pixelSize, s, Ascent * s, Descent * s, LineGap * s, (int)(Ascent * s));
    }

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>Advance in whole pixels, truncated as raylib does.</summary>
    public int GetAdvance(int codepoint, int pixelSize) => (int)(Resolve(codepoint).AdvanceUnits * ScaleFor(pixelSize));

    /// <summary>The codepoint actually drawn for <paramref name="codepoint"/> and its advance in font units.</summary>
    internal GlyphRef Resolve(int codepoint)
    {
        lock (Sync) return ResolveLocked(codepoint);
    }

    GlyphRef ResolveLocked(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        int cp = codepoint switch { 0x00A0 or 0x202F or '\t' => ' ', _ => codepoint };
        int index = StbTrueType.stbtt_FindGlyphIndex(_info, cp);
        if (index == 0)
        {
            int q = StbTrueType.stbtt_FindGlyphIndex(_info, '?');
            if (q != 0) { cp = '?'; index = q; }
        }
        g = new GlyphRef(cp, AdvanceUnits(index));
        _glyphs[codepoint] = g;
        return g;
    }

    int AdvanceUnits(int glyphIndex)
    {
        int i = glyphIndex < _longMetrics ? glyphIndex : _longMetrics - 1;
        return U16(_hmtx + 4 * i);
    }

    /// <summary>The atlas holding this face's glyphs at one pixel size (created on first use).</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        if (pixelSize < 1) throw new ArgumentOutOfRangeException(nameof(pixelSize));
        lock (Sync)
        {
            if (!_atlases.TryGetValue(pixelSize, out var atlas))
                _atlases[pixelSize] = atlas = new GlyphAtlas(this, pixelSize);
            return atlas;
        }
    }

    /// <summary>Atlases created so far, for hosts that upload them ahead of drawing.</summary>
    public IReadOnlyList<GlyphAtlas> Atlases { get { lock (Sync) return _atlases.Values.ToArray(); } }

    /// <summary>Rasterises one codepoint (already resolved) into <paramref name="scratch"/>, a pw×pw coverage buffer.</summary>
    internal bool Bake(int codepoint, int pixelSize, byte[] scratch, int pw, out StbTrueType.stbtt_bakedchar baked)
    {
        var chars = new StbTrueType.stbtt_bakedchar[1];
        bool ok = StbTrueType.stbtt_BakeFontBitmap(_data, 0, pixelSize, scratch, pw, pw, codepoint, 1, chars);
        baked = chars[0];
        return ok;
    }

    public void Dispose() => _info.Dispose();

    public override string ToString() => Name;
}
