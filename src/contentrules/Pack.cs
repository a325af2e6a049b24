using System.IO.Compression;

namespace Vorlek.ContentRules;

public enum PackKind { Text, Voice, Table }

/// <summary>One file of a pack, by its place: the language, the lesson and file (texts and voices), the voice's slice.</summary>
public sealed record PackFile(string Name, PackKind Kind, string Code, string Lesson, string File, int Slice, byte[] Bytes)
{
    /// <summary>The text file a voice belongs to (its own name for texts), as "lesson/file".</summary>
    public string Unit => Kind == PackKind.Table ? "" : Lesson + "/" + File;
}

/// <summary>A problem with one entry of a pack (its name as the zip gives it, shown safely).</summary>
public readonly record struct PackProblem(string Entry, Finding Finding)
{
    public override string ToString() => Finding.Line > 0 ? $"{Entry}:{Finding.Line}: {Finding.Describe()}" : $"{Entry}: {Finding.Describe()}";
}

/// <summary>What a pack holds once read: its language and files, or the problems that refuse it.</summary>
public sealed class PackContents
{
    public string? Code { get; internal set; }
    public List<PackFile> Files { get; } = [];
    public List<PackProblem> Problems { get; } = [];
    public bool Ok => Problems.Count == 0 && Files.Count > 0;
}

/// <summary>
/// A language pack: one zip of what a teacher made in one language, laid out like the studio's layer —
/// content/&lt;lang&gt;/&lt;lesson&gt;/&lt;name&gt;.tesk, its voices content/&lt;lang&gt;/&lt;lesson&gt;/&lt;name&gt;/&lt;k&gt;.ogg or .wav, and
/// resources/Localization/&lt;lang&gt;. Reading checks every entry before anything is kept: names that could lead
/// anywhere else, links, other languages, files Castilian does not have, sizes, and each file by the content rules.
/// </summary>
public static class Pack
{
    public const long MaxFileBytes = 32L << 20;
    public const long MaxTotalBytes = 1L << 30;
    public const int MaxFiles = 20000;

    /// <summary>The entry name a file of the layer has in a pack (and the layer's relative path of an entry).</summary>
    public static string TextName(string code, string lesson, string file) => $"content/{code}/{lesson}/{file}{Tesk.Extension}";
    public static string VoiceName(string code, string lesson, string file, int slice, string ending) => $"content/{code}/{lesson}/{file}/{Finding.N(slice)}{ending}";
    public static string TableName(string code) => $"resources/Localization/{code}";

