using Vorlek.Platform;

namespace Vorlek.Localization;

/// <summary>The chosen language, its code, and the translation table of the interface texts.</summary>
public sealed class Translator : GenericSingletonClass<Translator>
{
    public enum LANGUAGE { AUTO = -1, CASTELLANO = 0, QUECHUA_SUR = 1, QUECHUA_CENTRA = 2, SHIPIBO_KONIBO = 3, ASHANINKA = 4, SHAWI = 5 }

    public const string KEY = "LANGUAGE";
    public static readonly string[] Codes = { "spa", "quy", "qwh", "shp", "cni", "cbt" };

    static readonly PerRun<bool> _initialized = new(false);
    /// <summary>False until a translation table has been loaded in this run.</summary>
    public static bool Initialized { get => _initialized.Value; private set => _initialized.Value = value; }

    public Dictionary<string, string> CurrentLanguageStrings { get; } = new();

    public static string GetCode(int n) => Codes[n];

    public static int GetCode(string value) => Array.IndexOf(Codes, value);

    public static void Initialize()
    {
        if (Initialized) return;
        Instance.SetLanguage(Game.Settings.GetInt(KEY, 0));
    }

    public void SetLanguage(string value) => SetLanguage(GetCode(value));

    public void SetLanguage(int value)
    {
        // Castilian is a content folder, never the stored choice: anything below 1 becomes Southern Quechua.
        if (value <= 1) value = 1;
        if (value >= Codes.Length) value = Codes.Length - 1;
        string code = Codes[value];
        Game.Log.Info("Lengua: " + code);
        Game.Settings.SetInt(KEY, value);
        Game.Settings.Save();
        var text = Game.Resources.LoadText("Localization/" + code);
        if (text == null) return;
        CurrentLanguageStrings.Clear();
        // A teacher's captions (the studio's layer in the data folder) come before the packaged ones, key by key.
        if (LayerTable(code) is { } own)
            foreach (var (key, val) in ParseTable(own))
                CurrentLanguageStrings.TryAdd(key, val);
        foreach (var (key, val) in ParseTable(text))
            CurrentLanguageStrings.TryAdd(key, val); // a repeated key keeps its first value
        Initialized = true;
        Label.RefreshAll();
    }

    /// <summary>The table a teacher made for a language in the studio, or null when there is none.</summary>
    static string? LayerTable(string code)
    {
        if (GamePlatform.StudioPath is not { } studio) return null;
        var path = Path.Combine(studio, GamePlatform.StudioTable(code));
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Warn($"studio: cannot read {path}: {e.Message}");
            return null;
        }
    }

    public string GetText(string key) => CurrentLanguageStrings.TryGetValue(key, out var v) ? v : key;

    /// <summary>Lines end in "\r\n", "\n\r" or "\n"; each is cut at its first tab or '=' into a trimmed key and value.</summary>
    public static IEnumerable<(string Key, string Value)> ParseTable(string text)
    {
        foreach (var line in text.Split(new[] { "\r\n", "\n\r", "\n" }, StringSplitOptions.RemoveEmptyEntries))
        {
            int cut = line.IndexOfAny(new[] { '\t', '=' });
            if (cut < 0) continue;
            yield return (line[..cut].Trim(), line[(cut + 1)..].Trim());
        }
    }
}
