/*
 * Checks the layout engine from settings to placed lines, characters and glyph quads: wrapping,
 * clipping, alignment, best fit, markup, combining marks and the cache. Most tests start from
 * At36, change a few settings with a "with" expression and lay out once; those about caching keep
 * one TextLayout and watch its Computed count. Expected numbers come from the advances at size 36
 * (H 16, o 12, l 6, a 12) and a line height of 36 with its baseline at 27. Y grows downwards.
 * CaretTests then goes between text indexes and points on such a result.
 */
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

public class TextLayoutTests
{
    static Font Andika => TestFonts.Andika;

    /// <summary>
    /// The default box is far larger than the samples, so nothing wraps or is cut unless a test
    /// narrows it.
    /// </summary>
    static TextSettings At36(string text, float width = 1000, float height = 1000) =>
        new() { Text = text, Font = Andika, FontSize = 36, Width = width, Height = height };

    /// <summary>
    /// Trailing spaces are trimmed because a wrapped line may still hold the space it broke at; an
    /// empty line shows as nothing between two bars.
    /// </summary>
    static string LinesOf(TextLayoutResult r) => string.Join("|", r.Lines.Select(l => l.Text.TrimEnd()));

    /// <summary>
    /// The width in the Regular face without wrapping, so limits follow the font and needn't be
    /// written as numbers.
    /// </summary>
    static float W(string plain) => Andika.Measure(plain, 36).Width;

    // Limits are given as the text that must just fit, plus a few units.
    [FontTheory]
    [InlineData("uno dos tres", "uno dos tres", 0, "uno dos tres")]
    [InlineData("uno dos tres", "uno dos", 0, "uno dos|tres")]
    [InlineData("uno dos tres", "uno dos t", 0, "uno dos|tres")]
    [InlineData("uno dos tres", "tres", 0, "uno|dos|tres")]
    [InlineData("uno   dos", "uno", 1, "uno|dos")]
    [InlineData("uno\ndos", "uno dos tres", 0, "uno|dos")]
    [InlineData("uno\r\n\ndos", "uno dos tres", 0, "uno||dos")]
    [InlineData("oooooooooo", "oooo", 2, "oooo|oooo|oo")]
    [InlineData("a oooooo", "oooo", 2, "a|oooo|oo")]
    [InlineData("ɨ̈ɨ̈ɨ̈ɨ̈", "ɨɨ", 1, "ɨ̈ɨ̈|ɨ̈ɨ̈")]
    public void Wraps_at_spaces_and_splits_only_words_longer_than_a_line(string text, string fits, float extra, string expected)
    {
        // A limit of "oooo" plus 2 is 50, so ten letters of 12 split 4, 4 and 2. In "a oooooo" the
        // long word first moves to a new line and is split there.
        var r = TextLayout.LayoutOnce(At36(text, W(fits) + extra));
        Assert.Equal(expected, LinesOf(r));
        // Spaces at a break don't count towards the width: "uno" followed by three spaces still
        // passes with 1 unit to spare.
        Assert.All(r.Lines, l => Assert.True(l.Width <= W(fits) + extra));
    }

    [FontFact]
    public void Without_wrapping_a_paragraph_is_one_line_and_can_be_clipped()
    {
        // Six letters need 72 units and get 50. By default the surplus is drawn past the edge;
        // Clip drops it.
        var s = At36("oooooo", width: 50) with { Wrap = false };
        var over = TextLayout.LayoutOnce(s);
        Assert.Equal("oooooo", LinesOf(over));
        Assert.Equal(6, over.Glyphs.Count);
        var clipped = TextLayout.LayoutOnce(s with { HorizontalOverflow = HorizontalOverflow.Clip });
        Assert.Equal(4, clipped.Glyphs.Count); // 4 × 12 fits in 50
        Assert.True(clipped.Truncated);
    }

