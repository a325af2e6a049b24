using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Framework;

/// <summary>A lesson with nothing to load: its tesk files and voices are put in by the test.</summary>
public sealed class Bare : Activity { }

/// <summary>Small lesson scenes for the tests: a canvas with a <see cref="Bare"/> controller, a background,
/// a character, optional panels, a timer, an arrow and a fader; scene 0 is an empty menu.</summary>
public static class LessonHarness
{
    public static HeadlessHost Host(Action<Node>? panels = null, int language = -1, bool withAudio = true)
    {
        var run = new LessonRun("Bare", _ => Build(panels, withAudio));
        if (language >= 0) run.Engine.Settings.SetInt("LANGUAGE", language);
        run.Load();
        run.Host.Step(1);
        return run.Host;
    }

    public static Bare Lesson => Game.Scenes.FindFirst<Bare>()!;

    static void Build(Action<Node>? addPanels, bool withAudio)
    {
        if (withAudio) AudioManager.Create();
        var root = Canvas.CreateRoot("Bare").Node;
        root.Add<Bare>();
        new Node("Background", root).Add<Image>().Rect!.Stretch();
        new Node("Character", root).Add<Image>();
        var panels = new Node("Panels", root);
        panels.Rect!.Stretch();
        addPanels?.Invoke(panels);
        new Node("Timer", root).Add<TextLabel>();
        var arrow = new Node("Arrow", root);
        arrow.Rect!.SizeDelta = new Vector2(100, 100);
        arrow.Add<Arrow>();
        var fader = new Node("Fader", root).Add<Image>();
        fader.Color = new Color(0, 0, 0, 0);
        fader.Node.Add<SceneFader>().curve = Curve.Linear();
    }

    public static T AddPanel<T>(Node panels, string name, Vector2? at = null) where T : Panel, new()
    {
        var n = new Node(name, panels);
        n.Rect!.SizeDelta = new Vector2(800, 600);
        n.Rect.AnchoredPosition = at ?? Vector2.Zero;
        return n.Add<T>();
    }

    /// <summary>A silent voice of exactly <paramref name="seconds"/>.</summary>
    public static AudioClip Voice(string name, float seconds) => AudioClip.Create(name, (int)Math.Round(seconds * 22050), 1, 22050);

    /// <summary>A dialog put straight into the lesson: its text and a voice per sentence (0 = none).</summary>
    public static void Dialog(Activity lesson, string code, string text, params float[] voices)
    {
        lesson.Tesks[code] = text;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i] > 0) lesson.Dialogs[code + "/" + i] = Voice(code + "/" + i, voices[i]);
    }

    public static SpeechBubble? Bubble => NarratorBubble.Current;

    public static string? BubbleText => NarratorBubble.Text;

    public static string[] Errors(HeadlessHost host) => LessonRun.ErrorsOf(host);
}

/// <summary>A panel that counts its hooks.</summary>
public sealed class CountingPanel : AnimatedPanel
{
    public int Initialized, SlidIn, Ended;
    public Vector3 Target;
    public override void Initialize() { Initialized++; base.Initialize(); }
    public override void OnInitialize() => SlidIn++;
    public override void OnEnd() => Ended++;
    public override bool Completed() => false;
    public override Vector3 ArrowDesiredPosition => Target;
}

public sealed class StillPanel : Panel
{
    public int Ended;
    public override bool Completed() => false;
    public override void OnEnd() => Ended++;
}
