using System.Globalization;
using Vorlek.ContentRules;

namespace Vorlek.Studio;

/// <summary>A pack read and checked, waiting to be taken in: what it holds and what of the teacher's own it would change.</summary>
public sealed class ImportPlan
{
    public required string Path { get; init; }
    public required PackContents Contents { get; init; }
    /// <summary>Files ("lesson/file") whose text or voices in the layer differ from the pack's.</summary>
    public List<string> ChangedFiles { get; } = [];
    /// <summary>Captions the layer has with another text than the pack's.</summary>
    public List<string> ChangedKeys { get; } = [];
    public string Code => Contents.Code ?? "";
    public bool Conflicts => ChangedFiles.Count + ChangedKeys.Count > 0;
}

public sealed partial class StudioWork
{
    /// <summary>Where packs are written and looked for unless the teacher says otherwise: her home folder.</summary>
    public static string DefaultPackFolder =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : System.IO.Path.GetTempPath();

    /// <summary>Packs in a folder: its zip files, newest first.</summary>
    public static List<string> PacksIn(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? new DirectoryInfo(folder).EnumerateFiles("*.zip").OrderByDescending(f => f.LastWriteTimeUtc).Select(f => f.FullName).Take(12).ToList()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The files of the layer for a language, as pack entries: its texts with their voices, and its table.</summary>
    List<(string Name, byte[] Bytes)> LayerFiles(string code)
    {
        var files = new List<(string, byte[])>();
        if (Folder == null) return files;
        var lang = System.IO.Path.Combine(Folder, "content", code);
        if (Directory.Exists(lang))
            foreach (var lesson in Directory.EnumerateDirectories(lang).Order(StringComparer.Ordinal))
                foreach (var text in Directory.EnumerateFiles(lesson, "*" + Tesk.Extension).Order(StringComparer.Ordinal))
                {
                    string l = System.IO.Path.GetFileName(lesson), name = System.IO.Path.GetFileNameWithoutExtension(text);
                    files.Add((Pack.TextName(code, l, name), File.ReadAllBytes(text)));
                    var voices = System.IO.Path.Combine(lesson, name);
                    if (!Directory.Exists(voices)) continue;
                    foreach (var voice in Directory.EnumerateFiles(voices).Order(StringComparer.Ordinal))
                        if (VoiceRules.TryParseName(System.IO.Path.GetFileName(voice), out int k, out var ending))
                            files.Add((Pack.VoiceName(code, l, name, k, ending), File.ReadAllBytes(voice)));
                }
        var table = Full(GamePlatform.StudioTable(code));
        if (table != null && File.Exists(table)) files.Add((Pack.TableName(code), File.ReadAllBytes(table)));
        return files;
    }

    /// <summary>
    /// Writes the language's pack into <paramref name="folder"/> under a new name (an older pack there is never
    /// replaced) and returns its path; the pack is checked as an import would check it before it is kept.
    /// Touches no engine: the studio runs it off the main thread.
    /// </summary>
    public (string? Path, StudioResult Result) Export(string code, string folder)
    {
        var files = LayerFiles(code);
        if (files.Count == 0) return (null, new StudioResult([("", new Finding(Fault.PackEmpty, 0))]));
        using var zip = new MemoryStream();
        Pack.Write(zip, files);
        zip.Position = 0;
        var check = Pack.Read(zip, View);
        if (!check.Ok) return (null, new StudioResult(check.Problems.Select(p => (p.Entry, p.Finding)).ToList()));
        try
        {
            Directory.CreateDirectory(folder);
            string stem = $"vorlek-{code}-{DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
            string path = System.IO.Path.Combine(folder, stem + ".zip");
            for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{stem}-{n}.zip");
            string part = path + ".part";
            File.WriteAllBytes(part, zip.ToArray());
            File.Move(part, path);
            return (path, StudioResult.Done(files.Count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"studio: cannot write the pack into {folder}: {e.Message}");
            return (null, new StudioResult([(folder, new Finding(Fault.VoiceUnreadable, 0, e.Message))]));
        }
    }

    /// <summary>Reads and checks a pack, and finds what of the teacher's own work it would change. Nothing is written, and
    /// no engine is touched: the studio runs it off the main thread.</summary>
    public ImportPlan ReadPack(string path)
    {
        PackContents contents;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > Pack.MaxTotalBytes) contents = Refused(info.Exists ? Fault.PackTooLarge : Fault.PackNotZip);
            else
            {
                using var stream = info.OpenRead();
                contents = Pack.Read(stream, View);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            contents = Refused(Fault.PackNotZip);
        }
        var plan = new ImportPlan { Path = path, Contents = contents };
        if (!contents.Ok || _layer == null) return plan;
        foreach (var unit in contents.Files.Where(f => f.Kind != PackKind.Table).GroupBy(f => f.Unit))
        {
            var first = unit.First();
            var own = LayerUnit(contents.Code!, first.Lesson, first.File);
            if (own.Count > 0 && !SameUnit(own, unit.ToList())) plan.ChangedFiles.Add(unit.Key);
        }
        var mine = Values(_layer.Table(contents.Code!));
        foreach (var table in contents.Files.Where(f => f.Kind == PackKind.Table))
            foreach (var e in Translation.Parse(System.Text.Encoding.UTF8.GetString(table.Bytes)))
                if (mine.TryGetValue(e.Key, out var value) && value != e.Value) plan.ChangedKeys.Add(e.Key);
        return plan;
    }

    static PackContents Refused(Fault fault)
    {
        var c = new PackContents();
        c.Problems.Add(new PackProblem("", new Finding(fault, 0, Finding.N((int)(Pack.MaxTotalBytes >> 20)))));
        return c;
    }

    /// <summary>The layer's text of a file and its voices, by pack entry name.</summary>
    Dictionary<string, byte[]> LayerUnit(string code, string lesson, string name)
    {
        var unit = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var text = Full(TextPath(code, lesson, name));
        if (text == null || !File.Exists(text)) return unit;
        unit[Pack.TextName(code, lesson, name)] = File.ReadAllBytes(text);
        var dir = Full($"content/{code}/{lesson}/{name}");
        if (dir != null && Directory.Exists(dir))
            foreach (var voice in Directory.EnumerateFiles(dir))
                if (VoiceRules.TryParseName(System.IO.Path.GetFileName(voice), out int k, out var ending))
                    unit[Pack.VoiceName(code, lesson, name, k, ending)] = File.ReadAllBytes(voice);
        return unit;
    }

    static bool SameUnit(Dictionary<string, byte[]> own, List<PackFile> pack) =>
        own.Count == pack.Count && pack.All(f => own.TryGetValue(f.Name, out var bytes) && bytes.AsSpan().SequenceEqual(f.Bytes));

    /// <summary>
    /// Takes a checked pack in: each file with its voices replaces the layer's (the layer's other voices of that
    /// file go), and each caption joins the layer's table. What the teacher has of her own and the pack would
    /// change is kept unless <paramref name="replaceMine"/>.
    /// </summary>
    public StudioResult Apply(ImportPlan plan, bool replaceMine)
    {
        var contents = plan.Contents;
        if (!contents.Ok) return new StudioResult(contents.Problems.Select(p => (p.Entry, p.Finding)).ToList());
        if (_store == null) return new StudioResult([("", new Finding(Fault.PackOutside, 0))]);
        string code = contents.Code!;
        int written = 0;
        foreach (var unit in contents.Files.Where(f => f.Kind != PackKind.Table).GroupBy(f => f.Unit))
        {
            if (!replaceMine && plan.ChangedFiles.Contains(unit.Key)) continue;
            var first = unit.First();
            DeleteVoices(code, first.Lesson, first.File, _ => true);
            foreach (var f in unit.OrderBy(f => f.Kind))
            {
                if (!_store.WriteAllBytes(f.Name, f.Bytes)) return Failed(f.Name);
                written++;
            }
        }
        foreach (var table in contents.Files.Where(f => f.Kind == PackKind.Table))
        {
            var merged = new List<Entry>(_layer?.Table(code) ?? []);
            var index = merged.Select((e, i) => (e.Key, i)).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.First().i, StringComparer.Ordinal);
            foreach (var e in Translation.Parse(System.Text.Encoding.UTF8.GetString(table.Bytes)))
            {
                if (index.TryGetValue(e.Key, out int at)) { if (replaceMine) merged[at] = e; }
                else { index[e.Key] = merged.Count; merged.Add(e); }
            }
            if (!_store.WriteAllText(GamePlatform.StudioTable(code), Translation.Write(merged))) return Failed(table.Name);
            written++;
        }
        _changed?.Invoke();
        return StudioResult.Done(written);
    }
}