    [FontFact]
    public void Line_height_is_the_size_times_the_spacing_and_truncation_drops_whole_lines()
    {
        Assert.Equal(72, TextLayout.LayoutOnce(At36("a\nb")).PreferredHeight);
        var spaced = TextLayout.LayoutOnce(At36("a\nb\nc") with { LineSpacing = 1.5f });
        // Spacing stretches the step from one line to the next, 36 × 1.5 = 54, but the last line
        // takes just its own 36.
        Assert.Equal(54 + 54 + 36, spaced.PreferredHeight);
        Assert.Equal(new[] { 0f, 54f, 108f }, spaced.Lines.Select(l => l.Top));
        // The extra spacing goes below the line, so the first baseline stays at 27.
        Assert.Equal(27f, spaced.Lines[0].Baseline);

        // Two lines need 72 of the 80 units and a third would reach 108, so it is dropped whole.
        // PreferredHeight still tells what the full text wants, while Height tells what was kept.
        var cut = TextLayout.LayoutOnce(At36("a\nb\nc", height: 80) with { VerticalOverflow = VerticalOverflow.Truncate });
        Assert.Equal("a|b", LinesOf(cut));
        Assert.True(cut.Truncated);
        Assert.Equal(108, cut.PreferredHeight);
        Assert.Equal(72, cut.Height);

        // Empty text has no lines at all, so code that reads Lines[0] must check first.
        var empty = TextLayout.LayoutOnce(At36(""));
        Assert.Empty(empty.Lines);
        Assert.Equal(0, empty.PreferredHeight);
    }

    [FontFact]
    public void Preferred_height_is_the_wrapped_height_at_the_given_width()
    {
        var layout = new TextLayout();
        var s = At36("uno dos tres cuatro");
        Assert.Equal(36, layout.PreferredHeight(s, 1000));
        // The width passed in replaces the 1000 of the settings, and a line that fits exactly
        // doesn't wrap.
        Assert.Equal(72, layout.PreferredHeight(s, W("uno dos tres")));
        // The preferred width is that of the unwrapped text, even in a box 10 wide.
        Assert.Equal(W("uno dos tres cuatro"), layout.Layout(s with { Width = 10 }).PreferredWidth);
    }

