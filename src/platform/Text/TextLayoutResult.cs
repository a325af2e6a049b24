namespace Vorlek.Platform.Text;

/// <summary>
/// One laid-out line. Coordinates are relative to the text rectangle's top-left corner, y DOWN.
/// <see cref="Text"/> keeps the spaces where a wrapped line ends (<see cref="Width"/> leaves them out);
/// <see cref="Start"/>/<see cref="Length"/> index <see cref="TextLayoutResult.Characters"/>.
/// </summary>
public readonly record struct TextLine(string Text, int Start, int Length, float X, float Top, float Baseline, float Width, int Size);

/// <summary>
/// Where one visible character (after markup is removed) landed: its index in the original string,
/// its line, the left edge of its cell and its advance (0 for combining marks). Spaces are included,
/// and so are line breaks (advance 0, at the end of their line), so every caret stop is here.
/// </summary>
public readonly record struct LaidCharacter(int SourceIndex, int Line, float X, float Advance);

/// <summary>
/// A glyph to draw: a rectangle relative to the text rectangle's top-left corner with y growing DOWN
/// (the interface, which is y-up, flips it), and the pixel rectangle in <see cref="Atlas"/>.
/// <see cref="Bold"/>/<see cref="Italic"/> are the requested style; when the atlas face lacks it
/// (<c>Atlas.Face.Style</c>) a renderer may imitate it.
/// </summary>
public readonly record struct GlyphQuad(float X, float Y, float Width, float Height, GlyphAtlas Atlas,
    int AtlasX, int AtlasY, Color Color, bool Bold, bool Italic, int SourceIndex)
{
    /// <summary>Index of the run style, so a new text colour can be applied without laying out again.</summary>
    internal short Style { get; init; }

    /// <summary>(u0, v0, u1, v1) in the atlas picture as it is now; v0 is the top row.</summary>
    public System.Numerics.Vector4 Uv
    {
        get
        {
            float w = Atlas.Picture.Width, h = Atlas.Picture.Height;
            return new(AtlasX / w, AtlasY / h, (AtlasX + Width) / w, (AtlasY + Height) / h);
        }
    }
}

/// <summary>The outcome of laying out a <see cref="TextSettings"/>. All positions are y-down from the rectangle's top-left.</summary>
public sealed class TextLayoutResult
{
    /// <summary>The base font size used: <see cref="TextSettings.FontSize"/>, or the one best fit chose.</summary>
    public int ChosenSize { get; internal set; }
    /// <summary>The lines shown (truncated lines are left out).</summary>
    public IReadOnlyList<TextLine> Lines { get; internal set; } = [];
    public IReadOnlyList<GlyphQuad> Glyphs { get; internal set; } = [];
    public IReadOnlyList<LaidCharacter> Characters { get; internal set; } = [];
    /// <summary>Width of the longest line without wrapping, at <see cref="ChosenSize"/>.</summary>
    public float PreferredWidth { get; internal set; }
    /// <summary>Height of the whole text wrapped at the rectangle's width, at <see cref="ChosenSize"/> (0 for empty text).</summary>
    public float PreferredHeight { get; internal set; }
    /// <summary>Widest shown line.</summary>
    public float Width { get; internal set; }
    /// <summary>Height of the shown lines.</summary>
    public float Height { get; internal set; }
    /// <summary>True when lines were dropped at the bottom or glyphs clipped at the sides.</summary>
    public bool Truncated { get; internal set; }
    /// <summary>The visible text (markup removed).</summary>
    public string VisibleText { get; internal set; } = "";

    internal string Source { get; init; } = "";
    internal Color?[] OwnColors { get; init; } = [];

    internal TextLayoutResult WithGlyphs(IReadOnlyList<GlyphQuad> glyphs)
    {
        var copy = (TextLayoutResult)MemberwiseClone();
        copy.Glyphs = glyphs;
        return copy;
    }
    internal (float X, float Y) EmptyCaret { get; init; }

    /// <summary>
    /// The caret before the character at <paramref name="sourceIndex"/> of the original string (its length:
    /// after the last character): left edge x, line top and line height, y down. A caret inside a letter
    /// with marks goes before the letter; one on a line break goes to the end of that line.
    /// </summary>
    public (float X, float Top, float Height, int Line) CaretAt(int sourceIndex)
    {
        if (Characters.Count == 0 || Lines.Count == 0) return (EmptyCaret.X, EmptyCaret.Y, ChosenSize, 0);
        LaidCharacter? before = null;
        foreach (var c in Characters)
        {
            if (c.SourceIndex >= sourceIndex)
            {
                // A mark shares its letter's cell; stepping back to the letter keeps the caret outside the cluster.
                var at = c.Advance == 0 && before is { } b && b.Line == c.Line && b.X == c.X && !IsBreak(c) ? b : c;
                return (at.X, Lines[at.Line].Top, Lines[at.Line].Size, at.Line);
            }
            before = c;
        }
        var last = Characters[^1];
        if (IsBreak(last) && last.Line + 1 < Lines.Count)
        {
            var next = Lines[last.Line + 1]; // the text ends with a line break: the caret starts the empty line
            return (next.X, next.Top, next.Size, last.Line + 1);
        }
        var line = Lines[last.Line];
        return (last.X + last.Advance, line.Top, line.Size, last.Line);
    }

    /// <summary>
    /// The caret (a source index, as <see cref="CaretAt"/> takes) nearest to a point given y down from the
    /// rectangle's top-left: the line under y, then the nearer side of the character under x.
    /// </summary>
    public int IndexAt(float x, float y)
    {
        if (Characters.Count == 0 || Lines.Count == 0) return Source.Length;
        int li = 0;
        while (li + 1 < Lines.Count && y >= Lines[li + 1].Top) li++;
        var line = Lines[li];
        for (int i = line.Start; i < line.Start + line.Length; i++)
        {
            var c = Characters[i];
            if (c.Advance > 0 && x < c.X + c.Advance / 2) return c.SourceIndex;
            if (IsBreak(c)) return c.SourceIndex;
        }
        if (li + 1 < Lines.Count && Lines[li + 1].Length > 0) return Characters[Lines[li + 1].Start].SourceIndex;
        var end = Characters[line.Start + line.Length - 1];
        int after = end.SourceIndex + (char.IsHighSurrogate(Source[end.SourceIndex]) ? 2 : 1);
        // Marks after the last letter belong to it.
        while (after < Source.Length && char.GetUnicodeCategory(Source, after) == System.Globalization.UnicodeCategory.NonSpacingMark) after++;
        return Math.Min(after, Source.Length);
    }

    bool IsBreak(in LaidCharacter c) => c.Advance == 0 && Source[c.SourceIndex] is '\n' or '\r' or '\u2028';
}
