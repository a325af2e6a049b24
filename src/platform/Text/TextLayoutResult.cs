namespace Vorlek.Platform.Text;

/// <summary>
/// One laid-out line. Coordinates are relative to the text rectangle's top-left corner, y DOWN.
/// <see cref="Start"/>/<see cref="Length"/> index <see cref="TextLayoutResult.Characters"/>.
/// </summary>
public readonly record struct TextLine(string Text, int Start, int Length, float X, float Top, float Baseline, float Width, int Size);

/// <summary>
/// Where one visible character (after markup is removed) landed: its index in the original string,
/// its line, the left edge of its cell and its advance (0 for combining marks). Spaces are included,
/// so this is what a caret or a click on the text needs.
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
}
