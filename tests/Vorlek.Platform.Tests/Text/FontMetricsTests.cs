/*
 * Pins down the numbers that text layout builds on: glyph advances and boxes, the vertical metrics
 * of a size, and the face a family gives for a style. Glyph values are whole pixels for one size
 * and face, so they have to be read again if the font file changes. The same advances then serve
 * as sums in the width tests, which go through both Measure and a full layout. The last tests
 * cover what has no glyph or no face of its own and has to borrow another.
 */
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

public class FontMetricsTests
{
    static Font Andika => TestFonts.Andika;

    // Reference values read straight from stb_truetype's C API the way raylib's font loader does
    // (advance = (int)(advanceWidth × scale), bitmap box and offsets of stbtt_GetCodepointBitmap).
    [FontTheory]
    [InlineData("Regular", 36, 'H', 16, 14, 16, 1, -16)]
    [InlineData("Regular", 36, 'o', 12, 11, 13, 1, -12)]
    [InlineData("Regular", 36, 'l', 6, 4, 18, 1, -18)]
    [InlineData("Regular", 36, 'W', 22, 22, 16, 0, -16)]
    [InlineData("Regular", 36, 'ɨ', 8, 8, 17, 0, -17)]
    [InlineData("Regular", 36, 0x308, 0, 8, 4, -10, -17)]
    [InlineData("Regular", 20, 'l', 3, 2, 10, 1, -10)]
    [InlineData("Regular", 20, '?', 6, 6, 11, 0, -10)]
    [InlineData("Bold", 36, 'a', 13, 12, 13, 1, -12)]
    [InlineData("Bold", 20, 'H', 9, 9, 9, 0, -9)]
    public void Glyph_metrics_equal_the_reference_loader(string face, int size, int cp, int advance, int w, int h, int ox, int oy)
    {
        // A face name other than "Bold" gives Regular, so a new Italic row would need a new case
        // here.
        var f = Andika.GetFace(face == "Bold" ? FontStyle.Bold : FontStyle.Regular);
        var g = f.GetAtlas(size).Get(cp);
        Assert.Equal((advance, w, h, ox, oy), (g.Advance, g.Width, g.Height, g.OffsetX, g.OffsetY));
        // The face answers for the advance without an atlas; it must agree with the rasterised
        // glyph or measured and drawn text would drift apart.
        Assert.Equal(advance, f.GetAdvance(cp, size));
    }

    [FontFact]
    public void Vertical_metrics_make_a_line_exactly_the_pixel_size()
    {
        // Ascent minus descent is 2500 + 800 = 3300 font units, squeezed into 36 pixels. The
        // baseline would fall at 2500 × 36 / 3300 = 27.27 and is kept as the whole pixel 27.
        var m = Andika.Regular.GetMetrics(36);
        Assert.Equal(36f / 3300f, m.Scale);          // Andika: ascent 2500, descent −800
        Assert.Equal(36f, m.Ascent - m.Descent, 3);
        Assert.Equal(27, m.Baseline);
    }

    [FontTheory]
    [InlineData("Hola", 46)]        // 16 + 12 + 6 + 12
    [InlineData("AVATAR", 86)]      // 15+14+15+13+15+14: no kerning pulls A and V together
    [InlineData("Ho\nla", 28)]
    public void Width_is_the_plain_sum_of_advances(string text, int expected)
    {
        // With a line break the widest line counts: "Ho" is 16 + 12 = 28 and "la" is 6 + 12 = 18,
        // so 28.
        Assert.Equal(expected, Andika.Measure(text, 36).Width);
        var r = TextLayout.LayoutOnce(new TextSettings { Text = text, Font = Andika, FontSize = 36, Width = 1000, Height = 1000 });
        Assert.Equal(expected, r.PreferredWidth);
    }

    [FontFact]
    public void No_break_space_measures_and_draws_as_a_space_and_holds_words_together()
    {
        var face = Andika.Regular;
        Assert.Equal(face.GetAdvance(' ', 36), face.GetAdvance(0xA0, 36));
        Assert.True(face.GetAdvance(0xA0, 36) > 0);
        Assert.False(face.GetAtlas(36).Get(0xA0).HasPixels);

        // Just wide enough for the last two words, so three never fit on a line. With a plain
        // space "tres" ends up alone; with U+00A0 the pair has to move down together.
        float fit = Andika.Measure("dos tres", 36).Width + 1;
        string Lines(string t) => string.Join("|", TextLayout.LayoutOnce(
            new TextSettings { Text = t, Font = Andika, FontSize = 36, Width = fit, Height = 500 }).Lines.Select(l => l.Text.TrimEnd()));
        Assert.EndsWith("|tres", Lines("uno dos tres"));
        Assert.Equal("uno|dos\u00A0tres", Lines("uno dos\u00A0tres"));
    }

    [FontFact]
    public void Missing_glyphs_fall_back_to_the_question_mark()
    {
        var face = Andika.Regular;
        // The rest of the test means something only while the font lacks this code point.
        Assert.False(face.HasGlyph(0x10FFF));
        Assert.Equal(face.GetAdvance('?', 36), face.GetAdvance(0x10FFF, 36));
        var g = face.GetAtlas(36).Get(0x10FFF);
        Assert.Equal('?', g.Codepoint);
        Assert.Equal(face.GetAtlas(36).Get('?'), g);
    }

    [FontFact]
    public void Family_loads_every_face_and_falls_back_for_missing_ones()
    {
        Assert.True(Andika.HasFace(FontStyle.Bold) && Andika.HasFace(FontStyle.Italic) && Andika.HasFace(FontStyle.BoldItalic));
        // A family of two faces: bold italic settles for Bold, and italic, with no slanted face to
        // use, for Regular.
        using var only = new Font(FontFace.Load(TestFonts.FacePath("Regular")), bold: FontFace.Load(TestFonts.FacePath("Bold"), FontStyle.Bold));
        Assert.Equal(FontStyle.Bold, only.GetFace(FontStyle.BoldItalic).Style);
        Assert.Equal(FontStyle.Regular, only.GetFace(FontStyle.Italic).Style);
        Assert.Throws<FileNotFoundException>(() => Font.LoadFamily(Path.GetTempPath(), "NoSuchFamily"));
        Assert.ThrowsAny<ArgumentException>(() => new FontFace(new byte[64]));
    }
}
