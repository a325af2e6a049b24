namespace Vorlek.Content;

/// <summary>
/// Builds the game's read-only folders in an output directory so every language is complete:
/// content/&lt;lang&gt;/&lt;lesson&gt;/ gets the language's own files, and the Castilian file (with its voices) where it has none;
/// resources/ is copied, each Localization table completed key by key from the Castilian one.
/// Incremental: a file is written only when it is missing or differs; staged files without a source are removed.
/// </summary>
public sealed class Stager
{
    readonly string _root, _out;
    readonly HashSet<string> _planned = new(StringComparer.Ordinal);
    public int Written { get; private set; }
    public int Unchanged { get; private set; }
    public int Removed { get; private set; }

    readonly Tree _tree;

    public Stager(string root, string outDir)
    {
        _root = Path.GetFullPath(root);
        _out = Path.GetFullPath(outDir);
        // A link out of the repository would ship whatever it points at with the game.
        _tree = new Tree(_root, (path, why) => Console.Error.WriteLine($"stage: {Tree.Escape(path)} {Tree.Escape(why)}"));
    }

    public void Run()
    {
        var content = Path.Combine(_root, "content");
        var resources = Path.Combine(_root, "resources");
        if (Directory.Exists(content)) StageContent(content);
        if (Directory.Exists(resources)) StageResources(resources);
        Prune(Path.Combine(_out, "content"));
        Prune(Path.Combine(_out, "resources"));
    }

    void StageContent(string content)
    {
        foreach (var file in _tree.Files(content, "*" + Tesk.Extension))
            Copy(file, Path.Combine(_out, "content", Path.GetFileName(file)));
        var sourceDir = Path.Combine(content, Languages.Source);
        foreach (var code in Languages.Codes)
        {
            var langDir = Path.Combine(content, code);
            var lessons = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var d in new[] { sourceDir, langDir })
                if (Directory.Exists(d) && _tree.Stays(d)) foreach (var l in _tree.Dirs(d)) lessons.Add(Path.GetFileName(l));
            foreach (var lesson in lessons)
            {
                var own = Path.Combine(langDir, lesson);
                var spa = Path.Combine(sourceDir, lesson);
                var target = Path.Combine(_out, "content", code, lesson);
                var names = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var d in new[] { spa, own })
                    if (Directory.Exists(d) && _tree.Stays(d))
                        foreach (var f in _tree.Files(d, "*" + Tesk.Extension)) names.Add(Path.GetFileNameWithoutExtension(f));
                foreach (var name in names)
                {
                    // The text and its voices travel together: a translated text never gets Castilian voices.
                    var from = File.Exists(Path.Combine(own, name + Tesk.Extension)) && _tree.Stays(Path.Combine(own, name + Tesk.Extension)) ? own : spa;
                    Copy(Path.Combine(from, name + Tesk.Extension), Path.Combine(target, name + Tesk.Extension));
                    var voices = Path.Combine(from, name);
                    if (Directory.Exists(voices) && _tree.Stays(voices))
                        foreach (var ogg in _tree.Files(voices, "*.ogg"))
                            Copy(ogg, Path.Combine(target, name, Path.GetFileName(ogg)));
                }
            }
        }
    }

    void StageResources(string resources)
    {
        var loc = Path.Combine(resources, "Localization");
        foreach (var file in _tree.Files(resources, recursive: true))
        {
            if (Path.GetDirectoryName(file) == loc) continue;
            Copy(file, Path.Combine(_out, "resources", Path.GetRelativePath(resources, file)));
        }
        var sourcePath = Path.Combine(loc, Languages.Source);
        var source = File.Exists(sourcePath) && _tree.Stays(sourcePath) ? Translation.Parse(File.ReadAllText(sourcePath)) : [];
        foreach (var code in Languages.Codes)
        {
            var path = Path.Combine(loc, code);
            var own = File.Exists(path) && _tree.Stays(path) ? Translation.Parse(File.ReadAllText(path)) : [];
            Write(Path.Combine(_out, "resources", "Localization", code), Translation.Write(Translation.Complete(own, source)));
        }
    }

    void Copy(string from, string to)
    {
        if (!_tree.Stays(from)) return;
        _planned.Add(to);
        var src = new FileInfo(from);
        var dst = new FileInfo(to);
        if (dst.Exists && dst.Length == src.Length && dst.LastWriteTimeUtc == src.LastWriteTimeUtc) { Unchanged++; return; }
        Directory.CreateDirectory(dst.DirectoryName!);
        File.Copy(from, to, true);
        File.SetLastWriteTimeUtc(to, src.LastWriteTimeUtc);
        Written++;
    }

    void Write(string to, string text)
    {
        _planned.Add(to);
        var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
        if (File.Exists(to) && File.ReadAllBytes(to).AsSpan().SequenceEqual(bytes)) { Unchanged++; return; }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllBytes(to, bytes);
        Written++;
    }

    /// <summary>Removes staged files whose source is gone, so a deleted text does not linger in the output.</summary>
    void Prune(string dir)
    {
        if (!Directory.Exists(dir)) return;
        // Links in the output are not followed: what they point at is not ours to delete.
        var noLinks = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(dir, "*", noLinks).ToList())
            if (!_planned.Contains(file)) { File.Delete(file); Removed++; }
        foreach (var sub in Directory.EnumerateDirectories(dir, "*", noLinks).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
    }
}