    [FontTheory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 0, 0)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 0.5f, 0.5f)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 1, 1)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlign h, TextVerticalAlign v, float fx, float fy)
    {
        var r = TextLayout.LayoutOnce(At36("Hola\nHo", 300, 200) with { Align = h, VerticalAlign = v });
        // The factor is the share of free room placed before the text. Centred, "Hola" starts at
        // (300 − 46) / 2 = 127 and "Ho" at 136, each line by its own width; the block of 72 as a
        // whole starts at (200 − 72) / 2 = 64.
        Assert.Equal(new[] { (300 - 46) * fx, (300 - 28) * fx }, r.Lines.Select(l => l.X));
        Assert.Equal((200 - 72) * fy, r.Lines[0].Top);
        var first = r.Glyphs[0]; // 'H': offset (1, −16) from pen and baseline
        Assert.Equal(r.Lines[0].X + 1, first.X);
        Assert.Equal(r.Lines[0].Top + 27 - 16, first.Y);
    }

    [FontFact]
    public void Justified_lines_span_the_width_except_the_last_of_a_paragraph()
    {
        // Five units more than the words need leaves slack for justification to spread.
        float width = W("uno dos tres") + 5;
        var r = TextLayout.LayoutOnce(At36("uno dos tres cuatro cinco", width) with { Align = TextAlign.Justified });
        Assert.True(r.Lines.Count >= 2);
        var firstLine = r.Characters.Where(c => c.Line == 0).ToList();
        // Skips zero-width characters and the space at the break, neither of which marks the
        // visible end of the line. Indexing VisibleText by SourceIndex works because this text has
        // no tags, so both strings are the same.
        var lastGlyphOfFirst = firstLine.Last(c => c.Advance > 0 && r.VisibleText[c.SourceIndex] != ' ');
        Assert.Equal(width, lastGlyphOfFirst.X + lastGlyphOfFirst.Advance, 2);
        // The last line stays at the left with its natural width.
        Assert.Equal(0, r.Lines[^1].X);
        Assert.True(r.Lines[^1].Width < width);
    }

    [FontFact]
    public void Best_fit_picks_the_largest_size_that_fits_between_min_and_max()
    {
        const string text = "Había una vez un cóndor que volaba sobre las montañas más altas del Perú.";
        var s = At36(text, 300, 120) with { BestFit = true, MinSize = 8, MaxSize = 60 };
        var r = TextLayout.LayoutOnce(s);
        // Strictly inside the limits, so the size was found by fitting and not by hitting a bound.
        Assert.InRange(r.ChosenSize, 9, 59);
        Assert.True(r.PreferredHeight <= 120);
        Assert.All(r.Lines, l => Assert.True(l.Width <= 300));
        // Wrapping takes care of the width, so height is what should rule out the next size up.
        var bigger = TextLayout.LayoutOnce(s with { BestFit = false, FontSize = r.ChosenSize + 1 });
        Assert.True(bigger.PreferredHeight > 120, "one size larger must no longer fit");

        // The edges of the search: text that fits at any size gets MaxSize, text that fits at none
        // gets MinSize and overflows, and without BestFit the limits are ignored. When MinSize
        // exceeds MaxSize, MinSize wins, hence 14.
        Assert.Equal(60, TextLayout.LayoutOnce(s with { Text = "sí" }).ChosenSize);
        Assert.Equal(8, TextLayout.LayoutOnce(s with { Width = 40, Height = 20 }).ChosenSize);
        Assert.Equal(36, TextLayout.LayoutOnce(s with { BestFit = false }).ChosenSize);
        Assert.Equal(14, TextLayout.LayoutOnce(s with { MinSize = 14, MaxSize = 10, Width = 1, Height = 1 }).ChosenSize);
    }

    [FontFact]
    public void Best_fit_shrinks_a_long_word_rather_than_splitting_it()
    {
        // The box is tall enough for a split word at a larger size, so a fit judged by height
        // alone would choose one. A size that splits a word must count as not fitting.
        var r = TextLayout.LayoutOnce(At36("Supercalifragilístico", 200, 400) with { BestFit = true, MinSize = 8, MaxSize = 200 });
        Assert.Single(r.Lines);
        Assert.True(r.Lines[0].Width <= 200);
        // One size larger is too wide, so the word wasn't shrunk more than needed.
        Assert.True(Andika.Measure("Supercalifragilístico", r.ChosenSize + 1).Width > 200);
    }

    [FontFact]
    public void A_transparent_word_takes_the_same_room_as_the_revealed_one()
    {
        const string hidden = "El <color=#fff0>zorro</color> corre por el campo verde";
        var s = At36(hidden, 320) with { Color = Color.Black };
        var before = TextLayout.LayoutOnce(s);
        // The new colour is two characters longer, which shifts the source indexes after it. That
        // is why the comparisons below leave SourceIndex out.
        string revealed = hidden.Replace("#fff0", "#0C513D");
        var after = TextLayout.LayoutOnce(s with { Text = revealed });

        // The text has to wrap, or the test would miss a break that moves when the word is
        // revealed.
        Assert.True(before.Lines.Count > 1);
        Assert.Equal(before.Characters.Select(c => (c.Line, c.X, c.Advance)), after.Characters.Select(c => (c.Line, c.X, c.Advance)));
        Assert.Equal(before.Glyphs.Select(g => (g.X, g.Y, g.Width, g.Height)), after.Glyphs.Select(g => (g.X, g.Y, g.Width, g.Height)));
        // Selects the quads of the word by its place in the given markup; it is searched for anew
        // because each string is indexed with its tags included.
        Func<GlyphQuad, bool> InWord(string text)
        {
            int z = text.IndexOf("zorro", StringComparison.Ordinal);
            return g => g.SourceIndex >= z && g.SourceIndex < z + 5;
        }
        Assert.Equal(5, before.Glyphs.Count(InWord(hidden)));
        // The tag's alpha of 0 multiplies the text's alpha of 1, so the quads exist but can't be
        // seen.
        Assert.All(before.Glyphs.Where(InWord(hidden)), g => Assert.Equal(0f, g.Color.A));
        Assert.True(Color.TryParseHex("#0C513D", out var green));
        Assert.All(after.Glyphs.Where(InWord(revealed)), g => Assert.Equal(green, g.Color));
        Assert.All(after.Glyphs.Where(g => !InWord(revealed)(g)), g => Assert.Equal(Color.Black, g.Color));
    }

    [FontFact]
    public void Tag_colours_keep_their_own_rgb_and_take_the_text_alpha()
    {
        var r = TextLayout.LayoutOnce(At36("a<color=#f00>b</color>") with { Color = new Color(0, 0, 1, 0.5f) });
        Assert.Equal(new Color(0, 0, 1, 0.5f), r.Glyphs[0].Color);
        // The tag gives red at full alpha, and the text's 0.5 scales it: 1 × 0.5. Fading the whole
        // text therefore fades tagged words too.
        Assert.Equal(new Color(1, 0, 0, 0.5f), r.Glyphs[1].Color);
    }

    [FontFact]
    public void Bold_and_italic_runs_use_their_faces_and_size_tags_set_the_line_height()
    {
        var r = TextLayout.LayoutOnce(At36("a<b>a</b><i>a</i>\n<size=72>a</size>"));
        // The line break makes no quad, so index 3 is the large 'a' of the second line.
        Assert.Equal(new[] { FontStyle.Regular, FontStyle.Bold, FontStyle.Italic, FontStyle.Regular }, r.Glyphs.Select(g => g.Atlas.Face.Style));
        Assert.True(r.Glyphs[1].Bold && r.Glyphs[2].Italic && !r.Glyphs[0].Bold);
        Assert.Equal(12 + 13 + Andika.GetFace(FontStyle.Italic).GetAdvance('a', 36), r.Lines[0].Width);
        Assert.Equal(72, r.Glyphs[3].Atlas.PixelSize);
        // Each line is as tall as its largest size, 36 and then 72, and its baseline comes from
        // that size as well.
        Assert.Equal(36 + 72, r.PreferredHeight);
        Assert.Equal(36 + Andika.Regular.GetMetrics(72).Baseline, r.Lines[1].Baseline);
        // An unclosed tag is shown as typed, and with RichText off even a proper pair is.
        Assert.Equal("a<b>a", TextLayout.LayoutOnce(At36("a<b>a") with { RichText = true }).VisibleText);
        Assert.Equal("<b>a</b>", TextLayout.LayoutOnce(At36("<b>a</b>") with { RichText = false }).VisibleText);
    }

    [FontTheory]
    [InlineData("ɨ\u0308")]
    [InlineData("e\u0301")]
    [InlineData("n\u0303")]
    [InlineData("N\u0303")]
    [InlineData("i\u0308")]
    [InlineData("<b>ʉ\u0308</b>")]
    public void Combining_marks_sit_on_their_letter_and_add_no_width(string cluster)
    {
        // A letter on each side reveals a mark that adds width or slides over to a neighbour.
        var r = TextLayout.LayoutOnce(At36("m" + cluster + "m"));
        // Tags are stripped first, since one row is bold; the first character is then the bare
        // letter.
        string letter1 = RichText.Strip(cluster)[..1];
        var style = cluster.StartsWith("<b>", StringComparison.Ordinal) ? FontStyle.Bold : FontStyle.Regular;
        Assert.Equal(W("m") * 2 + Andika.GetFace(style).GetAdvance(letter1[0], 36), r.PreferredWidth);
        // Characters are m, letter, mark, m. The mark keeps its own entry and quad but doesn't
        // move the pen.
        Assert.Equal(0, r.Characters[2].Advance);
        Assert.Equal(4, r.Glyphs.Count);
        var (letter, mark) = (r.Glyphs[1], r.Glyphs[2]);
        Assert.True(mark.X < letter.X + letter.Width && letter.X < mark.X + mark.Width, "the mark should overlap its letter");
        Assert.Equal(letter.X + letter.Width / 2, mark.X + mark.Width / 2, 0.01); // centred on it, not drifting to a neighbour
        // The bottom of the mark may pass the top of the letter by one pixel at most.
        Assert.True(mark.Y + mark.Height <= letter.Y + 1, "above the letter's ink, not on it (nor on the dot of ɨ or i)");
    }

    [FontFact]
    public void Soft_dotted_letters_lose_their_dot_under_a_mark_above_but_keep_it_over_a_cedilla()
    {
        var r = TextLayout.LayoutOnce(At36("ɨ\u0308 ɨ i\u0308 i ɨ\u0327"));
        // Spaces make no quads, so 0 and 1 are ɨ with its mark, 2 the lone ɨ, 3 and 4 the marked
        // i, 5 the plain i, and 6 the ɨ with a cedilla.
        var q = r.Glyphs;
        // XHeightTop is an offset from the baseline and negative, as Y grows downwards; a smaller
        // Y than xTop means ink above the x-height.
        float xTop = r.Lines[0].Baseline + Andika.Regular.GetAtlas(36).XHeightTop;
        Assert.Equal(xTop, q[0].Y);                 // ɨ̈: the dot is cut off at the x-height
        Assert.True(q[2].Y < xTop);                 // ɨ alone keeps its dot
        Assert.True(q[3].Height < q[5].Height);     // ï is drawn on a dotless i
        Assert.True(q[6].Y < xTop);                 // a cedilla below leaves the dot alone
    }

    [FontFact]
    public void Results_are_cached_while_the_settings_stay_the_same()
    {
        var layout = new TextLayout();
        var a = At36("Hola mundo", 300);
        var b = a with { Width = 100 };
        var first = layout.Layout(a);
        Assert.Same(first, layout.Layout(a));
        // A new string with equal content must hit too: settings are compared by value, not by
        // reference.
        Assert.Same(first, layout.Layout(a with { Text = new string("Hola mundo".ToCharArray()) }));
        // A second entry mustn't push out the first, as happens when a caller alternates between
        // two widths.
        layout.Layout(b);
        Assert.Same(first, layout.Layout(a));
        Assert.Equal(2, layout.Computed);
        Assert.NotSame(first, layout.Layout(a with { Text = "Hola" }));

        // Brings this layout back into the cache before counting, since the call above used other
        // settings. The loop of hits must then allocate nothing; the counter covers this thread
        // alone, so parallel tests don't disturb it.
        layout.Layout(a);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) layout.Layout(a);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [FontFact]
    public void A_colour_change_retints_the_cached_layout_without_laying_out_again()
    {
        var layout = new TextLayout();
        var s = At36("a <color=#f00>b</color>");
        var black = layout.Layout(s);
        var faded = layout.Layout(s with { Color = new Color(0, 0, 1, 0.25f) });
        // Colour is applied after layout, so a fade that changes it each frame doesn't wrap and
        // place the text again.
        Assert.Equal(1, layout.Computed);
        // Lines are shared between both results, but glyphs are not: the earlier result has to
        // keep its own colours, as checked below.
        Assert.Same(black.Lines, faded.Lines);
        Assert.Equal(new[] { new Color(0, 0, 1, 0.25f), new Color(1, 0, 0, 0.25f) }, faded.Glyphs.Select(g => g.Color));
        Assert.Equal(new[] { Color.Black, new Color(1, 0, 0, 1) }, black.Glyphs.Select(g => g.Color));
        Assert.Same(faded, layout.Layout(s with { Color = new Color(0, 0, 1, 0.25f) }));
    }

    [Fact]
    public void Without_a_font_the_layout_is_empty_rather_than_failing()
    {
        // No Font is set. Tags are still parsed and the requested size reported, so callers can
        // read the result as usual.
        var r = TextLayout.LayoutOnce(new TextSettings { Text = "<b>hola</b>", FontSize = 20 });
        Assert.Empty(r.Glyphs);
        Assert.Equal(20, r.ChosenSize);
        Assert.Equal("hola", r.VisibleText);
    }
}

