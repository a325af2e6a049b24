using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Components;

/// <summary>A lesson controller for tests: its tesk files are given directly.</summary>
public sealed class TestLesson : Activity { }

/// <summary>
/// A headless screen with a lesson controller, the sound desk and a canvas to build pieces on. Pieces
/// built inside <see cref="Build"/> get their creation steps when it returns.
/// </summary>
public sealed class LessonFixture
{
    public HeadlessHost Host { get; }
    public Learner Learner { get; }
    public TestLesson Lesson { get; private set; } = null!;
    /// <summary>The lesson's first panel: the one under test, or a plain page that holds <see cref="Screen"/>.</summary>
    public Panel First { get; private set; } = null!;
    /// <summary>Full-screen node inside the first panel; build pieces here.</summary>
    public Node Screen { get; private set; } = null!;
    public List<AudioClip> Sounds { get; } = new();

    /// <param name="panel">Builds the lesson's first panel under the given parent (null: a plain page).</param>
    /// <param name="tesks">The lesson's tesk files by name.</param>
    public LessonFixture(Func<Node, Panel>? panel = null, params (string name, string text)[] tesks)
    {
        Host = new HeadlessHost();
        Learner = new Learner(Host);
        var engine = Host.Engine;
        engine.Scenes.Register("Menu", _ => { });
        engine.Scenes.Register("Test", _ => { });
        engine.Scenes.LoadNow("Test");
        engine.Audio.Started += (_, clip, _) => Sounds.Add(clip);
        using (engine.DeferCreation())
        {
            AudioManager.Create();
            var canvas = Canvas.CreateRoot("Canvas");
            var lessonNode = new Node("Lesson", canvas.Node, ui: true);
            lessonNode.Rect!.Stretch();
            new Node("Background", lessonNode, ui: true).Rect!.Stretch();
            _ = new Node("Character", lessonNode, ui: true);
            var panels = new Node("Panels", lessonNode, ui: true);
            panels.Rect!.Stretch();
            if (panel != null)
            {
                First = panel(panels);
                Screen = First.Node;
            }
            else
            {
                var page = new Node("Page", panels, ui: true);
                page.Rect!.Stretch();
                First = page.Add<FakePanel>();
                Screen = page;
            }
            for (int i = 1; i <= 2; i++)
            {
                var after = new Node("After" + i, panels, ui: true);
                after.Rect!.Stretch();
                after.Add<FakePanel>();
            }
            Lesson = lessonNode.Add<TestLesson>();
        }
        foreach (var (name, text) in tesks) Lesson.Tesks[name] = text;
        Host.Step(2);
    }

    /// <summary>Panels the lesson has moved past (it advances only after the hide and the between-panel dialog).</summary>
    public int Advanced => Lesson.CurrentPanel;

    /// <summary>Builds pieces under the screen; their steps run when the build ends.</summary>
    public T Build<T>(Func<Node, T> build)
    {
        using (Host.Engine.DeferCreation()) return build(Screen);
    }

    public int Oks => Sounds.Count(c => c == AudioManager.instance!.Ok);
    public int Kks => Sounds.Count(c => c == AudioManager.instance!.Kk);
    public int Clicks => Sounds.Count(c => c == AudioManager.instance!.Click);

    /// <summary>A node with a visible, pointer-catching image of a given size at an anchored position
    /// (anchors and pivot at the centre of the parent).</summary>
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
}