    /// <summary>Writes a pack of the given files (entry name, bytes), in order.</summary>
    public static void Write(Stream zip, IEnumerable<(string Name, byte[] Bytes)> files)
    {
        using var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, bytes) in files)
        {
            // Voices are compressed already (OGG) or compress little (speech as PCM): not worth the time.
            var level = name.EndsWith(".ogg", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            var entry = archive.CreateEntry(name, level);
            using var s = entry.Open();
            s.Write(bytes);
        }
    }

    /// <summary>Reads and checks a pack against the Castilian content of <paramref name="view"/>.</summary>
    public static PackContents Read(Stream zip, IContentView view)
    {
        var result = new PackContents();
        ZipArchive archive;
        try { archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            result.Problems.Add(new PackProblem("", new Finding(Fault.PackNotZip, 0)));
            return result;
        }
        using (archive)
        {
            try { ReadEntries(archive, view, result); }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                result.Problems.Add(new PackProblem("", new Finding(Fault.PackNotZip, 0)));
            }
        }
        if (result.Problems.Count == 0) CheckFiles(view, result);
        if (result.Problems.Count == 0 && result.Files.Count == 0) result.Problems.Add(new PackProblem("", new Finding(Fault.PackEmpty, 0)));
        return result;
    }

    static void ReadEntries(ZipArchive archive, IContentView view, PackContents result)
    {
        if (archive.Entries.Count > MaxFiles)
        {
            result.Problems.Add(new PackProblem("", new Finding(Fault.PackTooMany, 0, Finding.N(MaxFiles))));
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            string name = entry.FullName;
            string shown = Show(name);
            void Refuse(Fault fault, params string[] args) => result.Problems.Add(new PackProblem(shown, new Finding(fault, 0, args)));
            if (!SafeName(name)) { Refuse(Fault.PackOutside); continue; }
            if (name.EndsWith('/')) continue; // a folder entry makes nothing
            // The owner's mode sits in the high half of the external attributes when a Unix tool made the zip.
            int mode = (entry.ExternalAttributes >> 16) & 0xF000;
            if (mode == 0xA000) { Refuse(Fault.PackLink); continue; }
            if (!seen.Add(name)) { Refuse(Fault.PackDuplicate); continue; }
            var file = Classify(name, view, out var fault, out var args);
            if (file is null) { Refuse(fault, args); continue; }
            if (result.Code is null) result.Code = file.Code;
            else if (file.Code != result.Code) { Refuse(Fault.PackMixed, result.Code, file.Code); continue; }
            var bytes = ReadBounded(entry, Math.Min(MaxFileBytes, MaxTotalBytes - total));
            if (bytes is null) { Refuse(Fault.PackTooLarge, Finding.N((int)(MaxFileBytes >> 20))); return; }
            total += bytes.Length;
            result.Files.Add(file with { Bytes = bytes });
        }
    }

    /// <summary>The pack's files by the content rules: texts against their Castilian files, voices against their texts, the table against the Castilian table.</summary>
    static void CheckFiles(IContentView view, PackContents result)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in result.Files.Where(f => f.Kind == PackKind.Text))
        {
            var findings = new List<Finding>();
            var castilian = view.Text(Languages.Source, f.Lesson, f.File);
            bool dialog = Tesk.IsDialog(f.File, view.Listed(f.Code, f.Lesson));
            var text = TeskRules.Check(f.Bytes, f.File, dialog, castilian, findings);
            foreach (var finding in findings) result.Problems.Add(new PackProblem(f.Name, finding));
            if (text is not null) texts[f.Unit] = text;
        }
        foreach (var f in result.Files.Where(f => f.Kind == PackKind.Voice))
        {
            if (!texts.TryGetValue(f.Unit, out var text))
            {
                // A voice travels with its text: without it the game would never play it.
                if (!result.Files.Any(t => t.Kind == PackKind.Text && t.Unit == f.Unit))
                    result.Problems.Add(new PackProblem(f.Name, new Finding(Fault.VoiceWithoutText, 0, f.File)));
                continue;
            }
            int slices = Tesk.Slices(text).Length;
            if (f.Slice >= slices) result.Problems.Add(new PackProblem(f.Name, new Finding(Fault.VoiceBeyondSlices, 0, Finding.N(f.Slice), f.File, Finding.N(slices))));
            else if (VoiceRules.Check(f.Bytes, Path.GetExtension(f.Name)) is { } bad) result.Problems.Add(new PackProblem(f.Name, bad));
        }
        foreach (var f in result.Files.Where(f => f.Kind == PackKind.Table))
        {
            var findings = new List<Finding>();
            TableRules.Check(f.Bytes, view.Table(Languages.Source) ?? [], findings);
            foreach (var finding in findings) result.Problems.Add(new PackProblem(f.Name, finding));
        }
        var voices = result.Files.Where(f => f.Kind == PackKind.Voice).GroupBy(f => (f.Unit, f.Slice)).Where(g => g.Count() > 1);
        foreach (var twice in voices)
            result.Problems.Add(new PackProblem(twice.Last().Name, new Finding(Fault.PackDuplicate, 0)));
    }

    /// <summary>A relative name of plain segments: nothing that could climb, start at a root or a drive, or hide a control character.</summary>
    public static bool SafeName(string name)
    {
        if (name.Length == 0 || name.Length > 400 || name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        if (name.Any(char.IsControl)) return false;
        var segments = name.TrimEnd('/').Split('/');
        return segments.All(s => s.Length > 0 && s != "." && s != "..");
    }

    static PackFile? Classify(string name, IContentView view, out Fault fault, out string[] args)
    {
        fault = Fault.PackUnknownName;
        args = [];
        var s = name.Split('/');
        string code;
        if (s.Length == 3 && s[0] == "resources" && s[1] == "Localization") code = s[2];
        else if (s.Length is 4 or 5 && s[0] == "content") code = s[1];
        else return null;
        if (code == Languages.Source) { fault = Fault.PackCastilian; return null; }
        if (Array.IndexOf(Languages.Codes, code) < 0) return null;
        if (s[0] == "resources") return new PackFile(name, PackKind.Table, code, "", "", -1, []);
        string lesson = s[2];
        if (s.Length == 4)
        {
            if (!s[3].EndsWith(Tesk.Extension, StringComparison.Ordinal)) return null;
            string file = s[3][..^Tesk.Extension.Length];
            if (view.Text(Languages.Source, lesson, file) is null) { fault = Fault.NoCastilian; return null; }
            return new PackFile(name, PackKind.Text, code, lesson, file, -1, []);
        }
        if (!VoiceRules.TryParseName(s[4], out int slice, out _)) { fault = Fault.VoiceName; return null; }
        if (view.Text(Languages.Source, lesson, s[3]) is null) { fault = Fault.NoCastilian; return null; }
        return new PackFile(name, PackKind.Voice, code, lesson, s[3], slice, []);
    }

    /// <summary>The entry's bytes, or null when it holds more than <paramref name="limit"/> (whatever its header says).</summary>
    static byte[]? ReadBounded(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit) return null;
        using var s = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A name from the zip as it may be shown: control characters escaped.</summary>
    public static string Show(string name)
    {
        if (!name.Any(char.IsControl)) return name;
        var sb = new System.Text.StringBuilder();
        foreach (var c in name) sb.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return sb.ToString();
    }
}
