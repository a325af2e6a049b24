using System.Text;

namespace Vorlek.ContentRules;

/// <summary>
/// Content as the coverage report reads it: lessons, tesk files and their texts, voices and translation tables
/// by language. A folder (the repository, the game's packaged content) or a layer over one (what a teacher made
/// in the studio, over the packaged content).
/// </summary>
public interface IContentView
{
    IEnumerable<string> Lessons(string code);
    /// <summary>Tesk file names (without ending) of a lesson.</summary>
    IEnumerable<string> Names(string code, string lesson);
    /// <summary>The file's text, or null when the language has none.</summary>
    string? Text(string code, string lesson, string name);
    /// <summary>True when slice <paramref name="slice"/> of the file has a voice where its text lies.</summary>
    bool HasVoice(string code, string lesson, string name, int slice);
    /// <summary>The names a lesson's voices.txt lists.</summary>
    IReadOnlySet<string> Listed(string code, string lesson);
    /// <summary>The language's translation table, or null when it has none.</summary>
    IReadOnlyList<Entry>? Table(string code);
}

/// <summary>
/// Content in folders: &lt;content&gt;/&lt;code&gt;/&lt;lesson&gt;/&lt;name&gt;.tesk with voices in &lt;name&gt;/&lt;k&gt;.ogg|.wav, and
/// &lt;tables&gt;/&lt;code&gt;. Which files are dialogs beyond their names comes from the lessons' voices.txt, or, where the
/// build left no voices.txt (the game's own content), from the Castilian voices: a file Castilian speaks is spoken.
/// </summary>
public sealed class FolderContent(string content, string tables, bool voicedAreSpoken = false) : IContentView
{
    public string ContentFolder { get; } = content;
    public string TablesFolder { get; } = tables;

    /// <summary>A folder laid out like the repository: content/ and resources/Localization/.</summary>
    public static FolderContent OfRoot(string root) =>
        new(Path.Combine(root, "content"), Path.Combine(root, "resources", "Localization"));

    public IEnumerable<string> Lessons(string code)
    {
        var dir = Path.Combine(ContentFolder, code);
        return Directory.Exists(dir) ? Directory.EnumerateDirectories(dir).Select(d => Path.GetFileName(d)) : [];
    }

    public IEnumerable<string> Names(string code, string lesson)
    {
        var dir = Path.Combine(ContentFolder, code, lesson);
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*" + Tesk.Extension).Select(f => Path.GetFileNameWithoutExtension(f)) : [];
    }