/// <summary>
/// Caret indexes count characters of the raw text, so Lay turns markup off. An index runs from 0 to
/// the length of the text, one more place than there are characters.
/// </summary>
public class CaretTests
{
    static TextLayoutResult Lay(string text, float width = 1000, TextAlign align = TextAlign.Left) =>
        TextLayout.LayoutOnce(new TextSettings { Text = text, Font = TestFonts.Andika, FontSize = 36, Width = width, Height = 500, Align = align, RichText = false });

    [FontTheory]
    [InlineData("Hola", 0, 0, 0)]
    [InlineData("Hola", 1, 16, 0)]       // after 'H'
    [InlineData("Hola", 4, 46, 0)]       // after the last letter
    [InlineData("Ho\nla", 2, 28, 0)]     // on the line break: end of its line
    [InlineData("Ho\nla", 3, 0, 1)]      // start of the next line
    [InlineData("Ho\n", 3, 0, 1)]        // after a final break: the empty last line
    [InlineData("ɨ\u0308a", 1, 0, 0)]    // inside ɨ̈: before the letter, never between letter and mark
    [InlineData("ɨ\u0308a", 2, 8, 0)]
    public void Caret_positions_follow_the_laid_out_characters(string text, int index, float x, int line)
    {
        var r = Lay(text);
        // In "Ho\nla", index 2 stands before the break at 16 + 12 = 28, and index 3 after it at 0
        // on the next line. Inside a cluster the caret falls back to the letter's start.
        var caret = r.CaretAt(index);
        Assert.Equal((x, line), (caret.X, caret.Line));
        Assert.Equal(r.Lines[line].Top, caret.Top);
        Assert.Equal(36, caret.Height);
    }

