using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Components;

namespace Vorlek.Tests.Atuq;

/// <summary>
/// A headless screen with the Atuq controller, the sound desk and a small hand-made layout: the panel under
/// test is panel 0 (built by the test), two plain panels follow it. Tesk files are given directly.
/// </summary>
public sealed class AtuqFixture : LessonFixture<Vorlek.Atuq.Atuq>
{
    public Panel Panel => First;

    public AtuqFixture(Func<Node, Panel> panel, params (string name, string text)[] tesks)
        : this(panel, lesson => { foreach (var (name, text) in tesks) lesson.Tesks[name] = text; }) { }

    /// <param name="panel">Builds panel 0 under the given "Panels".</param>
    /// <param name="content">Puts the lesson's files and voices in before panel 0 is shown.</param>
    public AtuqFixture(Func<Node, Panel> panel, Action<Vorlek.Atuq.Atuq> content) : base(panel)
    {
        content(Lesson);
        // Loading ends at once (nothing to load) and panel 0 is shown and slides in.
        Assert.True(Host.StepUntil(() => Panel.Node.ActiveInHierarchy, 2));
        Learner.Wait(0.6f);
    }

    /// <summary>Lets the lesson move on as far as it will (the hide and the between-panel dialog).</summary>
    public void Settle() => Learner.Wait(1.2f);

    public string? BubbleText => NarratorBubble.Text;

    /// <summary>A press, and another one right after it (a child's double press).</summary>
    public void DoublePress(Node element)
    {
        Learner.Press(element);
        Learner.Press(element, mustHit: false);
    }

    // ---- small layouts ----

    public static Node Full(Node parent, string name) => LessonFixture.Full(parent, name);

    public static Node Box(Node parent, string name, Vector2 size, Vector2 position) => LessonFixture.Box(parent, name, size, position);

    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2 position) => LessonFixture.Text(parent, name, size, position);

    /// <summary>A button with a caption label inside.</summary>
    public static Button Button(Node parent, string name, Vector2 position, string caption = "", Vector2? size = null)
    {
        var n = Box(parent, name, size ?? new Vector2(240, 100), position);
        var b = n.Add<Button>();
        Text(n, "Text", (size ?? new Vector2(240, 100)) - new Vector2(20, 20), Vector2.Zero).Text = caption;
        return b;
    }
}
