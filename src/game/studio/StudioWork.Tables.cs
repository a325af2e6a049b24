using Vorlek.ContentRules;

namespace Vorlek.Studio;

/// <summary>One interface caption: its key, the Castilian text and the translation typed (empty: as in Castilian).</summary>
public sealed class KeyDraft
{
    public required string Key { get; init; }
    public required string Castilian { get; init; }
    /// <summary>What the game shows without the studio (the packaged translation, or Castilian).</summary>
    public required string Packaged { get; init; }
    public required string Value { get; set; }
    public required string Loaded { get; set; }

    public string Shown => Value.Trim().Length > 0 ? Value.Trim() : Castilian;
    public bool Changed => Value != Loaded;
}

public sealed class TableDraft
{
    public required string Code { get; init; }
    public required List<KeyDraft> Keys { get; init; }
    public bool Changed => Keys.Any(k => k.Changed);
}

public sealed partial class StudioWork
{
    /// <summary>The translation table of a language, key by key in the Castilian order.</summary>
    public TableDraft OpenTable(string code)
    {
        var packaged = Values(Package.Table(code));
        var own = Values(_layer?.Table(code));
        var keys = new List<KeyDraft>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, castilian, _) in Package.Table(Languages.Source) ?? [])
        {
            if (!seen.Add(key)) continue;
            string shipped = packaged.TryGetValue(key, out var p) ? p : castilian;
            string now = own.TryGetValue(key, out var o) ? o : shipped;
            string value = now == castilian ? "" : now;
            keys.Add(new KeyDraft { Key = key, Castilian = castilian, Packaged = shipped, Value = value, Loaded = value });
        }
        return new TableDraft { Code = code, Keys = keys };
    }

    static Dictionary<string, string> Values(IReadOnlyList<Entry>? entries)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in entries ?? []) d.TryAdd(e.Key, e.Value);
        return d;
    }

    /// <summary>
    /// Checks the captions by the table rules (a caption keeps its {n} places and markup) and keeps in the layer
    /// those that differ from what the game ships.
    /// </summary>
    public StudioResult SaveTable(TableDraft draft)
    {
        var entries = draft.Keys.Where(k => k.Shown != k.Packaged).Select((k, i) => new Entry(k.Key, k.Shown, i + 1)).ToList();
        var text = Translation.Write(entries);
        var findings = new List<Finding>();
        TableRules.Check(text, Package.Table(Languages.Source) ?? [], findings);
        if (findings.Count > 0) return new StudioResult(findings.Select(f => (f.Args.Length > 0 ? f.Args[0] : "", f)).ToList());
        if (_store == null) return new StudioResult([("", new Finding(Fault.PackOutside, 0))]);
        string path = GamePlatform.StudioTable(draft.Code);
        bool ok = entries.Count == 0 ? _store.Delete(path) : _store.WriteAllText(path, text);
        if (!ok) return Failed(path);
        foreach (var k in draft.Keys) k.Loaded = k.Value;
        _changed?.Invoke();
        return StudioResult.Done(entries.Count);
    }
}
