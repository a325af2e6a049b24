using Vorlek.ContentRules;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;

namespace Vorlek.Studio;

/// <summary>What a voice of a sentence is, for the row that shows it.</summary>
public enum VoiceState
{
    /// <summary>No voice: the narrator's bubble waits for the learner.</summary>
    None,
    /// <summary>The voice the game ships (Castilian where the language has no text of its own).</summary>
    Packaged,
    /// <summary>The teacher's own recording, kept.</summary>
    Own,
    /// <summary>Recorded in this visit and not saved yet.</summary>
    New,
}

/// <summary>One sentence (slice) of a file being translated: its Castilian frame, the fields typed, its voice.</summary>
public sealed class SliceDraft
{
    public required int Index { get; init; }
    public required SliceParts Castilian { get; init; }
    /// <summary>The translation of each field; empty means "as in Castilian".</summary>
    public required string[] Fields { get; init; }
    public required string[] Loaded { get; init; }
    public bool Dialog { get; init; }
    public VoiceState Voice { get; set; }
    /// <summary>A recording made in this visit, kept when the file is saved.</summary>
    public AudioClip? Take { get; set; }
    /// <summary>Seconds of the voice the row shows (the take's or the kept one's), 0 when unknown.</summary>
    public float VoiceSeconds { get; set; }

    /// <summary>The fields a translator writes: those with Castilian text.</summary>
    public bool Editable(int field) => Castilian.Fields[field].Length > 0;

    public bool Translated => Fields.Any(f => f.Length > 0);

    /// <summary>The slice as the game will read it: Castilian where a field is left empty.</summary>
    public string Compose() => Castilian.Join(Fields.Select((f, i) => f.Length > 0 ? f : Castilian.Fields[i]).ToArray());

    public bool Changed => Take != null || !Fields.SequenceEqual(Loaded, StringComparer.Ordinal);
}

/// <summary>A tesk file of a lesson being translated into a language.</summary>
public sealed class TeskDraft
{
    public required string Code { get; init; }
    public required string Lesson { get; init; }
    public required string Name { get; init; }
    public required string Castilian { get; init; }
    /// <summary>What the game reads without the studio's layer (the language's packaged text, Castilian when it has none).</summary>
    public required string Packaged { get; init; }
    public required bool Dialog { get; init; }
    public required List<SliceDraft> Slices { get; init; }

    public string Compose() => string.Join("|", Slices.Select(s => s.Compose()));

    public bool Changed => Slices.Any(s => s.Changed);
}

/// <summary>The outcome of saving or importing: the findings that stopped it (nothing written then), or how much was written.</summary>
public sealed record StudioResult(IReadOnlyList<(string File, Finding Finding)> Problems, int Written = 0)
{
    public bool Ok => Problems.Count == 0;
    public static StudioResult Done(int written) => new([], written);
}

/// <summary>
/// A teacher's work: the packaged content (the Castilian source and every language as the build staged it) and
/// her layer in the data folder (the studio's folder), which the game reads first, file by file. Texts and tables
/// are checked by the content rules before they are written; a text in the layer carries its own voices.
/// </summary>
public sealed partial class StudioWork
{
    /// <summary>The staged content and tables the game ships.</summary>
    public FolderContent Package { get; }
    /// <summary>The studio's folder, or null when there is no layer (nothing can be kept).</summary>
    public string? Folder { get; }
    readonly FolderContent? _layer;
    readonly Storage? _store;
    readonly Action? _changed;
    readonly Log? _log;

    public IContentView View { get; }

    public StudioWork(string content, string tables, string? folder, Log? log = null, Action? changed = null)
    {
        Package = new FolderContent(content, tables, voicedAreSpoken: true);
        Folder = folder;
        _changed = changed;
        _log = log;
        if (folder != null)
        {
            _layer = new FolderContent(Path.Combine(folder, "content"), Path.Combine(folder, "resources", "Localization"));
            _store = new Storage(folder, log);
        }
        View = _layer == null ? Package : new LayeredContent(_layer, Package);
    }

    /// <summary>The running game's: its content root (and layer) and its resources.</summary>
    public static StudioWork OfGame() =>
        new(Game.Content.Root, Path.Combine(Game.Resources.Root ?? Resources.DefaultRoot, "Localization"), GamePlatform.StudioPath, Game.Log,
            () => Game.Content.Refresh());

    public bool CanKeep => _store != null;

    /// <summary>The lessons the content holds, whatever they are.</summary>
    public List<string> Lessons() => View.Lessons(Languages.Source).Order(StringComparer.Ordinal).ToList();

    /// <summary>The tesk files of a lesson (Castilian's: what can be translated).</summary>
    public List<string> Files(string lesson) => View.Names(Languages.Source, lesson).Order(StringComparer.Ordinal).ToList();

