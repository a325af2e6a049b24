/*
 * Reads the command line, builds the engine and its services, and runs the game window until it
 * closes. AppOptions.Parse turns the arguments into a record, and AppMain.Run checks what needs
 * the engine or the machine before it opens the data folder. Settings, credentials and storage
 * come next, then the account service address or a local host for it, then the window and the
 * first scene. The exit code tells how far the run came.
 */
using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Desktop;
using Vorlek.Scenes;

namespace Vorlek.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public string? Scene { get; init; }
    public int Panel { get; init; }
    public string? Lang { get; init; }
    public string? DataDir { get; init; }
    public string? Service { get; init; }
    public bool AllowInsecureService { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>
    /// 0 means the option was not given, since the parser accepts only 1 or more.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public float? FixedDt { get; init; }
    public bool Help { get; init; }
    /// <summary>Print "first-frame" when the first frame is on screen and resource figures at exit (benchmarks read them).</summary>
    public bool Stats { get; init; }
    /// <summary>Run and draw every display frame even when nothing moves (to compare with the idle window).</summary>
    public bool AlwaysDraw { get; init; }

    /// <summary>
    /// Kept by hand: a new option in Parse or a new code in LanguageCodes has to be added here too.
    /// </summary>
    public const string Usage = """
        usage: vorlek [options]
          --scene NAME           open this scene instead of the start menu (names ignore case)
          --panel N              open the lesson at its panel N, as the earlier panels leave it
          --lang CODE            content language: spa quy qwh shp cni cbt
          --data-dir DIR         folder for settings, storage and credentials
          --service URL          account service base address (default: a service hosted on loopback)
          --allow-insecure-service  accept plain http to a host other than loopback
          --window WxH           window size in pixels (default 1280x720)
          --fullscreen           full screen
          --mute                 no sound
          --frames N             quit after N frames
          --screenshot FILE      save the last frame as PNG
          --fixed-dt S           advance frame time by S seconds per frame
          --always-draw          run and draw every display frame even when nothing moves
          --stats                print "first-frame" when it is shown, and time, memory and frame figures at exit
          --help                 this text
        """;

    /// <summary>
    /// Works from left to right on copies of the record, so a repeated option keeps its last value:
    /// "--frames 5 --frames 9" gives 9. Bad input throws ArgumentException, which Run prints as one
    /// line.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. Whatever
            // follows is taken, even text that starts with dashes; at the end of the arguments it
            // throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            o = a switch
            {
                "--scene" => o with { Scene = Next() },
                "--panel" => o with { Panel = ParseInt(a, Next(), 0) },
                "--lang" => o with { Lang = Next() },
                "--data-dir" => o with { DataDir = Next() },
                "--service" => o with { Service = Next() },
                "--allow-insecure-service" => o with { AllowInsecureService = true },
                "--window" => ParseWindow(o, Next()),
                "--fullscreen" => o with { Fullscreen = true },
                "--mute" => o with { Mute = true },
                "--frames" => o with { Frames = ParseInt(a, Next(), 1) },
                "--screenshot" => o with { Screenshot = Next() },
                "--fixed-dt" => o with { FixedDt = ParseFloat(a, Next()) },
                "--stats" => o with { Stats = true },
                "--always-draw" => o with { AlwaysDraw = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }
        return o;
    }

    static AppOptions ParseWindow(AppOptions o, string v)
    {
        // Lower-casing lets "800X600" pass as well as "800x600". "800x600x2" splits into three
        // parts and is refused; 320x240 itself is accepted.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 240)
            throw new ArgumentException($"--window wants WxH of at least 320x240, not {v}");
        return o with { Width = w, Height = h };
    }

    /// <summary>
    /// The minimum is inclusive: --panel 0 passes, --frames 0 does not. A number too large for an
    /// int fails the parse and gets the same message.
    /// </summary>
    static int ParseInt(string name, string v, int min) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min ? n : throw new ArgumentException($"{name} wants a number ≥ {min}, not {v}");

    /// <summary>
    /// Both ends are excluded, so 0.016 passes while 0 and 1 fail, and NaN fails the comparisons.
    /// The invariant culture wants a decimal point on every machine, so "0,016" is refused.
    /// </summary>
    static float ParseFloat(string name, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f < 1 ? f : throw new ArgumentException($"{name} wants seconds between 0 and 1, not {v}");
}

public static class AppMain
{
    /// <summary>
    /// Returns 0 after a normal run or --help, 1 when the game throws, 2 for a bad argument, 3
    /// without a display and 4 without a usable data folder.
    /// </summary>
    public static int Run(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"vorlek: {e.Message}");
            Console.Error.WriteLine("vorlek: --help lists the options");
            return 2;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        // Made before the engine, so that its start-up comes after the first mark object exists;
        // without --stats it stays null and the marks below do nothing.
        var marks = options.Stats ? new StartMarks() : null;
        var engine = new Engine(options: GamePlatform.Options);
        GameScenes.Register(engine.Scenes);
        Vorlek.Templates.PackagedTemplates.RegisterAll(engine.Resources);
        int first = 0;
        if (options.Scene != null)
        {
            // The scenes must be registered by now, or no name would be found. Without --scene the
            // index stays 0, the start menu.
            first = engine.Scenes.IndexOf(options.Scene);
            if (first < 0)
            {
                Console.Error.WriteLine($"vorlek: no scene named '{options.Scene}'");
                return 2;
            }
        }
        if (options.FixedDt is float step) engine.Clock.FixedStep = step;
        LessonStart.Panel = options.Panel;
        // -1 means that no language was asked for, and the stored setting is then left alone.
        int lang = -1;
        if (options.Lang != null)
        {
            // The match is exact, so "qwh" gives 2 while "QWH" is refused.
            lang = Array.IndexOf(LanguageCodes, options.Lang);
            if (lang < 0) { Console.Error.WriteLine($"vorlek: unknown language '{options.Lang}' (spa quy qwh shp cni cbt)"); return 2; }
        }
        if (options.Service != null && !ServiceAddressIsSafe(options.Service, options.AllowInsecureService, out var problem))
        {
            Console.Error.WriteLine($"vorlek: {problem}");
            return 2;
        }
        // Checked before the data folder is opened, so a machine without a display leaves with 3
        // and no folder touched.
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"vorlek: {why}");
            return 3;
        }

        // A folder that cannot be used is said in one line; the game then plays with a temporary one.
        using var data = DataFolder.Open(options.DataDir ?? DefaultDataDir(), engine.Log);
        // The using declarations are released in reverse order at return: the window host goes
        // first and this folder last, after the finally block has saved the settings.
        if (data == null) return 4;
        string dataDir = data.Path;
        engine.Settings = Settings.Open(dataDir, engine.Log);
        engine.Credentials = CredentialStore.Open(dataDir, engine.Log);
        engine.Storage = new Storage(dataDir, engine.Log);
        // Stores the position in LanguageCodes, not the code; the save in the finally block
        // includes it.
        if (lang >= 0) engine.Settings.SetInt("LANGUAGE", lang);
        // Stays null when --service names a server, so the shutdown below stops only a server that
        // this process hosts.
        HostedAccounts? accounts = null;
        if (options.Service != null)
        {
            Utils.ServiceBaseAddress = options.Service.EndsWith('/') ? options.Service : options.Service + "/";
        }
        else Utils.ServiceHost = accounts = new HostedAccounts(Path.Combine(dataDir, "accounts")); // started when a form needs it
        using var host = new DesktopHost(engine, new DesktopOptions
        {
            Title = "Vorlek", Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen,
            Frames = options.Frames, Screenshot = options.Screenshot, FixedDt = options.FixedDt, Waits = !options.AlwaysDraw,
        });
        engine.Audio = Vorlek.Platform.Desktop.Audio.DesktopAudio.Create(engine.Log, options.Mute);
        engine.ScreenAwake = new DesktopScreenAwake(engine);
        try
        {
            // The event can come for many frames; the count keeps the line to the first one.
            if (options.Stats) host.FrameShown += () => { if (host.FramesDrawn == 1) { Console.WriteLine("first-frame"); marks?.Mark("first frame"); } };
            marks?.Mark("services");
            // The first scene is built (and its first frame laid out) while the window opens.
            DesktopHost.PrepareNativeThreads();
            // In a window, the scene loads on a pool thread while this thread opens the window. In
            // full screen there is no task, and the scene loads only after the window is open.
            var firstFrame = options.Fullscreen ? null : Task.Run(() => { engine.Scenes.LoadNow(first); host.PrepareFirstFrame(); });
            host.Open();
            marks?.Mark("window");
            // Waits for the load before the game runs, and rethrows its own exception rather than
            // an AggregateException, so the log shows the real cause.
            if (firstFrame != null) firstFrame.GetAwaiter().GetResult();
            else engine.Scenes.LoadNow(first);
            engine.MakeCurrent();
            marks?.Mark("scene");
            host.Run();
            if (options.Stats) { marks?.Print(); RunStats.Print(host, engine); }
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "game");
            return 1;
        }
        finally
        {
            // Reached after a normal end and after an exception alike, so settings changed before
            // a crash are still saved.
            engine.Settings.Save();
            engine.Audio.Dispose();
            if (accounts != null)
            {
                Utils.SettleService();
                // A failed stop is only logged, so it does not replace the exit code.
                try { accounts.Stop(); } catch (Exception e) { engine.Log.Warn($"the account service did not stop cleanly: {e.Message}"); }
            }
        }
        return 0;
    }

    /// <summary>
    /// The order matters, because the LANGUAGE setting holds an index: moving a code would make
    /// saved settings mean another language.
    /// </summary>
    static readonly string[] LanguageCodes = { "spa", "quy", "qwh", "shp", "cni", "cbt" };

    /// <summary>Passwords cross to the service in the form: plain http only to this machine, unless allowed.</summary>
    public static bool ServiceAddressIsSafe(string url, bool allowInsecure, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            problem = $"--service wants an http or https address, not {url}";
            return false;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback && !allowInsecure)
        {
            problem = $"refusing plain http to {uri.Host}: passwords would cross the network in clear (use https, or --allow-insecure-service)";
            return false;
        }
        return true;
    }

    static string DefaultDataDir() => Storage.DefaultFolder(GamePlatform.Options.DataFolderName);
}
