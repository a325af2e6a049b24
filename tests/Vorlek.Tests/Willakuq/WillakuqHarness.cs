using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;

namespace Vorlek.Tests.Willakuq;

/// <summary>
/// A Willakuq lesson on a small hand-made layout: the real controller, a background, the narrator, a
/// timer, the arrow and the fader, and the panels the test builds. Panel 0 is a still page, so the panel
/// under test starts only when the test has put its texts in and calls <see cref="Open"/>.
/// </summary>
public sealed class WillakuqHarness
{
    public HeadlessHost Host { get; } = new();
    public Learner Learner { get; }
    public Vorlek.Willakuq.Willakuq Lesson { get; private set; } = null!;
    public List<AudioClip> Heard { get; } = new();
    public Node Panels { get; private set; } = null!;

    /// <param name="panels">Adds the panels after the still panel 0 (so the first one built is panel 1).</param>
    /// <param name="microphone">The machine's microphone; null is a machine without one.</param>
    public WillakuqHarness(Action<Node> panels, IMicrophone? microphone = null)
    {
        Learner = new Learner(Host);
        var engine = Host.Engine;
        // Read on the main thread: the countdown voices arrive at a known frame, however busy the machine.
        engine.Content = new ContentRoot(ContentRoot.DefaultRoot, engine.MainThread, engine.Log, ContentReads.Inline);
        engine.Audio.Microphone = microphone;
        engine.Audio.Started += (_, clip, _) => Heard.Add(clip);
        engine.Scenes.Register(0, "Menu", s => _ = new Node("Menu"));
        engine.Scenes.Register(1, "Willakuq", _ =>
        {
            AudioManager.Create();
            var root = Canvas.CreateRoot("Willakuq").Node;
            Lesson = root.Add<Vorlek.Willakuq.Willakuq>();
            new Node("Background", root).Add<Image>().Rect!.Stretch();
            new Node("Character", root).Add<Image>();
            Panels = new Node("Panels", root);
            Panels.Rect!.Stretch();
            LessonHarness.AddPanel<StillPanel>(Panels, "Waiting");
            panels(Panels);
            new Node("Timer", root).Add<TextLabel>();
            var arrow = new Node("Arrow", root);
            arrow.Rect!.SizeDelta = new Vector2(100, 100);
            arrow.Add<Arrow>();
        });
        engine.Scenes.LoadNow(1);
        Host.Step(2);
        // The countdown voices load from the lesson's folder first; panel 0 shows when they are in.
        if (!Host.StepUntil(() => Lesson.LoadingScreen == null && Lesson.Panels[0].Node.ActiveSelf, 5))
            throw new InvalidOperationException("the lesson did not finish loading");
    }

    /// <summary>Puts the lesson's texts in and makes panel <paramref name="index"/> the current one.</summary>
    public void Open(int index, params (string code, string text)[] files)
    {
        foreach (var (code, text) in files) Lesson.Tesks[code] = text;
        Lesson.GetCurrentPanel().Hide();
        Lesson.CurrentPanel = index;
        Lesson.ShowCurrentPanel();
        Host.Step();
    }

    /// <summary>A narrator dialog whose sentences each have a silent voice of <paramref name="seconds"/>.</summary>
    public void Dialog(string code, string text, float seconds = 0.5f) =>
        LessonHarness.Dialog(Lesson, code, text, Enumerable.Repeat(seconds, text.Split('|').Length).ToArray());

    public static string? BubbleText => LessonHarness.BubbleText;

    public int Count(AudioClip? clip) => Heard.Count(c => c == clip);

    public string[] Errors => LessonHarness.Errors(Host);

    /// <summary>A plain interface node with a size, at an anchored position from its parent's centre.</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2? at = null, bool image = true)
    {
        var n = new Node(name, parent, ui: true);
        var r = n.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = at ?? Vector2.Zero;
        if (image) n.Add<Image>();
        return n;
    }

    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2? at = null)
    {
        var label = Box(parent, name, size, at, image: false).Add<TextLabel>();
        return label;
    }

    public static Button Button(Node parent, string name, Vector2 size, Vector2 at)
    {
        var n = Box(parent, name, size, at);
        Text(n, "Text", size);
        return n.Add<Button>();
    }
}
