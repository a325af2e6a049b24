namespace Vorlek.Platform.Text;

/// <summary>
/// A font family: a regular face and optional bold, italic and bold-italic faces.
/// A style the family lacks falls back to the nearest face it has (bold-italic → bold → italic → regular);
/// glyphs then carry the requested style so a renderer may imitate it.
/// </summary>
public sealed class Font : IDisposable
{
    readonly FontFace?[] _faces = new FontFace?[4];

    public string Name { get; }
    public FontFace Regular => _faces[0]!;

    public Font(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        _faces[0] = regular;
        _faces[(int)FontStyle.Bold] = bold;
        _faces[(int)FontStyle.Italic] = italic;
        _faces[(int)FontStyle.BoldItalic] = boldItalic;
        Name = name ?? regular.Name;
    }

    public static Font FromBytes(byte[] regular, byte[]? bold = null, byte[]? italic = null, byte[]? boldItalic = null, string name = "") =>
        new(new FontFace(regular, name, FontStyle.Regular),
            bold == null ? null : new FontFace(bold, name + " Bold", FontStyle.Bold),
            italic == null ? null : new FontFace(italic, name + " Italic", FontStyle.Italic),
            boldItalic == null ? null : new FontFace(boldItalic, name + " Bold Italic", FontStyle.BoldItalic),
            name);

    /// <summary>
    /// Loads "{family}-Regular.ttf" from a folder, with "-Bold", "-Italic" and "-BoldItalic" when present.
    /// </summary>
    public static Font LoadFamily(string directory, string family)
    {
        FontFace? Face(string suffix, FontStyle style)
        {
            var path = Path.Combine(directory, $"{family}-{suffix}.ttf");
            return File.Exists(path) ? FontFace.Load(path, style) : null;
        }
        var regular = Face("Regular", FontStyle.Regular)
            ?? throw new FileNotFoundException($"font {family}-Regular.ttf not found", Path.Combine(directory, $"{family}-Regular.ttf"));
        return new Font(regular, Face("Bold", FontStyle.Bold), Face("Italic", FontStyle.Italic), Face("BoldItalic", FontStyle.BoldItalic), family);
    }

    public bool HasFace(FontStyle style) => _faces[(int)style] != null;

    public FontFace GetFace(FontStyle style) =>
        _faces[(int)style]
        ?? (style == FontStyle.BoldItalic ? _faces[(int)FontStyle.Bold] ?? _faces[(int)FontStyle.Italic] : null)
        ?? _faces[0]!;

    /// <summary>
    /// Width and height of plain text (no tags, no wrapping) at a pixel size: the widest line's sum of
    /// advances, and one line of <paramref name="pixelSize"/> per line. Combining marks add no width.
    /// </summary>
    public (float Width, float Height) Measure(string text, int pixelSize, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var face = GetFace(style);
        float scale = face.ScaleFor(pixelSize);
        int widest = 0, width = 0, lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = Math.Max(widest, width); width = 0; lines++; continue; }
            if (TextChars.IsMark(rune.Value) || rune.Value == '\r') continue;
            width += (int)(face.Resolve(rune.Value).AdvanceUnits * scale);
        }
        return (Math.Max(widest, width), lines * pixelSize);
    }

    public void Dispose()
    {
        foreach (var f in _faces.Distinct()) f?.Dispose();
    }

    public override string ToString() => Name;
}

static class TextChars
{
    /// <summary>Marks that sit on the preceding letter (diaeresis of ɨ̈, accents, cedillas).</summary>
    public static bool IsMark(int codepoint) =>
        codepoint >= 0x300 && (codepoint <= 0x36F ||
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark);
}
