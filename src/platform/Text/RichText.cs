namespace Vorlek.Platform.Text;

/// <summary>
/// A stretch of visible text with one style. <see cref="SourceStart"/> is where <see cref="Text"/> begins
/// in the marked-up string (a run is always a contiguous piece of it). <see cref="Color"/> null means the
/// text's own colour; <see cref="Size"/> 0 means the text's own size.
/// </summary>
public readonly record struct RichRun(string Text, int SourceStart, Color? Color, bool Bold, bool Italic, int Size);

/// <summary>
/// The markup of texts: &lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;,
/// each closed by its &lt;/…&gt; and nestable. Tag names and colour names ignore case (labels may be
/// upper-cased whole). Anything else — unknown tags, bad values, tags never closed, closers never
/// opened — stays in the text as typed; parsing never fails.
/// </summary>
public static class RichText
{
    enum Kind { Bold, Italic, Color, Size }

    readonly record struct Tag(Kind Kind, bool Close, int Start, int Length, Color Color, int Size);

    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex("#000000"), ["white"] = Hex("#ffffff"), ["red"] = Hex("#ff0000"),
        ["green"] = Hex("#008000"), ["blue"] = Hex("#0000ff"), ["yellow"] = Hex("#ffff00"),
        ["orange"] = Hex("#ffa500"), ["purple"] = Hex("#800080"), ["grey"] = Hex("#808080"),
        ["gray"] = Hex("#808080"), ["cyan"] = Hex("#00ffff"), ["aqua"] = Hex("#00ffff"),
        ["magenta"] = Hex("#ff00ff"), ["fuchsia"] = Hex("#ff00ff"), ["brown"] = Hex("#a52a2a"),
        ["lightblue"] = Hex("#add8e6"), ["darkblue"] = Hex("#0000a0"), ["lime"] = Hex("#00ff00"),
        ["maroon"] = Hex("#800000"), ["navy"] = Hex("#000080"), ["olive"] = Hex("#808000"),
        ["silver"] = Hex("#c0c0c0"), ["teal"] = Hex("#008080"), ["pink"] = Hex("#ffc0cb"),
    };

    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException($"not a colour: {s}", nameof(s));

    /// <summary>A colour value as tags write it: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value, out color);
    }

    /// <summary>The text a reader sees: markup removed, everything else kept.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text ?? "";
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>Splits marked-up text into styled runs (empty runs are left out).</summary>
    public static List<RichRun> Parse(string text)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!text.Contains('<')) { runs.Add(new RichRun(text, 0, null, false, false, 0)); return runs; }

        var tags = Scan(text);
        var paired = Pair(tags);

        // Walk the string; paired tags switch style, everything else is text.
        var open = new List<Tag>();
        int runStart = 0;
        void Flush(int end)
        {
            if (end <= runStart) return;
            Color? color = null; int size = 0; bool bold = false, italic = false;
            foreach (var t in open)
                switch (t.Kind)
                {
                    case Kind.Bold: bold = true; break;
                    case Kind.Italic: italic = true; break;
                    case Kind.Color: color = t.Color; break;
                    case Kind.Size: size = t.Size; break;
                }
            runs.Add(new RichRun(text[runStart..end], runStart, color, bold, italic, size));
        }
        for (int i = 0; i < tags.Count; i++)
        {
            if (!paired[i]) continue;
            var t = tags[i];
            Flush(t.Start);
            if (t.Close) open.RemoveAt(open.Count - 1); // pairs nest properly, so the closer matches the top
            else open.Add(t);
            runStart = t.Start + t.Length;
        }
        Flush(text.Length);
        return runs;
    }

    /// <summary>Every well-formed tag in order of appearance.</summary>
    static List<Tag> Scan(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            int nextOpen = text.IndexOf('<', i + 1, end - i - 1);
            if (nextOpen >= 0) { i = nextOpen; continue; } // "a < b <b>": the first '<' is just a character
            if (TryTag(text.AsSpan(i + 1, end - i - 1), i, end - i + 1, out var tag)) tags.Add(tag);
            i = end + 1;
        }
        return tags;
    }

    static bool TryTag(ReadOnlySpan<char> body, int start, int length, out Tag tag)
    {
        tag = default;
        bool close = body.StartsWith("/");
        if (close) body = body[1..];
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
        if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0]) value = value[1..^1];
        Kind kind;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else return false;

        Color color = default; int size = 0;
        if (close || kind is Kind.Bold or Kind.Italic)
        {
            if (eq >= 0) return false; // "</b=1>", "<b=1>"
        }
        else if (kind == Kind.Color)
        {
            if (!TryParseColor(value.ToString(), out color)) return false;
        }
        else if (!int.TryParse(value, System.Globalization.NumberStyles.None, null, out size) || size < 1 || size > 4096)
            return false;
        tag = new Tag(kind, close, start, length, color, size);
        return true;
    }

    /// <summary>
    /// Marks the tags that take effect: a closer pairs with the nearest open tag of its kind; tags opened
    /// inside that pair and never closed, closers with nothing to close and tags left open stay text.
    /// </summary>
    static bool[] Pair(List<Tag> tags)
    {
        var paired = new bool[tags.Count];
        var stack = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            if (!tags[i].Close) { stack.Add(i); continue; }
            int at = stack.FindLastIndex(j => tags[j].Kind == tags[i].Kind);
            if (at < 0) continue;
            paired[stack[at]] = paired[i] = true;
            stack.RemoveRange(at, stack.Count - at);
        }
        return paired;
    }
}
