/*
 * Validates a root folder and gathers faults in one list instead of stopping at the first. Run
 * goes through content/, then resources/, then the PNGs that the lists and drawings under tools/
 * call for. Folder walks go through one Tree, which reports refused paths back here, while
 * TeskRules, TableRules and VoiceRules judge the bytes and their findings are turned into
 * Problems. The counters and the list belong to the instance and are not reset, so use a new
 * Checker for each run.
 */
using StbImageSharp;

namespace Vorlek.Content;

/// <summary>A fault in the content: repository-relative path, 1-based line (0 when the whole file is meant) and what is wrong.</summary>
public readonly record struct Problem(string Path, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{Path}:{Line}: {Message}" : $"{Path}: {Message}";
}

/// <summary>Validates the content and resource folders of a repository (or of a staged output).</summary>
public sealed class Checker
{
    readonly string _root;
    readonly List<Problem> _problems = [];
    public int TeskFiles { get; private set; }
    public int Voices { get; private set; }
    public int Pictures { get; private set; }
    public int Tables { get; private set; }

    readonly Tree _tree;

    public Checker(string root)
    {
        _root = Path.GetFullPath(root);
        var refused = new HashSet<string>(StringComparer.Ordinal);
        // The same path can be put to the tree more than once, for example by a walk and again by
        // ReadBytes; the set lets only its first refusal become a problem.
        _tree = new Tree(_root, (path, why) => { if (refused.Add(path)) Add(path, 0, why); });
    }

    /// <summary>
    /// This is the live list, not a copy, so it grows while checks run.
    /// </summary>
    public IReadOnlyList<Problem> Problems => _problems;

    /// <summary>
    /// Problems show the path below the root with forward slashes, so the output reads the same on
    /// Windows and elsewhere.
    /// </summary>
    string Rel(string path) => Path.GetRelativePath(_root, path).Replace('\\', '/');
    // Names and texts come from the files: never print their control characters raw.
    void Add(string path, int line, string message) => _problems.Add(new Problem(Tree.Escape(Rel(path)), line, Tree.Escape(message)));
    void Add(string path, Finding f) => Add(path, f.Line, f.Describe());

    public IReadOnlyList<Problem> Run()
    {
        var content = Path.Combine(_root, "content");
        var resources = Path.Combine(_root, "resources");
        if (!Directory.Exists(content)) Add(content, 0, "folder missing");
        else CheckContent(content);
        if (!Directory.Exists(resources)) Add(resources, 0, "folder missing");
        else CheckResources(resources);
        // Runs even when resources/ is missing; each listed picture is then reported as well.
        CheckGenerated(resources);
        return _problems;
    }

    /// <summary>In the repository: every listed emoji and every drawing has its committed PNG (a fresh machine has no rasteriser).</summary>
    void CheckGenerated(string resources)
    {
        var list = Path.Combine(_root, "tools", "pictures.txt");
        // A root without tools/pictures.txt, such as a staged output, simply skips this part.
        if (File.Exists(list) && _tree.Stays(list))
        {
            var lines = File.ReadAllLines(list);
            for (int i = 0; i < lines.Length; i++)
            {
                // A null separator splits on any white space. A line "x y" asks for y.png and a
                // line "x" for x.png; blank lines and # lines are skipped but still counted, so i
                // + 1 is the real line number.
                var parts = lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
                var name = parts.Length > 1 ? parts[1] : parts[0];
                if (!File.Exists(Path.Combine(resources, "Pictures", name + ".png")))
                    Add(list, i + 1, $"resources/Pictures/{name}.png is missing: run tools/pictures.sh");
            }
        }
        // The drawing's base name decides the PNG: art/sun.svg needs Pictures/sun.png, and
        // art/achievements/sun.svg needs Achievements/sun.png.
        foreach (var (svgDir, pngDir) in new[] { ("art", "Pictures"), (Path.Combine("art", "achievements"), "Achievements") })
        {
            var dir = Path.Combine(_root, "tools", svgDir);
            if (!Directory.Exists(dir)) continue;
            foreach (var svg in _tree.Files(dir, "*.svg").Order(StringComparer.Ordinal))
                if (!File.Exists(Path.Combine(resources, pngDir, Path.GetFileNameWithoutExtension(svg) + ".png")))
                    Add(svg, 0, $"resources/{pngDir}/{Path.GetFileNameWithoutExtension(svg)}.png is missing: run tools/pictures.sh");
        }
    }

