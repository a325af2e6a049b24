using System.Text;
using NVorbis;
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
    /// <summary>Slice counts the game's readers need; a file with fewer slices is shown wrongly or not at all.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, string Layout)> KnownLayouts = new Dictionary<string, (int, string)>
    {
        ["instructions"] = (3, "card title | card text | list of materials"),
        ["book"] = (2, "main text | side text, one pair per page"),
        ["closedbook"] = (2, "book title | book information"),
        ["deliverydialog"] = (2, "two sentences, before and after the card is handed over"),
        ["titlesdialog"] = (2, "sentence after the card turns | hint after a wrong check"),
        ["closedbookdialog"] = (2, "at least two sentences"),
        ["emptygraphicdialog"] = (2, "sentence when the panel is in place | sentence after continue"),
        ["writedialog"] = (3, "two sentences before writing | one after continue"),
        ["order"] = (2, "title | one text per ordering handle"),
        // Lesson Atuq
        ["chocolate"] = (2, "stage one: sentence*instruction*right word*other words | stage two: title*instruction*right card*other cards"),
        ["storyactions"] = (7, "sentence with *space* | three fill-ins | their three answers"),
        ["whatis"] = (4, "question | the right answer | the other answers"),
        ["capitalinfoinst"] = (2, "instruction for one letter slot | for more than one"),
        ["tellingstickers"] = (2, "recommendation | the hint shown on every sheet"),
        ["literales"] = (5, "question | four answers, the right one first; one group of five per question"),
        ["inferenciales"] = (5, "question | four answers, the right one first; one group of five per question"),
        ["charslot"] = (2, "board title | signature"),
        ["synonyminfo"] = (2, "pop-up title | pop-up text"),
        ["paragraphs"] = (3, "title | the paragraphs in their order, two at least"),
        ["sides"] = (2, "caption of side A | caption of side B"),
    };

    /// <summary>Files read in whole groups of slices: what is left after the last group is never shown.</summary>
    public static readonly IReadOnlyDictionary<string, int> GroupedLayouts = new Dictionary<string, int>
    {
        ["literales"] = 5,
        ["inferenciales"] = 5,
    };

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
        _tree = new Tree(_root, (path, why) => { if (refused.Add(path)) Add(path, 0, why); });
    }

    public IReadOnlyList<Problem> Problems => _problems;

    string Rel(string path) => Path.GetRelativePath(_root, path).Replace('\\', '/');
    // Names and texts come from the files: never print their control characters raw.
    void Add(string path, int line, string message) => _problems.Add(new Problem(Tree.Escape(Rel(path)), line, Tree.Escape(message)));

    public IReadOnlyList<Problem> Run()
    {
        var content = Path.Combine(_root, "content");
        var resources = Path.Combine(_root, "resources");
        if (!Directory.Exists(content)) Add(content, 0, "folder missing");
        else CheckContent(content);
        if (!Directory.Exists(resources)) Add(resources, 0, "folder missing");
        else CheckResources(resources);
        CheckGenerated(resources);
        return _problems;
    }

    /// <summary>In the repository: every listed emoji and every drawing has its committed PNG (a fresh machine has no rasteriser).</summary>
    void CheckGenerated(string resources)
    {
        var list = Path.Combine(_root, "tools", "pictures.txt");
        if (File.Exists(list) && _tree.Stays(list))
        {
            var lines = File.ReadAllLines(list);
            for (int i = 0; i < lines.Length; i++)
            {
                var parts = lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
                var name = parts.Length > 1 ? parts[1] : parts[0];
                if (!File.Exists(Path.Combine(resources, "Pictures", name + ".png")))
                    Add(list, i + 1, $"resources/Pictures/{name}.png is missing: run tools/pictures.sh");
            }
        }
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
            if (file.EndsWith(Tesk.Extension, StringComparison.Ordinal)) CheckTesk(file, null, false);
            else if (Path.GetFileName(file) is not ".gitkeep") Add(file, 0, "only tesk files and language folders belong in the content root");
        }
        foreach (var langDir in _tree.Dirs(content).Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileName(langDir);
            if (!Languages.Codes.Contains(code))
            {
                Add(langDir, 0, $"'{code}' is not a language code (expected one of {string.Join(", ", Languages.Codes)})");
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
        if (lesson != lesson.ToLowerInvariant()) Add(dir, 0, "lesson folders are named in lower case (the controller's class name)");
        var listed = _tree.Stays(Path.Combine(dir, Tesk.VoiceList)) ? Tesk.ReadVoiceList(dir) : [];
        var slices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in listed)
            if (!File.Exists(Path.Combine(dir, name + Tesk.Extension)))
                Add(Path.Combine(dir, Tesk.VoiceList), 0, $"names '{name}', but {name}{Tesk.Extension} does not exist");
        foreach (var file in _tree.Files(dir).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (fileName is Tesk.VoiceList or Tesk.VoiceHashes) continue;
            if (!fileName.EndsWith(Tesk.Extension, StringComparison.Ordinal)) { Add(file, 0, "unexpected file in a lesson folder (only .tesk files and voice folders)"); continue; }
            var name = fileName[..^Tesk.Extension.Length];
            var n = CheckTesk(file, name, Tesk.IsDialog(name, listed));
            if (n >= 0) slices[name] = n;
        }
        foreach (var voiceDir in _tree.Dirs(dir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(voiceDir);
            slices.TryGetValue(name, out var count);
            bool hasText = slices.ContainsKey(name);
            foreach (var file in _tree.Files(voiceDir).Order(StringComparer.Ordinal))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                if (!file.EndsWith(".ogg", StringComparison.Ordinal) || !int.TryParse(stem, out var k) || k.ToString() != stem)
                { Add(file, 0, "voice files are named <slice number>.ogg"); continue; }
                if (!hasText) Add(file, 0, $"voice without text: {name}{Tesk.Extension} does not exist");
                else if (k >= count) Add(file, 0, $"voice for slice {k}, but {name}{Tesk.Extension} has {count} slice(s)");
                CheckOgg(file);
            }
        }
    }

    /// <summary>Checks one tesk file; returns its slice count, or -1 when it could not be read as text.</summary>
    internal int CheckTesk(string file, string? name, bool dialog)
    {
        TeskFiles++;
        var text = ReadText(file);
        if (text is null) return -1;
        var slices = Tesk.Slices(text);
        if (text.EndsWith('\n'))
            Add(file, text.Count(c => c == '\n'), "ends with a line break, which the game shows as part of the last slice (save without a final newline)");
        if (name is not null && KnownLayouts.TryGetValue(name, out var layout) && slices.Length < layout.Min)
            Add(file, 1, $"needs at least {layout.Min} slices separated by '|' ({layout.Layout}), has {slices.Length}");
        if (name is not null && GroupedLayouts.TryGetValue(name, out var group) && slices.Length % group != 0)
            Add(file, 1, $"has {slices.Length} slices: the last {slices.Length % group} do not make a whole question of {group} and are never asked");
        if (dialog)
        {
            int line = 1;
            for (int k = 0; k < slices.Length; k++)
            {
                // A blank sentence (also after a trailing '|') shows an empty bubble that waits for the learner.
                if (slices[k].Trim().Length == 0)
                    Add(file, line, $"dialog sentence {k} is empty");
                line += slices[k].Count(c => c == '\n');
            }
        }
        return slices.Length;
    }

    /// <summary>Strict UTF-8 without a byte-order mark and without control characters other than \n, \r and \t.</summary>
    string? ReadText(string file)
    {
        if (!_tree.Stays(file)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) { Add(file, 0, $"cannot be read: {e.Message}"); return null; }
        int line = 1, col = 1;
        var span = bytes.AsSpan();
        int pos = 0;
        while (pos < span.Length)
        {
            var status = Rune.DecodeFromUtf8(span[pos..], out var rune, out var used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                Add(file, line, $"column {col}: not valid UTF-8 (byte 0x{span[pos]:X2}); save the file as UTF-8");
                return null;
            }
            int v = rune.Value;
            if (v == 0xFEFF)
                Add(file, line, pos == 0 ? "starts with a byte-order mark; save as UTF-8 without BOM (the game would show it as part of the first slice)" : $"column {col}: stray byte-order mark U+FEFF");
            else if (v == 0xFFFD)
                Add(file, line, $"column {col}: replacement character U+FFFD (the text was damaged by a wrong encoding)");
            else if ((v < 0x20 && v is not ('\n' or '\r' or '\t')) || v == 0x7F || (v >= 0x80 && v <= 0x9F))
                Add(file, line, $"column {col}: control character U+{v:X4}");
            if (v == '\n') { line++; col = 1; } else col++;
            pos += used;
        }
        return Encoding.UTF8.GetString(bytes);
    }

    void CheckResources(string resources)
    {
        foreach (var file in _tree.Files(resources, recursive: true).Order(StringComparer.Ordinal))
        {
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) CheckPng(file);
            else if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) CheckOgg(file);
        }
        foreach (var sound in new[] { "Ok", "Kk", "Win", "Lose", "Click" })
            if (!File.Exists(Path.Combine(resources, "Sounds", sound + ".ogg"))) Add(Path.Combine(resources, "Sounds", sound + ".ogg"), 0, "effect sound missing");
        var loc = Path.Combine(resources, "Localization");
        if (!Directory.Exists(loc)) { Add(loc, 0, "folder missing"); return; }
        var source = Path.Combine(loc, Languages.Source);
        var sourceKeys = File.Exists(source) ? CheckTable(source, null) : null;
        if (sourceKeys is null) Add(source, 0, "the Castilian table is missing");
        foreach (var code in Languages.Codes.Skip(1))
        {
            var path = Path.Combine(loc, code);
            if (File.Exists(path)) CheckTable(path, sourceKeys);
        }
        foreach (var file in _tree.Files(loc))
            if (!Languages.Codes.Contains(Path.GetFileName(file))) Add(file, 0, "translation tables are named by language code only (no extension)");
    }

    HashSet<string>? CheckTable(string file, HashSet<string>? sourceKeys)
    {
        Tables++;
        var text = ReadText(file);
        if (text is null) return null;
        var ignored = new List<int>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var entries = Translation.Parse(text, ignored);
        foreach (var line in ignored) Add(file, line, "line has neither '=' nor a tab; the game ignores it");
        foreach (var e in entries)
        {
            if (e.Key.Length == 0) Add(file, e.Line, "empty key");
            else if (!keys.Add(e.Key)) Add(file, e.Line, $"key '{e.Key}' appears twice");
            else if (sourceKeys is not null && !sourceKeys.Contains(e.Key)) Add(file, e.Line, $"key '{e.Key}' is not in the Castilian table (a typo?)");
        }
        return keys;
    }

    internal void CheckOgg(string file)
    {
        Voices++;
        try
        {
            using var reader = new VorbisReader(file);
            var buffer = new float[4096];
            long frames = 0;
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) frames += n / reader.Channels;
            if (frames == 0) Add(file, 0, "OGG holds no sound");
        }
        catch (Exception e) { Add(file, 0, $"not a decodable OGG Vorbis file: {e.Message}"); }
    }

    internal void CheckPng(string file)
    {
        Pictures++;
        try
        {
            var bytes = File.ReadAllBytes(file);
            ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) { Add(file, 0, "not a PNG file (bad signature)"); return; }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0) Add(file, 0, "PNG has no pixels");
        }
        catch (Exception e) { Add(file, 0, $"not a valid PNG: {e.Message}"); }
    }
}