    [FontFact]
    public void A_wrapped_line_puts_the_caret_of_its_first_word_at_the_start_of_the_line()
    {
        var r = Lay("uno dos", TestFonts.Andika.Measure("uno", 36).Width);
        Assert.Equal((0f, 1), (r.CaretAt(4).X, r.CaretAt(4).Line));
    }

    /// <summary>
    /// Y picks the line, 10 being in the first and 50 in the second, then X picks the nearer edge
    /// of a character. 'H' covers 0 to 16 with its middle at 8, so 7 gives 0 and 9 gives 1.
    /// </summary>
    [FontTheory]
    [InlineData(-5, 10, 0)]
    [InlineData(7, 10, 0)]      // left half of 'H' (advance 16)
    [InlineData(9, 10, 1)]      // right half
    [InlineData(500, 10, 2)]    // past the end of "Ho": before the break
    [InlineData(500, 50, 5)]    // past the end of the text
    [InlineData(4, 40, 4)]      // second line, right half of 'l' (advance 6): before 'a'
    public void Index_at_a_point_is_the_nearest_caret(float x, float y, int expected) =>
        Assert.Equal(expected, Lay("Ho\nla").IndexAt(x, y));

    [FontFact]
    public void An_empty_text_puts_the_caret_where_its_alignment_says()
    {
        var r = Lay("", 300, TextAlign.Center);
        // There is no line to take this from, so it comes from the settings: 300 / 2 = 150 across,
        // and a height of one line at size 36.
        Assert.Equal((150f, 0f, 36f, 0), r.CaretAt(0));
        Assert.Equal(0, r.IndexAt(10, 10));
    }
}