    void CheckContent(string content)
    {
        foreach (var file in _tree.Files(content))
        {
            // A file in the content root has no lesson, so it is checked with a null name, not as
            // a dialog and without a Castilian text to compare.
            if (file.EndsWith(Tesk.Extension, StringComparison.Ordinal)) CheckTesk(file, null, false);
            else if (Path.GetFileName(file) is not ".gitkeep") Add(file, 0, "only tesk files and language folders belong in the content root");
        }
        foreach (var langDir in _tree.Dirs(content).Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileName(langDir);
            if (!Languages.Codes.Contains(code))
            {
                Add(langDir, 0, $"'{code}' is not a language code (expected one of {string.Join(", ", Languages.Codes)})");
                // Nothing inside an unknown folder is checked, so a misspelt code gives one
                // problem rather than one for each file.
                continue;
            }
            foreach (var stray in _tree.Files(langDir))
                if (Path.GetFileName(stray) is not ".gitkeep") Add(stray, 0, "files belong in a lesson folder, <lang>/<lesson>/<name>.tesk");
            foreach (var lessonDir in _tree.Dirs(langDir).Order(StringComparer.Ordinal))
                CheckLesson(lessonDir);
        }
    }

    void CheckLesson(string dir)
    {
        var lesson = Path.GetFileName(dir);
        var code = Path.GetFileName(Path.GetDirectoryName(dir)!);
        if (lesson != lesson.ToLowerInvariant()) Add(dir, 0, "lesson folders are named in lower case (the controller's class name)");
        var own = _tree.Stays(Path.Combine(dir, Tesk.VoiceList)) ? Tesk.ReadVoiceList(dir) : [];
        // Only the folder's own list is held to this. Names that come from the Castilian list,
        // added below, may still lack a file in a translation.
        foreach (var name in own)
            if (!File.Exists(Path.Combine(dir, name + Tesk.Extension)))
                Add(Path.Combine(dir, Tesk.VoiceList), 0, $"names '{name}', but {name}{Tesk.Extension} does not exist");
        // A translation keeps the frame of its Castilian file, and speaks what Castilian speaks.
        var castilianDir = Path.Combine(_root, "content", Languages.Source, lesson);
        var listed = new HashSet<string>(own, StringComparer.Ordinal);
        if (code != Languages.Source) listed.UnionWith(Tesk.ReadVoiceList(castilianDir));
        // Slice count of each text that could be read. The file loop fills it and the voice loop
        // below needs it complete, so the texts must be checked first.
        var slices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in _tree.Files(dir).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (fileName is Tesk.VoiceList or Tesk.VoiceHashes) continue;
            if (!fileName.EndsWith(Tesk.Extension, StringComparison.Ordinal)) { Add(file, 0, "unexpected file in a lesson folder (only .tesk files and voice folders)"); continue; }
            var name = fileName[..^Tesk.Extension.Length];
            // Stays null for Castilian itself and for a translation without a usable source; the
            // latter gets a finding, but its text is still checked on its own.
            string? castilian = null;
            if (code != Languages.Source)
            {
                var source = Path.Combine(castilianDir, fileName);
                if (File.Exists(source) && _tree.Stays(source)) castilian = File.ReadAllText(source);
                else Add(file, new Finding(Fault.NoCastilian, 0));
            }
            var n = CheckTesk(file, name, Tesk.IsDialog(name, listed), castilian);
            // A text that failed to decode returns -1 and gets no entry, so its voices are then
            // reported as having no text.
            if (n >= 0) slices[name] = n;
        }
        foreach (var voiceDir in _tree.Dirs(dir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(voiceDir);
            // The count is 0 when the name is unknown, so hasText is what tells a missing text
            // from a voice number that is too high.
            slices.TryGetValue(name, out var count);
            bool hasText = slices.ContainsKey(name);
            foreach (var file in _tree.Files(voiceDir).Order(StringComparer.Ordinal))
            {
                // A file whose name does not parse is not opened. Voice numbers start at 0: with 3
                // slices, 0 to 2 fit and 3 is beyond. A voice without a text or beyond the slices
                // still has its sound checked.
                if (!VoiceRules.TryParseName(Path.GetFileName(file), out var k, out var ending)) { Add(file, new Finding(Fault.VoiceName, 0)); continue; }
                if (!hasText) Add(file, new Finding(Fault.VoiceWithoutText, 0, name));
                else if (k >= count) Add(file, new Finding(Fault.VoiceBeyondSlices, 0, Finding.N(k), name, Finding.N(count)));
                CheckVoice(file, ending);
            }
        }
    }

