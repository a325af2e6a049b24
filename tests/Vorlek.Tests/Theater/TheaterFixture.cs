using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.World3D;
using Vorlek.Theater;

namespace Vorlek.Tests.Theater;

/// <summary>An act that writes down when each of its hooks ran (frame time) and every percent it got.</summary>
public sealed class RecordingAct : Act
{
    public readonly List<string> Calls = new();
    public readonly List<float> Percents = new();
    public double ShownAt = -1, InitializedAt = -1, HiddenAt = -1;

    public override void Show() { ShownAt = Game.Clock.Time; Calls.Add("show"); base.Show(); }
    public override void Initialize() { InitializedAt = Game.Clock.Time; Calls.Add("initialize"); }
    public override void Hide() { HiddenAt = Game.Clock.Time; Calls.Add("hide"); base.Hide(); }
    public override void SetPercent(float value) { Percents.Add(value); base.SetPercent(value); }
}

/// <summary>A fade that keeps every percent it got.</summary>
public sealed class RecordingFade : Fade
{
    public readonly List<float> Percents = new();
    public int Inits;
    public override void SetInitValue() => Inits++;
    public override void SetPercent(float value) => Percents.Add(value);
}

/// <summary>Small theater scenes: scene 0 is an empty menu, scene 1 a stage with a camera, the sound desk and a
/// controller of type T whose acts and theater-wide fades the test makes.</summary>
public static class TheaterFixture
{
    public static HeadlessHost Host<T>(Func<Node, Act[]> acts, Func<Node, Fade[]>? items = null, Action<T>? configure = null) where T : Vorlek.Theater.Theater, new()
    {
        var run = new LessonRun("Stage", _ =>
        {
            AudioManager.Create();
            var root = new Node("Stage");
            var cam = new Node("Camera", root).Add<Camera3D>();
            cam.Transform.Position = new Vector3(0, 2, 8);
            cam.Transform.LookAt(new Vector3(0, 1, 0));
            var theater = root.Add<T>();
            theater.Acts = acts(root);
            theater._items = items?.Invoke(root) ?? Array.Empty<Fade>();
            configure?.Invoke(theater);
        }, screen: new Vector2(1280, 720));
        run.Host.FrameTime = 0.1f;
        run.Load();
        return run.Host;
    }

    public static T Controller<T>() where T : class => Game.Scenes.FindFirst<T>()!;

    public static RecordingAct[] Recording(Node root, int count) =>
        Enumerable.Range(0, count).Select(i => new Node("Act " + i, root).Add<RecordingAct>()).ToArray();

    /// <summary>A silent clip of exactly <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)Math.Round(seconds * 22050), 1, 22050);

    public static string[] Errors(HeadlessHost host) => LessonRun.ErrorsOf(host);
}
