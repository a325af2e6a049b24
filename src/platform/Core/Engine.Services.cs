using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform;

/// <summary>The services of an engine. Defaults suit headless runs and tests: settings, credentials and
/// storage stay in memory or in a temporary folder; the app replaces them with the user's data folder.</summary>
public sealed partial class Engine
{
    Settings? _settings;
    CredentialStore? _credentials;
    Resources? _resources;
    ContentRoot? _content;
    Http? _http;
    Storage? _storage;
    IScreenCapture? _capture;

    public Settings Settings { get => _settings ??= Settings.InMemory(); set => _settings = value; }
    public CredentialStore Credentials { get => _credentials ??= CredentialStore.InMemory(); set => _credentials = value; }
    public Resources Resources
    {
        get => _resources ??= new Resources(Resources.DefaultRoot, Log, Options.TextEndings);
        set => _resources = value;
    }

    Font? _font;
    bool _fontSought;
    /// <summary>The font texts draw with when they name none: the options' family, found once.</summary>
    public Font? DefaultFont
    {
        get
        {
            if (!_fontSought) { _font = Fonts.Find(Options.FontFamily, Options.FontFolders); _fontSought = true; }
            return _font;
        }
        set { _font = value; _fontSought = true; }
    }

    AudioSystem? _audio;
    /// <summary>Players and the mixer; without a desktop output it renders into silence, frame by frame.</summary>
    public AudioSystem Audio { get => _audio ??= new AudioSystem(); set => _audio = value; }
    /// <summary>The packaged content; once <see cref="Storage"/> is set, with the options' layer of the data folder over it.</summary>
    public ContentRoot Content
    {
        get => _content ??= new ContentRoot(ContentRoot.DefaultRoot, MainThread, Log, readAheadFolder: Options.ReadAheadFolder, layer: DefaultLayer());
        set => _content = value;
    }

    // A temporary storage (tests) gets no layer: nothing of the user's lies over their content.
    string? DefaultLayer() => _storage != null && Options.ContentLayer is { } layer && SafePathOf(layer) ? Path.Combine(_storage.Folder, layer) : null;

    static bool SafePathOf(string relative) => Services.SafePath.IsValid(relative, out _);
    public Http Http { get => _http ??= new Http(MainThread, Log); set => _http = value; }
    public IReachability Reachability { get; set; } = Services.Reachability.System;
    public Toasts Toasts { get; } = new();
    public Storage Storage
    {
        get => _storage ??= new Storage(Path.Combine(Path.GetTempPath(), Options.DataFolderName + "-" + Environment.ProcessId + "-" + GetHashCode()), Log);
        set => _storage = value;
    }
    public IScreenCapture Capture { get => _capture ??= new HeadlessScreenCapture(DrawList.ClearColor, (x, y, w, h) => DrawListRasterizer.Render(DrawList, x, y, w, h), Log); set => _capture = value; }
    public IScreenAwake ScreenAwake { get; set; } = new HeadlessScreenAwake();
}

public static partial class Game
{
    public static Settings Settings => Engine.Current.Settings;
    public static CredentialStore Credentials => Engine.Current.Credentials;
    public static Resources Resources => Engine.Current.Resources;
    public static ContentRoot Content => Engine.Current.Content;
    public static Http Http => Engine.Current.Http;
    public static IReachability Reachability => Engine.Current.Reachability;
    public static Toasts Toasts => Engine.Current.Toasts;
    public static Storage Storage => Engine.Current.Storage;
    public static IScreenCapture Capture => Engine.Current.Capture;
    public static IScreenAwake ScreenAwake => Engine.Current.ScreenAwake;
    public static AudioSystem Audio => Engine.Current.Audio;
}