    public List<CoverageRow> Figures() => Coverage.Build(View);

    public CoverageRow Figures(string code, string lesson) => Coverage.Lesson(View, code, lesson);

    static string TextPath(string code, string lesson, string name) => $"content/{code}/{lesson}/{name}{Tesk.Extension}";
    static string VoicePath(string code, string lesson, string name, int k, string ending) => $"content/{code}/{lesson}/{name}/{Finding.N(k)}{ending}";

    string? Full(string relative) => Folder == null ? null : Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));

    bool InLayer(string relative) => Full(relative) is { } f && File.Exists(f);

    /// <summary>Opens a file for translating: its Castilian frame, what the language says now, its voices.</summary>
    public TeskDraft Open(string code, string lesson, string name)
    {
        string castilian = Package.Text(Languages.Source, lesson, name) ?? "";
        string packaged = Package.Text(code, lesson, name) ?? castilian;
        string current = _layer?.Text(code, lesson, name) ?? packaged;
        bool inLayer = _layer?.Text(code, lesson, name) != null;
        bool chat = Tesk.IsChat(name);
        bool dialog = Tesk.IsDialog(name, View.Listed(code, lesson));
        var from = Tesk.Slices(castilian);
        var now = Tesk.Slices(current);
        var slices = new List<SliceDraft>();
        for (int k = 0; k < from.Length; k++)
        {
            var parts = TeskRules.Split(from[k], chat);
            var fields = new string[parts.Fields.Length];
            // Slice by slice: after an update changed the Castilian file, what still fits is kept in sight.
            if (code != Languages.Source && k < now.Length && TeskRules.Split(now[k], chat) is var had && had.SameFrame(parts))
                for (int i = 0; i < fields.Length; i++) fields[i] = had.Fields[i] == parts.Fields[i] ? "" : had.Fields[i];
            else Array.Fill(fields, "");
            var slice = new SliceDraft
            {
                Index = k, Castilian = parts, Fields = fields, Loaded = (string[])fields.Clone(), Dialog = dialog && from[k].Trim().Length > 0,
            };
            if (slice.Dialog) (slice.Voice, slice.VoiceSeconds) = VoiceOf(code, lesson, name, k, inLayer);
            slices.Add(slice);
        }
        return new TeskDraft { Code = code, Lesson = lesson, Name = name, Castilian = castilian, Packaged = packaged, Dialog = dialog, Slices = slices };
    }

    (VoiceState, float) VoiceOf(string code, string lesson, string name, int k, bool inLayer)
    {
        if (inLayer)
        {
            if (OwnVoice(code, lesson, name, k) is { } own) return (VoiceState.Own, Seconds(File.ReadAllBytes(own)));
            return CopiedVoice(code, lesson, name, k) is { } copy ? (VoiceState.Packaged, Seconds(File.ReadAllBytes(copy))) : (VoiceState.None, 0);
        }
        return PackagedVoice(code, lesson, name, k) is { } packaged ? (VoiceState.Packaged, Seconds(File.ReadAllBytes(packaged))) : (VoiceState.None, 0);
    }

    static float Seconds(byte[] bytes) => Utils.DecodeVoice(bytes, "") is { } clip ? clip.Length : 0f;

    string? PackagedVoice(string code, string lesson, string name, int k) =>
        Tesk.VoiceEndings.Select(e => Path.Combine(Package.ContentFolder, code, lesson, name, Finding.N(k) + e)).FirstOrDefault(File.Exists);

    /// <summary>A voice of the layer that is the teacher's (not a copy of the packaged one).</summary>
    string? OwnVoice(string code, string lesson, string name, int k)
    {
        var packaged = PackagedVoice(code, lesson, name, k);
        foreach (var ending in Tesk.VoiceEndings)
        {
            var full = Full(VoicePath(code, lesson, name, k, ending));
            if (full == null || !File.Exists(full)) continue;
            if (packaged == null || !SameBytes(full, packaged)) return full;
        }
        return null;
    }

    string? CopiedVoice(string code, string lesson, string name, int k)
    {
        var packaged = PackagedVoice(code, lesson, name, k);
        if (packaged == null) return null;
        var full = Full(VoicePath(code, lesson, name, k, Path.GetExtension(packaged)));
        return full != null && File.Exists(full) && SameBytes(full, packaged) ? full : null;
    }

    static bool SameBytes(string a, string b)
    {
        var fa = new FileInfo(a);
        var fb = new FileInfo(b);
        return fa.Length == fb.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    /// <summary>The clip of a sentence's voice as the game would play it after saving (a new take first).</summary>
    public AudioClip? VoiceClip(TeskDraft draft, SliceDraft slice)
    {
        if (slice.Take != null) return slice.Take;
        bool inLayer = InLayer(TextPath(draft.Code, draft.Lesson, draft.Name));
        string? path = inLayer ? OwnVoice(draft.Code, draft.Lesson, draft.Name, slice.Index) ?? CopiedVoice(draft.Code, draft.Lesson, draft.Name, slice.Index)
            : PackagedVoice(draft.Code, draft.Lesson, draft.Name, slice.Index);
        return path == null ? null : Utils.DecodeVoice(File.ReadAllBytes(path), slice.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The Castilian narrator's voice of a sentence, to hear what is being translated.</summary>
    public AudioClip? CastilianClip(TeskDraft draft, SliceDraft slice) =>
        PackagedVoice(Languages.Source, draft.Lesson, draft.Name, slice.Index) is { } path ? Utils.DecodeVoice(File.ReadAllBytes(path), "spa") : null;

    /// <summary>
    /// Checks the file as the game will read it and keeps it in the layer with its voices: new takes as WAV,
    /// the packaged voice copied for a sentence still as packaged (so it speaks as before), none for a sentence
    /// translated and not recorded (a voice in another language would be wrong). A file back to its packaged
    /// text without recordings leaves the layer.
    /// </summary>
    public StudioResult Save(TeskDraft draft)
    {
        var text = draft.Compose();
        var findings = new List<Finding>();
        TeskRules.Check(System.Text.Encoding.UTF8.GetBytes(text), draft.Name, draft.Dialog, draft.Castilian, findings);
        if (findings.Count > 0) return new StudioResult(findings.Select(f => (draft.Name, f)).ToList());
        if (_store == null) return new StudioResult([(draft.Name, new Finding(Fault.PackOutside, 0))]);
        string code = draft.Code, lesson = draft.Lesson, name = draft.Name;
        var packagedSlices = Tesk.Slices(draft.Packaged);
        bool ownVoices = draft.Slices.Any(s => s.Take != null || OwnVoice(code, lesson, name, s.Index) != null);
        int written = 0;
        if (text == draft.Packaged && !ownVoices)
        {
            _store.Delete(TextPath(code, lesson, name));
            DeleteVoices(code, lesson, name, _ => true);
        }
        else
        {
            if (!_store.WriteAllText(TextPath(code, lesson, name), text)) return Failed(name);
            written++;
            var slices = Tesk.Slices(text);
            foreach (var s in draft.Slices)
            {
                int k = s.Index;
                if (s.Take != null)
                {
                    if (!SaveTake(code, lesson, name, k, s.Take)) return Failed(name);
                    written++;
                    continue;
                }
                if (OwnVoice(code, lesson, name, k) != null) continue;
                var packaged = PackagedVoice(code, lesson, name, k);
                bool asPackaged = k < packagedSlices.Length && slices[k] == packagedSlices[k];
                DeleteVoices(code, lesson, name, slice => slice == k);
                if (asPackaged && packaged != null && _store.WriteAllBytes(VoicePath(code, lesson, name, k, Path.GetExtension(packaged)), File.ReadAllBytes(packaged)))
                    written++;
            }
        }
        foreach (var s in draft.Slices)
        {
            if (s.Take != null) { s.Voice = VoiceState.Own; s.VoiceSeconds = s.Take.Length; s.Take = null; }
            Array.Copy(s.Fields, s.Loaded, s.Fields.Length);
        }
        _changed?.Invoke();
        // What the rows show follows what was written.
        var again = Open(code, lesson, name);
        for (int i = 0; i < draft.Slices.Count; i++) (draft.Slices[i].Voice, draft.Slices[i].VoiceSeconds) = (again.Slices[i].Voice, again.Slices[i].VoiceSeconds);
        return StudioResult.Done(written);
    }

    static StudioResult Failed(string file) => new([(file, new Finding(Fault.VoiceUnreadable, 0, "write"))]);

    /// <summary>Writes a take with the WAV writer, instead of any other voice of the sentence.</summary>
    bool SaveTake(string code, string lesson, string name, int k, AudioClip take)
    {
        using var wav = new MemoryStream();
        SavWav.Write(wav, take);
        DeleteVoices(code, lesson, name, slice => slice == k);
        return _store!.WriteAllBytes(VoicePath(code, lesson, name, k, ".wav"), wav.ToArray());
    }

    void DeleteVoices(string code, string lesson, string name, Func<int, bool> which)
    {
        var dir = Full($"content/{code}/{lesson}/{name}");
        if (dir == null || !Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir))
            if (VoiceRules.TryParseName(Path.GetFileName(file), out int k, out _) && which(k)) File.Delete(file);
        if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }
}
