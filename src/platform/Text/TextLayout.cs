/*
 * Turns a text and its settings into positioned lines, glyph quads and caret cells. Layout answers
 * from its stored results or by retinting the newest one; otherwise Compute runs. Compute has
 * Prepare resolve markup, codepoints and faces once per text, has Break cut the characters into
 * spans at a given size (repeatedly while best fit searches), and then walks the shown spans to
 * place glyphs and marks. The prepared text, its advance array and the scratch span list are
 * reused between calls without locking, so calls on one instance must not overlap.
 */
namespace Vorlek.Platform.Text;

/// <summary>
/// Lays out texts: wrapping, alignment, best fit, rich text, glyph quads. One instance per text element:
/// it keeps the last two results and returns them as long as the settings are unchanged, so calling
/// <see cref="Layout"/> every frame costs a comparison. (Two, because a layout pass may ask for the
/// preferred height at one width and then lay out at another.)
/// All output positions are relative to the text rectangle's top-left corner with y growing DOWN.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack for float rounding in the width and height tests: at a width of 100, a line measuring
    /// up to 100.01 still fits.
    /// </summary>
    const float Eps = 0.01f;

    /// <summary>
    /// Slot 0 is the most recently used. A key means nothing while its result is null, so Layout
    /// tests the result first.
    /// </summary>
    TextSettings _key0, _key1;
    TextLayoutResult? _result0, _result1;
    Prepared? _prepared;

    /// <summary>Number of layouts actually computed (not found in the cache, not a mere colour change), for tests and benchmarks.</summary>
    public int Computed { get; private set; }

    public TextLayoutResult Layout(in TextSettings settings)
    {
        if (_result0 != null && _key0 == settings) return _result0;
        // A hit in the second slot swaps the two, so the next miss pushes out the entry that has
        // gone unused longer.
        if (_result1 != null && _key1 == settings)
        {
            (_key0, _key1) = (_key1, _key0);
            (_result0, _result1) = (_result1, _result0);
            return _result0!;
        }
        // A colour tween changes nothing but the tint: reuse the layout.
        TextLayoutResult result;
        // Giving the old key the new colour makes the comparison cover everything except colour.
        // It is tried on slot 0 alone.
        if (_result0 != null && (_key0 with { Color = settings.Color }) == settings)
            result = Recolour(_result0, settings.Color);
        else
        {
            // Runs before the slots are shifted, so an exception here leaves both stored results
            // as they were.
            result = Compute(settings);
            Computed++;
        }
        (_key1, _result1) = (_key0, _result0);
        (_key0, _result0) = (settings, result);
        return result;
    }

    /// <summary>Height of the text wrapped at <paramref name="width"/> — what an element that sizes itself to its text uses.</summary>
    public float PreferredHeight(in TextSettings settings, float width) => Layout(settings with { Width = width }).PreferredHeight;

    /// <summary>A one-off layout without caching.</summary>
    public static TextLayoutResult LayoutOnce(in TextSettings settings) => new TextLayout().Layout(settings);

    /// <summary>
    /// Builds a new quad array and a shallow copy of the result: whoever holds the old result keeps
    /// its colours, while both share the same lines and characters.
    /// </summary>
    static TextLayoutResult Recolour(TextLayoutResult r, Color color)
    {
        var quads = new GlyphQuad[r.Glyphs.Count];
        for (int i = 0; i < quads.Length; i++)
        {
            var q = r.Glyphs[i];
            quads[i] = q with { Color = Tint(r.OwnColors[q.Style], color) };
        }
        return r.WithGlyphs(quads);
    }

    // ---- preparation: markup, codepoints, faces; independent of size and rectangle ----

    enum Kind : byte { Glyph, Space, Newline, Mark }

    /// <summary>
    /// One codepoint of the text. Source indexes the original string with its markup, Visible the
    /// string without it, and Style the run in Prepared.Styles. AdvanceUnits is in the face's own
    /// units, so it holds at every size.
    /// </summary>
    struct Ch
    {
        public int Codepoint, Source, AdvanceUnits, Visible;
        public short Style;
        public Kind Kind;
    }

    /// <summary>Own is the tag colour (null: the text's colour).</summary>
    readonly record struct Style(FontFace Face, Color? Own, bool Bold, bool Italic, int Size);

    /// <summary>
    /// A tag colour keeps its hue but is multiplied by the text's alpha, so fading the text fades
    /// tagged words too: 0.5 over 0.5 gives 0.25.
    /// </summary>
    static Color Tint(Color? own, Color text) => own is { } c ? c with { A = c.A * text.A } : text;

    sealed class Prepared
    {
        public required string Text;
        public required Font Font;
        public required bool Rich;
        public required Ch[] Chars;
        public required Style[] Styles;
        public required string Visible;
        public int[] Advances = [];
        /// <summary>
        /// The base size Advances was filled for. Sizes in use are at least 1, so -1 never matches
        /// and forces the first fill.
        /// </summary>
        public int AdvanceSize = -1;
    }

    Prepared Prepare(in TextSettings s)
    {
        var text = s.Text ?? "";
        var p = _prepared;
        // Size, rectangle and alignment are left out of the test, because nothing prepared here
        // depends on them; best fit can therefore try many sizes on one Prepared.
        if (p != null && ReferenceEquals(p.Font, s.Font) && p.Rich == s.RichText && p.Text == text) return p;

        // Without markup the whole text is one run whose size 0 means the base size. Empty text
        // gives no runs, hence no characters and later no lines.
        var runs = s.RichText ? RichText.Parse(text) : text.Length == 0 ? [] : [new RichRun(text, 0, null, false, false, 0)];
        var font = s.Font!;
        var styles = new Style[runs.Count];
        var chars = new List<Ch>(text.Length);
        var visible = new System.Text.StringBuilder(text.Length);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var fs = (run.Bold ? FontStyle.Bold : 0) | (run.Italic ? FontStyle.Italic : 0);
            var face = font.GetFace(fs);
            styles[r] = new Style(face, run.Color, run.Bold, run.Italic, run.Size);
            var t = run.Text;
            for (int i = 0; i < t.Length;)
            {
                int cp = CodepointAt(t, i, out int len);
                int src = run.SourceStart + i;
                int vis = visible.Length;
                visible.Append(t, i, len);
                i += len;
                if (cp == '\r')
                {
                    // Takes the '\r' back out of the visible text and lets the '\n' make the break
                    // on the next turn, so "a\r\nb" becomes three characters. A lone '\r' also
                    // breaks the line but stays in the visible text.
                    if (i < t.Length && t[i] == '\n') { visible.Length = vis; continue; } // CRLF is one break
                    cp = '\n';
                }
                // Lines wrap at a space or tab. Other blanks, such as a no-break space, count as
                // part of a word.
                var kind = cp is '\n' or 0x2028 ? Kind.Newline
                    : cp is ' ' or '\t' ? Kind.Space
                    : TextChars.IsMark(cp) ? Kind.Mark : Kind.Glyph;
                // Marks take no width of their own, which keeps a letter and its marks in one cell
                // for wrapping and for the caret.
                int units = kind is Kind.Newline or Kind.Mark ? 0 : face.Resolve(cp).AdvanceUnits;
                chars.Add(new Ch { Codepoint = cp, Source = src, AdvanceUnits = units, Visible = vis, Style = (short)r, Kind = kind });
            }
        }
        p = new Prepared
        {
            Text = text, Font = font, Rich = s.RichText,
            Chars = chars.ToArray(), Styles = styles, Visible = visible.ToString(),
        };
        _prepared = p;
        return p;
    }

    /// <summary>
    /// A surrogate without its partner yields U+FFFD with length 1, so the caller's loop still
    /// moves on and source indexes stay aligned.
    /// </summary>
    static int CodepointAt(string t, int i, out int len)
    {
        len = 1;
        char c = t[i];
        if (!char.IsSurrogate(c)) return c;
        if (char.IsHighSurrogate(c) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { len = 2; return char.ConvertToUtf32(c, t[i + 1]); }
        return 0xFFFD;
    }

    /// <summary>
    /// A size tag overrides the base size, so best fit does not shrink or grow tagged text.
    /// </summary>
    static int SizeOf(Prepared p, in Ch c, int baseSize) => p.Styles[c.Style].Size > 0 ? p.Styles[c.Style].Size : baseSize;

    /// <summary>
    /// Refills one shared array whenever the size changes: an array obtained earlier for another
    /// size then holds the new values.
    /// </summary>
    static int[] Advances(Prepared p, int baseSize)
    {
        if (p.AdvanceSize == baseSize) return p.Advances;
        if (p.Advances.Length != p.Chars.Length) p.Advances = new int[p.Chars.Length];
        for (int i = 0; i < p.Chars.Length; i++)
        {
            ref var c = ref p.Chars[i];
            // The cast cuts each advance down to a whole number, so 12.5 becomes 12 and Break can
            // add up line widths as integers.
            p.Advances[i] = c.AdvanceUnits == 0 ? 0 : (int)(c.AdvanceUnits * p.Styles[c.Style].Face.ScaleFor(SizeOf(p, c, baseSize)));
        }
        p.AdvanceSize = baseSize;
        return p.Advances;
    }

    // ---- line breaking ----

    /// <summary>Chars [Start, End) without the newline; Width leaves out trailing spaces.</summary>
    struct Span
    {
        public int Start, End, Size;
        public float Width;
        public bool ParagraphEnd;
    }

    /// <summary>Breaks the text into lines; returns true when some word had to be split between letters.</summary>
    static bool Break(Prepared p, int baseSize, float maxWidth, bool wrap, List<Span> lines)
    {
        lines.Clear();
        var adv = Advances(p, baseSize);
        var ch = p.Chars;
        bool splitWord = false;
        int n = ch.Length;
        // Empty text has no line at all, whereas a single newline gives two empty ones.
        if (n == 0) return false;
        int p0 = 0;
        while (true)
        {
            int p1 = p0;
            while (p1 < n && ch[p1].Kind != Kind.Newline) p1++;
            // pen counts every space passed so far; width is the pen at the end of the last word,
            // so trailing spaces never widen a line.
            int lineStart = p0, pen = 0, width = 0;
            bool hasWord = false;
            int i = p0;
            while (i < p1)
            {
                if (ch[i].Kind == Kind.Space) { pen += adv[i]; i++; continue; }
                int we = i, ww = 0;
                while (we < p1 && ch[we].Kind != Kind.Space) ww += adv[we++];
                // With letters and spaces 10 wide and a limit of 50, "aa bb cc" reaches 50 after
                // "bb"; "cc" would end at 80, so the line closes before it with width 50, keeping
                // the space at its end. Without hasWord, leading spaces could be emitted as a line
                // of their own.
                if (wrap && hasWord && pen + ww > maxWidth + Eps)
                {
                    Emit(p, lines, lineStart, i, width, false, baseSize);
                    lineStart = i; pen = 0;
                }
                if (wrap && pen + ww > maxWidth + Eps)
                {
                    // The word alone is too long: split it between letters, keeping marks with their letter.
                    for (int j = i; j < we;)
                    {
                        int ce = j + 1, cw = adv[j];
                        while (ce < we && ch[ce].Kind == Kind.Mark) cw += adv[ce++];
                        // The pen > 0 test leaves at least one letter on each line, even when the
                        // rectangle is narrower than that letter. At a limit of 25, five letters
                        // of 10 split as 2, 2 and 1.
                        if (pen > 0 && pen + cw > maxWidth + Eps)
                        {
                            Emit(p, lines, lineStart, j, pen, false, baseSize);
                            lineStart = j; pen = 0; splitWord = true;
                        }
                        pen += cw;
                        j = ce;
                    }
                }
                else pen += ww;
                width = pen;
                hasWord = true;
                i = we;
            }
            Emit(p, lines, lineStart, p1, width, true, baseSize);
            // Tested after the line is emitted, so a text ending in a newline goes round once more
            // and gets its empty last line.
            if (p1 >= n) break;
            p0 = p1 + 1;
        }
        return splitWord;
    }

    /// <summary>
    /// The line takes the size of its largest character, spaces included; an empty line takes the
    /// base size.
    /// </summary>
    static void Emit(Prepared p, List<Span> lines, int start, int end, float width, bool paragraphEnd, int baseSize)
    {
        int size = 0;
        for (int i = start; i < end; i++) size = Math.Max(size, SizeOf(p, p.Chars[i], baseSize));
        lines.Add(new Span { Start = start, End = end, Width = width, ParagraphEnd = paragraphEnd, Size = size > 0 ? size : baseSize });
    }

    /// <summary>
    /// Spacing applies between lines, not below the last: three lines of 20 at spacing 1.5 give 30
    /// + 30 + 20 = 80. The count lets Compute measure just the shown lines.
    /// </summary>
    static float HeightOf(List<Span> lines, int count, float spacing)
    {
        if (count == 0) return 0;
        float h = lines[count - 1].Size;
        for (int i = 0; i < count - 1; i++) h += lines[i].Size * spacing;
        return h;
    }

    static float WidestOf(List<Span> lines)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }

    readonly List<Span> _spans = new();

    bool Fits(Prepared p, in TextSettings s, int size)
    {
        bool split = Break(p, size, s.Width, s.Wrap, _spans);
        // A single letter wider than the rectangle is not reported as a split, so the width test
        // has to reject it.
        return !split && WidestOf(_spans) <= s.Width + Eps && HeightOf(_spans, _spans.Count, s.LineSpacing) <= s.Height + Eps;
    }

    int BestFitSize(Prepared p, in TextSettings s)
    {
        int lo = Math.Max(1, s.MinSize), hi = Math.Max(lo, s.MaxSize);
        if (p.Chars.Length == 0) return hi;
        // A line is at least its size high, so sizes above the height can only fit through size tags.
        hi = Math.Max(lo, Math.Min(hi, (int)MathF.Floor(s.Height + Eps) + 1));
        if (Fits(p, s, hi)) return hi;
        // When even the smallest size does not fit, it is used anyway and the overflow settings
        // decide what is shown.
        if (!Fits(p, s, lo)) return lo;
        // From here lo fits and hi does not. With 10 and 20 and a largest fit of 13, the tries are
        // 15, 12, 13 and 14, ending at 13. The search relies on smaller sizes fitting wherever a
        // larger one does.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Fits(p, s, mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    // ---- the full layout ----

    TextLayoutResult Compute(in TextSettings s)
    {
        if (s.Font == null)
            return new TextLayoutResult { ChosenSize = s.FontSize, VisibleText = s.RichText ? RichText.Strip(s.Text ?? "") : s.Text ?? "", Source = s.Text ?? "" };
        var p = Prepare(s);
        int size = s.BestFit ? BestFitSize(p, s) : Math.Max(1, s.FontSize);

        var lines = new List<Span>();
        // An unwrapped pass just for the preferred width; the next Break clears and refills the
        // same list with the real lines.
        Break(p, size, float.PositiveInfinity, false, lines);
        float preferredWidth = WidestOf(lines);
        Break(p, size, s.Width, s.Wrap, lines);
        float spacing = s.LineSpacing;
        // Taken before truncation, so it covers lines that will not be shown; PreferredHeight
        // depends on that.
        float preferredHeight = HeightOf(lines, lines.Count, spacing);

        int shown = lines.Count;
        bool truncated = false;
        if (s.VerticalOverflow == VerticalOverflow.Truncate)
        {
            float top = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                // In a height of 50, lines of 20 at spacing 1 start at 0, 20 and 40; the third
                // would end at 60, so two are shown. A first line that is too tall leaves none.
                if (top + lines[i].Size > s.Height + Eps) { shown = i; truncated = true; break; }
                top += lines[i].Size * spacing;
            }
        }
        float height = HeightOf(lines, shown, spacing);
        // Goes negative when untruncated text is taller than the rectangle: 80 in 50, centred,
        // starts at -15 and overflows equally at both ends.
        float y = s.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (s.Height - height) / 2,
            TextVerticalAlign.Bottom => s.Height - height,
            _ => 0,
        };

        var adv = Advances(p, size);
        var regular = s.Font.Regular;
        var outLines = new TextLine[shown];
        var quads = new List<GlyphQuad>(p.Chars.Length);
        var laid = new List<LaidCharacter>(p.Chars.Length);
        bool clip = !s.Wrap && s.HorizontalOverflow == HorizontalOverflow.Clip;
        float widest = 0;
        var atlases = new GlyphAtlas?[p.Styles.Length];
        GlyphAtlas AtlasOf(short style) => atlases[style] ??= p.Styles[style].Face.GetAtlas(p.Styles[style].Size > 0 ? p.Styles[style].Size : size);

        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            float x = s.Align switch
            {
                TextAlign.Center => (s.Width - line.Width) / 2,
                TextAlign.Right => s.Width - line.Width,
                _ => 0,
            };
            float extraPerSpace = 0;
            int visibleEnd = line.End;
            while (visibleEnd > line.Start && p.Chars[visibleEnd - 1].Kind == Kind.Space) visibleEnd--;
            if (s.Align == TextAlign.Justified && s.Wrap && !line.ParagraphEnd)
            {
                int spaces = 0;
                for (int i = line.Start; i < visibleEnd; i++) if (p.Chars[i].Kind == Kind.Space) spaces++;
                if (spaces > 0) extraPerSpace = MathF.Max(0, s.Width - line.Width) / spaces;
            }
            // Uses the regular face at the line's largest size, so runs of differing style or size
            // share one baseline.
            float baseline = y + regular.GetMetrics(line.Size).Baseline;
            int firstLaid = laid.Count;
            float pen = x;
            // What following marks need to know about their letter. NaN in baseX means no letter
            // yet on this line, baseQuad -1 that the letter drew nothing, and NaN in aboveTop that
            // there is nothing to clear.
            float baseX = float.NaN, baseAdvance = 0, aboveTop = float.NaN;
            int baseQuad = -1;
            bool baseClipped = false;

            for (int i = line.Start; i < line.End; i++)
            {
                ref var c = ref p.Chars[i];
                var st = p.Styles[c.Style];
                int a = adv[i];
                if (c.Kind == Kind.Mark)
                {
                    // Same X as the letter and advance 0: CaretAt recognises a mark by exactly
                    // this and steps back to the letter.
                    laid.Add(new LaidCharacter(c.Source, li, float.IsNaN(baseX) ? pen : baseX, 0));
                    if (baseClipped) continue;
                    var markAtlas = AtlasOf(c.Style);
                    var mg = markAtlas.Get(c.Codepoint);
                    if (!mg.HasPixels) continue;
                    // Centre the mark over its letter's ink (or cell); the font's own placement assumes an average letter.
                    float centre = baseQuad >= 0 ? quads[baseQuad].X + quads[baseQuad].Width / 2
                        : !float.IsNaN(baseX) ? baseX + baseAdvance / 2
                        : pen + mg.OffsetX + mg.Width / 2f;
                    float my = baseline + mg.OffsetY;
                    if (markAtlas.IsAboveMark(mg))
                    {
                        // Designed to clear the x-height: keep that clearance over a taller letter or an earlier mark.
                        if (!float.IsNaN(aboveTop))
                        {
                            // With the baseline at 100, the x-height at 90 and a mark spanning 82
                            // to 87, the clearance is 3. Over a letter whose top is 80 the mark
                            // moves up to 72, so its bottom at 77 is again 3 clear.
                            float clearance = baseline + markAtlas.XHeightTop - (my + mg.Height);
                            my = MathF.Min(my, aboveTop - clearance - mg.Height);
                        }
                        aboveTop = my;
                    }
                    quads.Add(Quad(markAtlas, mg, st, c, centre - mg.Width / 2f, my, s.Color));
                    continue;
                }
                // Recorded before the clip test, so a clipped character still has its caret stop.
                laid.Add(new LaidCharacter(c.Source, li, pen, a));
                baseX = pen; baseAdvance = a; baseQuad = -1; aboveTop = float.NaN;
                baseClipped = clip && (pen < -Eps || pen + a > s.Width + Eps);
                if (baseClipped) truncated = true;
                else if (c.Kind == Kind.Glyph)
                {
                    var atlas = AtlasOf(c.Style);
                    // The dot gives way just to a mark that sits above; with a mark below, the
                    // letter keeps it.
                    bool dotless = IsSoftDotted(c.Codepoint) && i + 1 < line.End && p.Chars[i + 1].Kind == Kind.Mark
                        && atlas.IsAboveMark(atlas.Get(p.Chars[i + 1].Codepoint));
                    int cp = dotless ? Dotless(c.Codepoint, st.Face) : c.Codepoint;
                    var g = atlas.Get(cp);
                    if (g.HasPixels)
                    {
                        baseQuad = quads.Count;
                        var q = Quad(atlas, g, st, c, pen + g.OffsetX, baseline + g.OffsetY, s.Color);
                        // Rows of the glyph above the x-height. With OffsetY -14 and XHeightTop
                        // -10, the top 4 rows go, and Y and AtlasY both move down by 4 to keep the
                        // picture aligned.
                        int cut = atlas.XHeightTop - g.OffsetY;
                        if (dotless && cp == c.Codepoint && cut > 0 && cut < g.Height)
                            q = q with { Y = q.Y + cut, Height = q.Height - cut, AtlasY = q.AtlasY + cut }; // no dotless form: drop the dot
                        quads.Add(q);
                        // Taken after the cut, so the mark is placed over the dotless body.
                        aboveTop = q.Y;
                    }
                }
                pen += a;
                if (c.Kind == Kind.Space && i < visibleEnd) pen += extraPerSpace;
            }
            if (line.ParagraphEnd && line.End < p.Chars.Length)
                laid.Add(new LaidCharacter(p.Chars[line.End].Source, li, pen, 0)); // the line break: a caret stop at the line's end
            float lineWidth = extraPerSpace > 0 ? s.Width : line.Width;
            widest = MathF.Max(widest, lineWidth);
            // Cuts the line out of the visible text by the offsets of its first character and of
            // the one at End, so spaces at a wrap are kept and the newline is not.
            int v0 = line.Start < p.Chars.Length ? p.Chars[line.Start].Visible : p.Visible.Length;
            int v1 = line.End < p.Chars.Length ? p.Chars[line.End].Visible : p.Visible.Length;
            outLines[li] = new TextLine(p.Visible[v0..v1], firstLaid, laid.Count - firstLaid, x, y, baseline, lineWidth, line.Size);
            y += line.Size * spacing;
        }

        return new TextLayoutResult
        {
            ChosenSize = size,
            Lines = outLines,
            Glyphs = quads,
            Characters = laid,
            PreferredWidth = preferredWidth,
            PreferredHeight = preferredHeight,
            Width = widest,
            Height = height,
            Truncated = truncated,
            VisibleText = p.Visible,
            Source = p.Text,
            OwnColors = Array.ConvertAll(p.Styles, st => st.Own),
            EmptyCaret = (s.Align switch { TextAlign.Center => s.Width / 2, TextAlign.Right => s.Width, _ => 0 },
                s.VerticalAlign switch { TextVerticalAlign.Middle => (s.Height - size) / 2, TextVerticalAlign.Bottom => s.Height - size, _ => 0 }),
        };
    }

    /// <summary>Letters whose dot gives way to a mark above them (i + ◌̈ → ï, ɨ + ◌̈ → ɨ̈).</summary>
    static bool IsSoftDotted(int cp) => cp is 'i' or 'j' or 0x012F or 0x0249 or 0x0268 or 0x029D or 0x1E2D or 0x1ECB;

    /// <summary>
    /// Returning cp unchanged tells Compute that the face has no dotless form, and the dot is then
    /// cut from the picture.
    /// </summary>
    static int Dotless(int cp, FontFace face) =>
        cp == 'i' && face.HasGlyph(0x0131) ? 0x0131 : cp == 'j' && face.HasGlyph(0x0237) ? 0x0237 : cp;

    /// <summary>
    /// Style is stored with the quad because Recolour uses it to find the run's own colour again.
    /// </summary>
    static GlyphQuad Quad(GlyphAtlas atlas, in AtlasGlyph g, in Style st, in Ch c, float x, float y, Color color) =>
        new(x, y, g.Width, g.Height, atlas, g.X, g.Y, Tint(st.Own, color), st.Bold, st.Italic, c.Source) { Style = c.Style };
}