    public string? Text(string code, string lesson, string name)
    {
        var path = Path.Combine(ContentFolder, code, lesson, name + Tesk.Extension);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public bool HasVoice(string code, string lesson, string name, int slice) =>
        Tesk.VoiceEndings.Any(e => File.Exists(Path.Combine(ContentFolder, code, lesson, name, Finding.N(slice) + e)));

    public IReadOnlySet<string> Listed(string code, string lesson)
    {
        var castilian = Path.Combine(ContentFolder, Languages.Source, lesson);
        var set = Tesk.ReadVoiceList(castilian);
        if (code != Languages.Source) set.UnionWith(Tesk.ReadVoiceList(Path.Combine(ContentFolder, code, lesson)));
        if (voicedAreSpoken && Directory.Exists(castilian))
            foreach (var dir in Directory.EnumerateDirectories(castilian))
                if (Tesk.VoiceEndings.Any(e => Directory.EnumerateFiles(dir, "*" + e).Any())) set.Add(Path.GetFileName(dir));
        return set;
    }

    public IReadOnlyList<Entry>? Table(string code)
    {
        var path = Path.Combine(TablesFolder, code);
        try { return File.Exists(path) ? Translation.Parse(File.ReadAllText(path)) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

/// <summary>
/// A layer over other content, file by file: a text in the layer replaces the one below, and its voices come
/// with it (a text the layer replaces never speaks with the voices below); a table's keys in the layer come
/// before those below.
/// </summary>
public sealed class LayeredContent(IContentView layer, IContentView below) : IContentView
{
    public IEnumerable<string> Lessons(string code) => layer.Lessons(code).Union(below.Lessons(code), StringComparer.Ordinal);

    public IEnumerable<string> Names(string code, string lesson) =>
        layer.Names(code, lesson).Union(below.Names(code, lesson), StringComparer.Ordinal);

    public string? Text(string code, string lesson, string name) => layer.Text(code, lesson, name) ?? below.Text(code, lesson, name);

    public bool HasVoice(string code, string lesson, string name, int slice) =>
        layer.Text(code, lesson, name) is not null ? layer.HasVoice(code, lesson, name, slice) : below.HasVoice(code, lesson, name, slice);

    public IReadOnlySet<string> Listed(string code, string lesson)
    {
        var set = new HashSet<string>(below.Listed(code, lesson), StringComparer.Ordinal);
        set.UnionWith(layer.Listed(code, lesson));
        return set;
    }

    public IReadOnlyList<Entry>? Table(string code)
    {
        var top = layer.Table(code);
        var rest = below.Table(code);
        if (top is null) return rest;
        return rest is null ? top : Translation.Complete(top, rest);
    }
}

/// <summary>
/// One line of the coverage report; <see cref="Lesson"/> is null for a language's totals. A file, a slice or a
/// key counts as translated when its text differs from the Castilian one (what is the same is what the build
/// stages from Castilian); a voice counts for a translated dialog sentence that has one.
/// </summary>
public sealed record CoverageRow(string Code, string? Lesson, int Files, int FilesTotal, int Sentences, int SentencesTotal,
    int Voices, int VoicesTotal, int Keys, int KeysTotal)
{
    /// <summary>Castilian files the build puts where the language has none of its own.</summary>
    public int Staged => FilesTotal - Files;
}

/// <summary>What each language really has, and what the build takes from Castilian.</summary>
public static class Coverage
{
    public static List<CoverageRow> Build(string root) => Build(FolderContent.OfRoot(root));

    public static List<CoverageRow> Build(IContentView view)
    {
        var rows = new List<CoverageRow>();
        var spaTable = view.Table(Languages.Source) ?? [];
        var spaValues = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in spaTable) spaValues.TryAdd(e.Key, e.Value);
        foreach (var code in Languages.Codes)
        {
            var lessonRows = Lessons(view, code).Select(l => Lesson(view, code, l)).ToList();
            int keys = spaValues.Count;
            if (code != Languages.Source)
            {
                var own = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var e in view.Table(code) ?? []) own.TryAdd(e.Key, e.Value);
                keys = spaValues.Count(kv => own.TryGetValue(kv.Key, out var v) && v != kv.Value);
            }
            rows.Add(new CoverageRow(code, null, lessonRows.Sum(r => r.Files), lessonRows.Sum(r => r.FilesTotal),
                lessonRows.Sum(r => r.Sentences), lessonRows.Sum(r => r.SentencesTotal),
                lessonRows.Sum(r => r.Voices), lessonRows.Sum(r => r.VoicesTotal), keys, spaValues.Count));
            rows.AddRange(lessonRows);
        }
        return rows;
    }

    /// <summary>The lessons of a language: Castilian's and its own, sorted.</summary>
    public static List<string> Lessons(IContentView view, string code) =>
        view.Lessons(Languages.Source).Union(view.Lessons(code), StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    /// <summary>The tesk files of a lesson in a language: Castilian's and its own, sorted.</summary>
    public static List<string> Names(IContentView view, string code, string lesson) =>
        view.Names(Languages.Source, lesson).Union(view.Names(code, lesson), StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    public static CoverageRow Lesson(IContentView view, string code, string lesson)
    {
        bool source = code == Languages.Source;
        var listed = view.Listed(code, lesson);
        int files = 0, total = 0, sentences = 0, sentencesTotal = 0, voices = 0, voicesTotal = 0;
        foreach (var name in Names(view, code, lesson))
        {
            var castilian = view.Text(Languages.Source, lesson, name);
            var text = source ? castilian : view.Text(code, lesson, name);
            total++;
            if (text is not null && (source || text != castilian)) files++;
            var from = Tesk.Slices(castilian ?? text ?? "");
            var own = text is null ? [] : Tesk.Slices(text);
            bool dialog = Tesk.IsDialog(name, listed);
            for (int k = 0; k < from.Length; k++)
            {
                if (from[k].Trim().Length == 0) continue;
                bool translated = source || (k < own.Length && (castilian is null || own[k] != from[k]));
                sentencesTotal++;
                if (translated) sentences++;
                if (!dialog) continue;
                voicesTotal++;
                if (translated && view.HasVoice(code, lesson, name, k)) voices++;
            }
        }
        return new CoverageRow(code, lesson, files, total, sentences, sentencesTotal, voices, voicesTotal, 0, 0);
    }

    static readonly string[] Header = ["Language", "Lesson", "Files translated", "Staged from spa", "Sentences", "Voices", "Interface keys"];

    static string[] Cells(CoverageRow r) =>
    [
        r.Lesson is null ? $"{r.Code} {Languages.Names[r.Code]}" : "",
        r.Lesson ?? "(all lessons)",
        Finding.N(r.Files), Finding.N(r.Staged),
        $"{Finding.N(r.Sentences)}/{Finding.N(r.SentencesTotal)}",
        $"{Finding.N(r.Voices)}/{Finding.N(r.VoicesTotal)}",
        r.Lesson is null ? $"{Finding.N(r.Keys)}/{Finding.N(r.KeysTotal)}" : "",
    ];

    public static string Text(IReadOnlyList<CoverageRow> rows)
    {
        var table = rows.Select(Cells).Prepend(Header).ToList();
        var widths = Enumerable.Range(0, Header.Length).Select(c => table.Max(r => r[c].Length)).ToArray();
        var sb = new StringBuilder();
        for (int i = 0; i < table.Count; i++)
        {
            sb.AppendJoin("  ", table[i].Select((cell, c) => c >= 2 ? cell.PadLeft(widths[c]) : cell.PadRight(widths[c]))).Append('\n');
            if (i == 0) sb.AppendJoin("  ", widths.Select(w => new string('-', w))).Append('\n');
        }
        return sb.ToString();
    }

    public static string Markdown(IReadOnlyList<CoverageRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("# Content coverage\n\n");
        sb.Append("Written by `dotnet run --project tools/content -- report`. A tesk file, a sentence (a slice) or an interface key counts as\n");
        sb.Append("translated when its text differs from the Castilian one; \"Staged from spa\" are the Castilian files (with their\n");
        sb.Append("voices) the build puts where a language has none of its own. \"Voices\" counts the translated dialog sentences that\n");
        sb.Append("have a voice against all dialog sentences; \"Interface keys\" the translated keys against the Castilian table (the\n");
        sb.Append("rest is staged key by key). With `--layer DIR` (a data folder's `studio`) a teacher's work counts over the files.\n\n");
        sb.Append("| ").AppendJoin(" | ", Header).Append(" |\n");
        sb.Append('|').AppendJoin("|", Header.Select((_, c) => c >= 2 ? "---:" : "---")).Append("|\n");
        foreach (var r in rows)
        {
            var cells = Cells(r);
            if (r.Lesson is null) cells = cells.Select((c, i) => i < 2 && c.Length > 0 ? $"**{c}**" : c).ToArray();
            sb.Append("| ").AppendJoin(" | ", cells).Append(" |\n");
        }
        return sb.ToString();
    }
}
