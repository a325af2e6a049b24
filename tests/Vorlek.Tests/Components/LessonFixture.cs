using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Components;

/// <summary>A lesson controller for tests: its tesk files are given directly.</summary>
public sealed class TestLesson : Activity { }

/// <summary>
/// A headless screen with a lesson controller of type <typeparamref name="TLesson"/>, the sound desk and a
/// small hand-made layout: the panel under test is panel 0 (or a plain page that holds <see cref="Screen"/>),
/// two plain panels follow it. Tesk files are given directly.
/// </summary>
public class LessonFixture<TLesson> : LessonRun where TLesson : Activity, new()
{
    public TLesson Lesson { get; }
    /// <summary>The lesson's first panel: the one under test, or a plain page that holds <see cref="Screen"/>.</summary>
    public Panel First { get; }
    /// <summary>Full-screen node inside the first panel; build pieces here.</summary>
    public Node Screen { get; }

    /// <param name="panel">Builds the lesson's first panel under the given "Panels" (null: a plain page).</param>
    public LessonFixture(Func<Node, Panel>? panel) : base("Test", _ => { })
    {
        Load();
        using (Engine.DeferCreation())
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
            Lesson = lessonNode.Add<TLesson>();
        }
    }

    /// <summary>Panels the lesson has moved past (it advances only after the hide and the between-panel dialog).</summary>
    public int Advanced => Lesson.CurrentPanel;

    /// <summary>Builds pieces under the screen; their steps run when the build ends.</summary>
    public T Build<T>(Func<Node, T> build)
    {
        using (Host.Engine.DeferCreation()) return build(Screen);
    }
}

/// <summary>The lesson fixture with a plain controller; pieces built inside <see cref="LessonFixture{TLesson}.Build"/>
/// get their creation steps when it returns.</summary>
public sealed class LessonFixture : LessonFixture<TestLesson>
{
    /// <param name="panel">Builds the lesson's first panel under the given parent (null: a plain page).</param>
    /// <param name="tesks">The lesson's tesk files by name.</param>
    public LessonFixture(Func<Node, Panel>? panel = null, params (string name, string text)[] tesks) : base(panel)
    {
        foreach (var (name, text) in tesks) Lesson.Tesks[name] = text;
        Host.Step(2);
    }

    // ---- small layouts, for every lesson's fixture ----

    /// <summary>A full-screen node.</summary>
    public static Node Full(Node parent, string name)
    {
        var n = new Node(name, parent, ui: true);
        n.Rect!.Stretch();
        return n;
    }

    /// <summary>A node of a given size at an anchored position (anchors and pivot at the centre of the parent),
    /// with a visible, pointer-catching image unless <paramref name="image"/> is false.</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2 position, bool image = true)
    {
        var n = new Node(name, parent, ui: true);
        var r = n.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        if (image) n.Add<Image>();
        return n;
    }

    /// <summary>A text of a given size at an anchored position from the centre of the parent.</summary>
    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2 position) =>
        Box(parent, name, size, position, image: false).Add<TextLabel>();
}