    /// <summary>Checks one tesk file (against its Castilian text when given); returns its slice count, or -1 when it could not be read as text.</summary>
    internal int CheckTesk(string file, string? name, bool dialog, string? castilian = null)
    {
        TeskFiles++;
        var bytes = ReadBytes(file);
        if (bytes is null) return -1;
        var findings = new List<Finding>();
        // A null name leads to decoding followed by CheckAlone; a named lesson file goes through
        // TeskRules.Check, which also takes the Castilian text. Either way null text means the
        // bytes could not be used, and the reasons are in findings.
        var text = name is null ? TextRules.Decode(bytes, findings) : TeskRules.Check(bytes, name, dialog, castilian, findings);
        if (name is null && text is not null) TeskRules.CheckAlone(text, null, dialog, findings);
        foreach (var f in findings) Add(file, f);
        return text is null ? -1 : Tesk.Slices(text).Length;
    }

    byte[]? ReadBytes(string file)
    {
        // Null means the file was refused or could not be read. Callers just stop, because the
        // problem is recorded through the tree's callback or the catch below.
        if (!_tree.Stays(file)) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) { Add(file, 0, $"cannot be read: {e.Message}"); return null; }
    }

    void CheckResources(string resources)
    {
        foreach (var file in _tree.Files(resources, recursive: true).Order(StringComparer.Ordinal))
        {
            // Endings are compared without case, so "A.PNG" is checked too. Files with other
            // endings are passed over here.
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) CheckPng(file);
            else if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) CheckVoice(file, ".ogg");
        }
        // The walk above only sees files that exist, so the required effect sounds have to be
        // looked up by name.
        foreach (var sound in new[] { "Ok", "Kk", "Win", "Lose", "Click" })
            if (!File.Exists(Path.Combine(resources, "Sounds", sound + ".ogg"))) Add(Path.Combine(resources, "Sounds", sound + ".ogg"), 0, "effect sound missing");
        var loc = Path.Combine(resources, "Localization");
        if (!Directory.Exists(loc)) { Add(loc, 0, "folder missing"); return; }
        var source = Path.Combine(loc, Languages.Source);
        // The Castilian table goes first because its entries are what the other tables are
        // compared with; if it yields none, they are checked with a null source.
        var sourceEntries = File.Exists(source) ? CheckTable(source, null) : null;
        if (sourceEntries is null) Add(source, 0, "the Castilian table is missing");
        // Relies on Languages.Source being the first code; otherwise it would be checked twice and
        // the first language never. A language without a table is not a problem here.
        foreach (var code in Languages.Codes.Skip(1))
        {
            var path = Path.Combine(loc, code);
            if (File.Exists(path)) CheckTable(path, sourceEntries);
        }
        foreach (var file in _tree.Files(loc))
            if (!Languages.Codes.Contains(Path.GetFileName(file))) Add(file, 0, "translation tables are named by language code only (no extension)");
    }

    List<Entry>? CheckTable(string file, IReadOnlyList<Entry>? source)
    {
        Tables++;
        var bytes = ReadBytes(file);
        if (bytes is null) return null;
        var findings = new List<Finding>();
        var keys = TableRules.Check(bytes, source, findings);
        foreach (var f in findings) Add(file, f);
        // GetString silently replaces invalid bytes, so the entries are parsed only after
        // TableRules.Check has accepted them with a non-null result.
        return keys is null ? null : Translation.Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Serves lesson voices and the .ogg files under resources/, so the Voices counter covers both.
    /// The ending tells VoiceRules which kind of sound to expect.
    /// </summary>
    internal void CheckVoice(string file, string ending)
    {
        Voices++;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) { Add(file, 0, $"cannot be read: {e.Message}"); return; }
        // VoiceRules.Check returns at most one finding, and null when it has no objection.
        if (VoiceRules.Check(bytes, ending) is { } bad) Add(file, bad);
    }

    internal void CheckPng(string file)
    {
        Pictures++;
        try
        {
            var bytes = File.ReadAllBytes(file);
            ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            // The signature is compared first because the decoder goes by content, not by name: a
            // JPEG renamed to .png would otherwise decode without complaint.
            if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) { Add(file, 0, "not a PNG file (bad signature)"); return; }
            // Decodes the whole picture, not just its header, so damaged pixel data can surface as
            // an exception, which the catch turns into a problem.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0) Add(file, 0, "PNG has no pixels");
        }
        catch (Exception e) { Add(file, 0, $"not a valid PNG: {e.Message}"); }
    }
}
