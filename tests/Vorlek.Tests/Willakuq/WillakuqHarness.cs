using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;

namespace Vorlek.Tests.Willakuq;

/// <summary>
/// A Willakuq lesson on a small hand-made layout: the real controller, a background, the narrator, a
/// timer, the arrow and the fader, and the panels the test builds. Panel 0 is a still page, so the panel
/// under test starts only when the test has put its texts in and calls <see cref="Open"/>.
/// </summary>
public sealed class WillakuqHarness : LessonRun
{
    public Vorlek.Willakuq.Willakuq Lesson { get; private set; } = null!;
    public Node Panels { get; private set; } = null!;

    readonly Action<Node> _panels;

    /// <param name="panels">Adds the panels after the still panel 0 (so the first one built is panel 1).</param>
    /// <param name="microphone">The machine's microphone; null is a machine without one.</param>
    public WillakuqHarness(Action<Node> panels, IMicrophone? microphone = null) : base("Willakuq", content: GameContent)
    {
        _panels = panels;
        Engine.Audio.Microphone = microphone;
        Load();
        Host.Step(2);
        // The countdown voices load from the lesson's folder first; panel 0 shows when they are in. They are read
        // inline, so they are in within these frames however busy the machine (a read in the background could outlast them).
        if (!Host.StepUntil(() => Lesson.LoadingScreen == null && Lesson.Panels[0].Node.ActiveSelf, 5))
            throw new InvalidOperationException("the lesson did not finish loading");
    }

    protected override void BuildScene(Scene scene)
    {
        AudioManager.Create();
        var root = Canvas.CreateRoot("Willakuq").Node;
        Lesson = root.Add<Vorlek.Willakuq.Willakuq>();
        new Node("Background", root).Add<Image>().Rect!.Stretch();
        new Node("Character", root).Add<Image>();
        Panels = new Node("Panels", root);
        Panels.Rect!.Stretch();
        LessonHarness.AddPanel<StillPanel>(Panels, "Waiting");
        _panels(Panels);
        new Node("Timer", root).Add<TextLabel>();
        var arrow = new Node("Arrow", root);
        arrow.Rect!.SizeDelta = new Vector2(100, 100);
        arrow.Add<Arrow>();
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

    public static string? BubbleText => NarratorBubble.Text;

    /// <summary>A plain interface node with a size, at an anchored position from its parent's centre.</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2? at = null, bool image = true) =>
        Components.LessonFixture.Box(parent, name, size, at ?? Vector2.Zero, image);

    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2? at = null) =>
        Components.LessonFixture.Text(parent, name, size, at ?? Vector2.Zero);

    public static Button Button(Node parent, string name, Vector2 size, Vector2 at)
    {
        var n = Box(parent, name, size, at);
        Text(n, "Text", size);
        return n.Add<Button>();
    }
}
