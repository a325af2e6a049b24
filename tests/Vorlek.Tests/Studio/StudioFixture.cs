using System.Numerics;
using Vorlek.Abril;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Studio;

namespace Vorlek.Tests.Studio;

/// <summary>
/// The studio in a headless game with its own data folder (and so its own layer over the staged content), the
/// Abril lesson to try what was made, and a scripted microphone. A teacher's hands: <see cref="Learner"/>.
/// </summary>
sealed class StudioFixture : IDisposable
{
    public readonly string Data = Directory.CreateTempSubdirectory("vorlek-studio-").FullName;
    public readonly HeadlessHost Host = new(screen: new Vector2(1920, 1080));
    public readonly Learner Learner;
    public readonly ScriptedMicrophone Mic = new();
    public readonly List<AudioClip> Heard = new();

    public StudioFixture()
    {
        var e = Host.Engine;
        e.Storage = new Storage(Data, e.Log);
        e.Content = new ContentRoot(ContentRoot.DefaultRoot, e.MainThread, e.Log, ContentReads.Inline,
            readAheadFolder: e.Options.ReadAheadFolder, layer: Path.Combine(Data, GamePlatform.StudioFolder, "content"));
        e.Scenes.Register(0, "Menu", s => _ = new Node("Menu"));
        e.Scenes.Register(StudioScene.Name, StudioScene.Build);
        e.Scenes.Register(AbrilScene.Name, AbrilScene.Build);
        e.Audio.Microphone = Mic;
        e.Audio.Started += (_, clip, _) => Heard.Add(clip);
        Learner = new Learner(Host) { DragSteps = 4 };
    }

    public Vorlek.Studio.Studio Studio => Game.Scenes.FindFirst<Vorlek.Studio.Studio>() ?? throw new InvalidOperationException("the studio is not open");

    public string Message => Studio.Message!.Text;

    public Node Find(string path)
    {
        var parts = path.Split('/');
        var node = Learner.Find(parts[0]) ?? throw new InvalidOperationException($"no {parts[0]} on screen");
        foreach (var p in parts.Skip(1)) node = node.Find(p) ?? node.FindDeep(p) ?? throw new InvalidOperationException($"no {p} in {node.Path}");
        return node;
    }

    public void Press(string path) { Reveal(Find(path)); Learner.Press(Find(path)); Host.Step(2); }

    public void Type(string path, string text)
    {
        Reveal(Find(path));
        Learner.Type(Find(path), text);
    }

    /// <summary>Rolls the wheel over the list an element is in until the element can be pressed, as a teacher would.</summary>
    public void Reveal(Node element)
    {
        var scroll = element.GetInParent<ScrollView>();
        if (scroll == null) return;
        var over = Learner.CentreOf(scroll.Node);
        for (int i = 0; i < 200 && !Learner.IsReachable(element); i++)
        {
            float below = Learner.CentreOf(element).Y < over.Y ? -1 : 1; // screen y grows upwards here
            Host.MovePointer(over);
            Host.Scroll(new Vector2(0, below));
            Host.Step();
        }
    }

    /// <summary>Waits, in real time, for the studio's work on a pack (it runs off the main thread), stepping frames meanwhile.</summary>
    public void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Studio.Busy && DateTime.UtcNow < until) { Thread.Sleep(5); Host.Step(); }
        Assert.False(Studio.Busy, "the pack was not done in 20 s");
        Host.Step(2);
    }

    public void OpenStudio()
    {
        Host.Engine.Scenes.LoadNow(StudioScene.Name);
        Host.Step(3);
    }

    /// <summary>Opens a lesson's file for translating into Shipibo-Konibo.</summary>
    public void OpenFile(string lesson, string file, string code = "shp")
    {
        OpenStudio();
        Press(code);
        Press(lesson + "/estudio: traducir");
        Press("Files/" + file);
        Assert.Equal(file, Studio.Draft?.Name);
    }

    public string TranslationField(int slice, int field = 0) => $"Slice {slice}/Field {field}/Translation";

    /// <summary>The bubble the narrator shows now, or null.</summary>
    public static string? Bubble => Talk.Instance.CurrentSpeechBubble.Exists() ? Talk.Instance.CurrentSpeechBubble!.TextField?.Text : null;

    /// <summary>The files of the studio's folder with their bytes: what a refused pack must leave as it was.</summary>
    public Dictionary<string, string> Snapshot()
    {
        var dir = Path.Combine(Data, GamePlatform.StudioFolder);
        if (!Directory.Exists(dir)) return new();
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
    }

    /// <summary>A short voice to speak into the scripted microphone: a Castilian narrator's sentence of the fixture lesson.</summary>
    public static AudioClip Voice([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        var bytes = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(source)!, "..", "Fixtures", "content", "spa", "fixture", "0", "0.ogg"));
        var clip = AudioClip.FromOgg(bytes, "teacher", background: false)!;
        clip.WaitDecoded();
        return clip;
    }

    public void Dispose()
    {
        try { Directory.Delete(Data, recursive: true); } catch (IOException) { }
    }
}
