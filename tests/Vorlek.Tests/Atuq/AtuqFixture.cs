using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Atuq;

/// <summary>
/// A headless screen with the Atuq controller, the sound desk and a small hand-made layout: the panel under
/// test is panel 0 (built by the test), two plain panels follow it. Tesk files are given directly.
/// </summary>
public sealed class AtuqFixture
{
    public HeadlessHost Host { get; }
    public Learner Learner { get; }
    public Vorlek.Atuq.Atuq Lesson { get; }
    public Panel Panel { get; }
    public List<AudioClip> Sounds { get; } = new();

    public AtuqFixture(Func<Node, Panel> panel, params (string name, string text)[] tesks)
        : this(panel, lesson => { foreach (var (name, text) in tesks) lesson.Tesks[name] = text; }) { }

    /// <param name="panel">Builds panel 0 under the given "Panels".</param>
    /// <param name="content">Puts the lesson's files and voices in before panel 0 is shown.</param>
    public AtuqFixture(Func<Node, Panel> panel, Action<Vorlek.Atuq.Atuq> content)
    {
        Host = new HeadlessHost();
        Learner = new Learner(Host);
        var engine = Host.Engine;
        engine.Scenes.Register(0, "Menu", _ => { });
        engine.Scenes.Register(1, "Test", _ => { });
        engine.Scenes.LoadNow(1);
        engine.Audio.Started += (_, clip, _) => Sounds.Add(clip);
        using (engine.DeferCreation())
        {
            AudioManager.Create();
            var canvas = Canvas.CreateRoot("Canvas");
            var root = new Node("Lesson", canvas.Node, ui: true);
            root.Rect!.Stretch();
            new Node("Background", root, ui: true).Rect!.Stretch();
            _ = new Node("Character", root, ui: true);
            var panels = new Node("Panels", root, ui: true);
            panels.Rect!.Stretch();
            Panel = panel(panels);
            for (int i = 1; i <= 2; i++)
            {
                var after = new Node("After" + i, panels, ui: true);
                after.Rect!.Stretch();
                after.Add<FakePanel>();
            }
            Lesson = root.Add<Vorlek.Atuq.Atuq>();
        }
        content(Lesson);
        // Loading ends at once (nothing to load) and panel 0 is shown and slides in.
        Assert.True(Host.StepUntil(() => Panel.Node.ActiveInHierarchy, 2));
        Learner.Wait(0.6f);
    }

    /// <summary>Panels the lesson has moved past.</summary>
    public int Advanced => Lesson.CurrentPanel;

    /// <summary>Lets the lesson move on as far as it will (the hide and the between-panel dialog).</summary>
    public void Settle() => Learner.Wait(1.2f);

    public int Oks => Sounds.Count(c => c == AudioManager.instance!.Ok);
    public int Kks => Sounds.Count(c => c == AudioManager.instance!.Kk);
    public int Clicks => Sounds.Count(c => c == AudioManager.instance!.Click);

    public string? BubbleText =>
        Talk.Instance.CurrentSpeechBubble.Exists() ? Talk.Instance.CurrentSpeechBubble!.TextField?.Text : null;

    /// <summary>A press, and another one right after it (a child's double press).</summary>
    public void DoublePress(Node element)
    {
        Learner.Press(element);
        Learner.Press(element, mustHit: false);
    }

    // ---- small layouts ----

    /// <summary>A full-screen panel node.</summary>
    public static Node Full(Node parent, string name)
    {
        var n = new Node(name, parent, ui: true);
        n.Rect!.Stretch();
        return n;
    }

    /// <summary>A visible, pointer-catching box centred at <paramref name="position"/>.</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = new Node(name, parent, ui: true);
        var r = n.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        n.Add<Image>();
        return n;
    }

    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = new Node(name, parent, ui: true);
        var r = n.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return n.Add<TextLabel>();
    }

    /// <summary>A button with a caption label inside.</summary>
    public static Button Button(Node parent, string name, Vector2 position, string caption = "", Vector2? size = null)
    {
        var n = Box(parent, name, size ?? new Vector2(240, 100), position);
        var b = n.Add<Button>();
        Text(n, "Text", (size ?? new Vector2(240, 100)) - new Vector2(20, 20), Vector2.Zero).Text = caption;
        return b;
    }
}
