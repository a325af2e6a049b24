using System.Text;
using System.Text.RegularExpressions;

namespace Vorlek.ContentRules;

/// <summary>The six language codes, in the order of the game's language index.</summary>
public static class Languages
{
    public static readonly string[] Codes = ["spa", "quy", "qwh", "shp", "cni", "cbt"];
    public const string Source = "spa";

    public static readonly Dictionary<string, string> Names = new()
    {
        ["spa"] = "Castilian", ["quy"] = "Southern Quechua", ["qwh"] = "Central Quechua",
        ["shp"] = "Shipibo-Konibo", ["cni"] = "Ashaninka", ["cbt"] = "Shawi",
    };
}

/// <summary>Tesk files: plain UTF-8 text read in slices separated by '|'.</summary>
public static class Tesk
{
    public const string Extension = ".tesk";

    /// <summary>Every '|' splits; empty slices count, so a text without '|' is one slice.</summary>
    public static string[] Slices(string text) => text.Split('|');

    /// <summary>Dialogs get a voice per slice: names ending in "dialog", names of digits only, and the lesson's voices.txt.</summary>
    public static bool IsDialog(string name, IReadOnlySet<string> listed) =>
        name.EndsWith("dialog", StringComparison.Ordinal) || (name.Length > 0 && name.All(char.IsAsciiDigit)) || listed.Contains(name);

    /// <summary>
    /// Conversation scripts (a messenger chat, an incoming call) open every slice with the bubble's kind: the
    /// names end in "chat" or are "call".
    /// </summary>
    public static bool IsChat(string name) => name.EndsWith("chat", StringComparison.Ordinal) || name == "call";

    /// <summary>Endings of a voice file, in the order the game prefers them.</summary>
    public static readonly string[] VoiceEndings = [".ogg", ".wav"];

    public const string VoiceList = "voices.txt";
    public const string VoiceHashes = ".voices.sha";

    /// <summary>Names listed in a lesson's voices.txt (one a line, '#' starts a comment).</summary>
    public static HashSet<string> ReadVoiceList(string lessonDir)
    {
        var path = Path.Combine(lessonDir, VoiceList);
        return File.Exists(path) ? ParseVoiceList(File.ReadAllText(path)) : new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The names of a voices.txt text.</summary>
    public static HashSet<string> ParseVoiceList(string text)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length > 0) set.Add(line);
        }
        return set;
    }
}

/// <summary>One line of a translation table: key, value and its 1-based line number.</summary>
public readonly record struct Entry(string Key, string Value, int Line);

/// <summary>Translation tables "Localization/&lt;code&gt;": lines cut at the first tab or '=' into key and value.</summary>
public static class Translation
{
    static readonly Regex LineBreak = new("\r\n|\n\r|\n", RegexOptions.Compiled);

    /// <summary>Entries in file order, duplicates included; <paramref name="ignored"/> gets the numbers of non-empty lines the game skips.</summary>
    public static List<Entry> Parse(string text, List<int>? ignored = null)
    {
        var list = new List<Entry>();
        var lines = LineBreak.Split(text);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            int cut = line.IndexOfAny(['\t', '=']);
            if (cut < 0) { if (line.Trim().Length > 0) ignored?.Add(i + 1); continue; }
            list.Add(new Entry(line[..cut].Trim(), line[(cut + 1)..].Trim(), i + 1));
        }
        return list;
    }

    /// <summary>The language's own entries (first of each key) followed by the Castilian ones it lacks.</summary>
    public static List<Entry> Complete(IEnumerable<Entry> own, IEnumerable<Entry> source)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Entry>();
        foreach (var e in own) if (seen.Add(e.Key)) result.Add(e);
        foreach (var e in source) if (seen.Add(e.Key)) result.Add(e);
        return result;
    }

    public static string Write(IEnumerable<Entry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries) sb.Append(e.Key).Append('=').Append(e.Value).Append('\n');
        return sb.ToString();
    }
}
