/*
 * Measures how complete each language is and lays the figures out as console text or Markdown.
 * Build makes one totals row for each language, followed by its lesson rows, from the files on
 * disk. Cells then turns a row into strings, so both layouts show the same values. Missing folders
 * and tables count as empty, and a text or table that fails with an IOException is left out, so
 * the report still gets written.
 */
using System.Text;

namespace Vorlek.Content;

/// <summary>One line of the coverage report; <see cref="Lesson"/> is null for a language's totals.</summary>
public sealed record CoverageRow(string Code, string? Lesson, int Translated, int Staged, int Voices, int VoicesNeeded, int Keys, int KeysTotal);

/// <summary>What each language really has, and what the build takes from Castilian.</summary>
public static class Coverage
{
    public static List<CoverageRow> Build(string root)
    {
        var content = Path.Combine(root, "content");
        var loc = Path.Combine(root, "resources", "Localization");
        var spaKeys = KeysOf(Path.Combine(loc, Languages.Source));
        var rows = new List<CoverageRow>();
        var spaDir = Path.Combine(content, Languages.Source);
        foreach (var code in Languages.Codes)
        {
            var langDir = Path.Combine(content, code);
            // Joins the lessons of Castilian and of this language, so a lesson not yet translated
            // still gets a row, with 0 files translated.
            var lessons = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var d in new[] { spaDir, langDir })
                if (Directory.Exists(d)) foreach (var l in Directory.EnumerateDirectories(d)) lessons.Add(Path.GetFileName(l));
            var lessonRows = new List<CoverageRow>();
            foreach (var lesson in lessons)
            {
                var own = Names(Path.Combine(langDir, lesson));
                var spa = Names(Path.Combine(spaDir, lesson));
                var (voices, needed) = Voices(Path.Combine(langDir, lesson), own);
                // With Castilian files a, b, c and own files a, d, Translated is 2 and Staged is 2
                // (b and c). Castilian compared with itself stages 0. The key columns stay 0
                // because a table belongs to a language, not to a lesson.
                lessonRows.Add(new CoverageRow(code, lesson, own.Count, spa.Count(n => !own.Contains(n)), voices, needed, 0, 0));
            }
            var keys = KeysOf(Path.Combine(loc, code));
            // Only keys that Castilian also has are counted, so extra keys cannot push the figure
            // above the total.
            int translatedKeys = code == Languages.Source ? spaKeys.Count : keys.Count(spaKeys.Contains);
            // The totals are added before the lessons: only this row prints the language, so the
            // rows under it depend on the order.
            rows.Add(new CoverageRow(code, null, lessonRows.Sum(r => r.Translated), lessonRows.Sum(r => r.Staged),
                lessonRows.Sum(r => r.Voices), lessonRows.Sum(r => r.VoicesNeeded), translatedKeys, spaKeys.Count));
            rows.AddRange(lessonRows);
        }
        return rows;
    }

    /// <summary>
    /// Names come without the extension and are compared by exact case. A missing folder gives an
    /// empty set, which makes every Castilian file count as staged.
    /// </summary>
    static HashSet<string> Names(string dir) => Directory.Exists(dir)
        ? Directory.EnumerateFiles(dir, "*" + Tesk.Extension).Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal)
        : [];

    /// <summary>Voice files present, and sentences of the language's own dialogs that want one.</summary>
    static (int Present, int Needed) Voices(string dir, HashSet<string> names)
    {
        if (!Directory.Exists(dir)) return (0, 0);
        var listed = Tesk.ReadVoiceList(dir);
        int present = 0, needed = 0;
        foreach (var name in names.Where(n => Tesk.IsDialog(n, listed)))
        {
            string text;
            // An unreadable text adds to neither number, so the ratio covers only the texts that
            // were read.
            try { text = File.ReadAllText(Path.Combine(dir, name + Tesk.Extension)); } catch (IOException) { continue; }
            var slices = Tesk.Slices(text);
            for (int k = 0; k < slices.Length; k++)
            {
                // A blank slice wants no voice but keeps its number: "a||b" needs 0.ogg and 2.ogg,
                // so needed grows by 2, not 3.
                if (slices[k].Trim().Length == 0) continue;
                needed++;
                if (File.Exists(Path.Combine(dir, name, k + ".ogg"))) present++;
            }
        }
        return (present, needed);
    }

    /// <summary>
    /// Without a table the result is empty, and the language shows as 0 of the Castilian total.
    /// </summary>
    static HashSet<string> KeysOf(string path)
    {
        if (!File.Exists(path)) return [];
        try { return Translation.Parse(File.ReadAllText(path)).Select(e => e.Key).ToHashSet(StringComparer.Ordinal); }
        catch (IOException) { return []; }
    }

    /// <summary>
    /// Must keep the order and number of the strings in Cells: both layouts match them by index and
    /// treat columns from 2 on as figures.
    /// </summary>
    static readonly string[] Header = ["Language", "Lesson", "Files translated", "Staged from spa", "Voices", "Interface keys"];

    /// <summary>
    /// Lesson rows leave the language and key cells empty, because those belong to the totals row
    /// above them.
    /// </summary>
    static string[] Cells(CoverageRow r) =>
    [
        r.Lesson is null ? $"{r.Code} {Languages.Names[r.Code]}" : "",
        r.Lesson ?? "(all lessons)",
        r.Translated.ToString(), r.Staged.ToString(),
        $"{r.Voices}/{r.VoicesNeeded}",
        r.Lesson is null ? $"{r.Keys}/{r.KeysTotal}" : "",
    ];

    public static string Text(IReadOnlyList<CoverageRow> rows)
    {
        var table = rows.Select(Cells).Prepend(Header).ToList();
        // The header is already in the table, so each column is at least as wide as its title, and
        // Max has a row to work on even when rows is empty.
        var widths = Enumerable.Range(0, Header.Length).Select(c => table.Max(r => r[c].Length)).ToArray();
        var sb = new StringBuilder();
        for (int i = 0; i < table.Count; i++)
        {
            // The two name columns are padded on the right and the figures on the left, so digits
            // line up.
            sb.AppendJoin("  ", table[i].Select((cell, c) => c >= 2 ? cell.PadLeft(widths[c]) : cell.PadRight(widths[c]))).Append('\n');
            if (i == 0) sb.AppendJoin("  ", widths.Select(w => new string('-', w))).Append('\n');
        }
        return sb.ToString();
    }

    public static string Markdown(IReadOnlyList<CoverageRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("# Content coverage\n\n");
        sb.Append("Written by `dotnet run --project tools/content -- report`. \"Files translated\" are the tesk files a language really has;\n");
        sb.Append("\"Staged from spa\" are the Castilian files (with their voices) the build puts in their place. \"Voices\" counts voice\n");
        sb.Append("files of the language's own dialogs against their sentences; \"Interface keys\" the keys of its translation table\n");
        sb.Append("against the Castilian table (the rest is staged key by key).\n\n");
        sb.Append("| ").AppendJoin(" | ", Header).Append(" |\n");
        // "---:" aligns the figure columns to the right, like the padding in Text.
        sb.Append("|").AppendJoin("|", Header.Select((_, c) => c >= 2 ? "---:" : "---")).Append("|\n");
        foreach (var r in rows)
        {
            var cells = Cells(r);
            // Sets the language and "(all lessons)" of a totals row in bold, to mark where each
            // language begins.
            if (r.Lesson is null) cells = cells.Select((c, i) => i < 2 && c.Length > 0 ? $"**{c}**" : c).ToArray();
            sb.Append("| ").AppendJoin(" | ", cells).Append(" |\n");
        }
        return sb.ToString();
    }
}
