using System.Globalization;
using System.Text.Json;

namespace Vorlek.Platform.Services;

/// <summary>
/// Small typed values by key (the language, achievements, the remembered e-mail), kept in
/// "settings.json" in the data folder. A key holds one value of one type at a time; reading it
/// as another type gives the default. Changes reach the disk on <see cref="Save"/>.
/// Main thread only; the lock just keeps a stray background caller from corrupting the table.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly object _lock = new();
    readonly Log? _log;

    /// <summary>Where the values are saved; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    Settings(string? filePath, Log? log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>Values that live only as long as this object (tests, runs without a data folder).</summary>
    public static Settings InMemory() => new(null, null);

    /// <summary>Loads "settings.json" from <paramref name="dataFolder"/>; a missing file is an empty store.</summary>
    public static Settings Open(string dataFolder, Log? log = null)
    {
        var s = new Settings(Path.Combine(Path.GetFullPath(dataFolder), FileName), log);
        s.Load();
        return s;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (_lock) _values.Remove(key); }
    public void DeleteAll() { lock (_lock) _values.Clear(); }

    public IReadOnlyCollection<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values[key] = entry;
    }

    /// <summary>
    /// Writes every value to disk atomically. A failure is logged and reported as false: the
    /// values stay in memory and the old file stays as it was.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        byte[] data;
        lock (_lock) data = Serialize();
        try
        {
            PrivateFiles.WriteAtomic(FilePath, data, BeforeReplace);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: could not save {FilePath}: {e.Message}");
            return false;
        }
    }

    void Load()
    {
        string path = FilePath!;
        PrivateFiles.RemoveStaleTemps(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        List<string> dropped;
        try
        {
            bytes = File.ReadAllBytes(path);
            dropped = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _values.Clear();
            string? aside = PrivateFiles.MoveAside(path, "corrupt");
            _log?.Warn(aside != null
                ? $"settings: {path} could not be read ({e.Message}); moved to {Path.GetFileName(aside)}, starting with defaults"
                : $"settings: {path} could not be read ({e.Message}) nor moved aside; starting with defaults");
            return;
        }
        if (dropped.Count == 0) return;
        // The good values stay; the file as it was is kept beside it, for whoever wants to see what was lost.
        string? copy = PrivateFiles.CopyAside(path, bytes, "corrupt");
        _log?.Warn($"settings: {path}: dropped {string.Join(", ", dropped)} (not a value of its section), kept the other values" +
                   (copy != null ? $"; the file as it was is {Path.GetFileName(copy)}" : ""));
    }

    // File layout: {"version":1,"int":{...},"float":{...},"string":{...}}. Sections by type keep
    // the reader trivial and the file readable when someone looks at it.
    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("int");
            foreach (var (k, e) in _values) if (e.Kind == Kind.Int) w.WriteNumber(k, e.Int);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, e) in _values)
            {
                if (e.Kind != Kind.Float) continue;
                // JSON has no NaN or infinities; those are kept as text.
                if (float.IsFinite(e.Float)) w.WriteNumber(k, e.Float);
                else w.WriteString(k, e.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, e) in _values) if (e.Kind == Kind.String) w.WriteString(k, e.Text);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads every valid value; returns the keys (or sections) that were not, which are left out.</summary>
    List<string> Parse(byte[] data)
    {
        using var doc = JsonDocument.Parse(data);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
        var dropped = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            // Unknown sections (a later version of the game) are kept out of the way, not fatal.
            if (section.Name is not ("int" or "float" or "string")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"section \"{section.Name}\"");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                if (TryRead(section.Name, p.Value) is Entry entry) _values[p.Name] = entry;
                else dropped.Add($"\"{p.Name}\"");
            }
        }
        return dropped;
    }

    static Entry? TryRead(string section, JsonElement v)
    {
        switch (section)
        {
            case "int":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new Entry(Kind.Int, i, 0, null) : null;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return new Entry(Kind.Float, 0, f, null);
                // Non-finite values are kept as text.
                if (v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g))
                    return new Entry(Kind.Float, 0, g, null);
                return null;
            default:
                return v.ValueKind is JsonValueKind.String or JsonValueKind.Null ? new Entry(Kind.String, 0, 0, v.GetString() ?? "") : null;
        }
    }
}
