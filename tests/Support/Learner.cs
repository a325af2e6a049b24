using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests;

/// <summary>
/// Plays a laid-out screen the way a child does, through the headless host's pointer and keys, so the
/// interface routes every press, drag and key exactly as it does in the window.
/// </summary>
/// <remarks>
/// Positions are the centres of the elements' screen rectangles after the last layout pass. Before a press
/// the learner checks that the element (or something inside it) is what the pointer would really hit,
/// and fails with a message naming what covers it, so a test cannot press a button hidden behind a panel.
/// Pass <c>mustHit: false</c> to press wherever the element stands regardless.
/// <code>
/// var host = new HeadlessHost();
/// var learner = new Learner(host);
/// learner.Press(nextButton.Node);
/// learner.Drag(word.Node, gap.Node);
/// learner.Type(field.Node, "ñandú");
/// Assert.True(learner.WaitUntil(() => panel.IsDone, 5));
/// </code>
/// </remarks>
public sealed class Learner
{
    public HeadlessHost Host { get; }
    /// <summary>Pointer moves per drag between the start and the target.</summary>
    public int DragSteps { get; set; } = 8;

    public Learner(HeadlessHost host) => Host = host;

    public Engine Engine => Host.Engine;

    /// <summary>Centre of an element's screen rectangle (world units of a screen canvas are pixels); for an
    /// element of a canvas standing in the 3D world, where its centre shows through the main camera.</summary>
    public static Vector2 CentreOf(Node element)
    {
        if (element.Rect is not UiRect r)
            return new Vector2(element.Transform.Position.X, element.Transform.Position.Y);
        if (element.GetInParent<Canvas>() is { WorldSpace: true } && Vorlek.Platform.World3D.Camera3D.Main is { } cam)
        {
            var c = r.LocalRect.Center;
            return ScreenOf(cam, r.TransformPoint(new Vector3(c, 0)));
        }
        var b = r.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>Where a point of the 3D world shows on the screen through the main camera.</summary>
    public static Vector2 ScreenOf(Vorlek.Platform.World3D.Camera3D cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A tap on a point of the 3D world (the floor of a stage) as the main camera shows it.</summary>
    public void TapWorld(Vector3 world)
    {
        var cam = Vorlek.Platform.World3D.Camera3D.Main ?? throw new InvalidOperationException("TapWorld: no camera shows the world");
        PressAt(ScreenOf(cam, world));
    }

    /// <summary>True when the pointer at the element's centre would hit the element or something inside it.</summary>
    public bool IsReachable(Node element) => Hits(element, CentreOf(element));

    bool Hits(Node element, Vector2 at)
    {
        for (var n = UiSystem.Of(Engine).NodeAt(at); n != null; n = n.Parent)
            if (n == element) return true;
        return false;
    }

    void CheckReachable(Node element, Vector2 at, string what)
    {
        if (!element.ActiveInHierarchy)
            throw new InvalidOperationException($"{what}: {element.Path} is not active");
        if (!Hits(element, at))
        {
            var hit = UiSystem.Of(Engine).NodeAt(at);
            throw new InvalidOperationException(
                $"{what}: {element.Path} at {at} is covered by {hit?.Path ?? "nothing that takes the pointer"}");
        }
    }

    /// <summary>A tap on the element's centre: press in one frame, release in the next.</summary>
    public void Press(Node element, bool mustHit = true)
    {
        var at = CentreOf(element);
        if (mustHit) CheckReachable(element, at, "Press");
        PressAt(at);
    }

    public void Press(Component c, bool mustHit = true) => Press(c.Node, mustHit);

    /// <summary>A tap at a screen point (pixels, y-up).</summary>
    public void PressAt(Vector2 screen)
    {
        Host.MovePointer(screen);
        Host.Step();
        Host.PointerDown();
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Puts the finger down on the element and keeps it there (see <see cref="MoveTo"/>, <see cref="Release"/>).</summary>
    public void Hold(Node element, bool mustHit = true)
    {
        var at = CentreOf(element);
        if (mustHit) CheckReachable(element, at, "Hold");
        Host.MovePointer(at);
        Host.Step();
        Host.PointerDown();
        Host.Step();
    }

    /// <summary>Moves the held (or hovering) finger to a screen point in <paramref name="steps"/> frames.</summary>
    public void MoveTo(Vector2 screen, int? steps = null)
    {
        int n = Math.Max(1, steps ?? DragSteps);
        var from = Host.Pointer;
        for (int i = 1; i <= n; i++)
        {
            Host.MovePointer(Vector2.Lerp(from, screen, i / (float)n));
            Host.Step();
        }
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Drags an element onto another: press at its centre, move in steps, release at the target's centre.</summary>
    public void Drag(Node element, Node target, bool mustHit = true) => DragTo(element, CentreOf(target), mustHit);

    public void Drag(Component element, Component target, bool mustHit = true) => Drag(element.Node, target.Node, mustHit);

    /// <summary>Drags an element to a screen point and releases it there.</summary>
    public void DragTo(Node element, Vector2 screen, bool mustHit = true)
    {
        Hold(element, mustHit);
        MoveTo(screen);
        Release();
    }

    /// <summary>Drags an element by an offset in screen pixels.</summary>
    public void DragBy(Node element, Vector2 offset, bool mustHit = true) =>
        DragTo(element, CentreOf(element) + offset, mustHit);

    /// <summary>Taps the field to give it focus, types the text (one frame) and lets a frame pass.</summary>
    public void Type(Node field, string text, bool mustHit = true)
    {
        Press(field, mustHit);
        Host.Type(text);
        Host.Step();
    }

    /// <summary>Types into whatever has focus now.</summary>
    public void Type(string text)
    {
        Host.Type(text);
        Host.Step();
    }

    /// <summary>Holds a key for a number of frames (one frame of key-down, then held), then lets it go.</summary>
    public void HoldKey(Key key, int frames)
    {
        Host.KeyDown(key);
        Host.Step(Math.Max(1, frames));
        Host.KeyUp(key);
        Host.Step();
    }

    public void Tap(Key key) => Host.Tap(key);

    /// <summary>Lets time pass as a learner would wait.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool WaitUntil(Func<bool> condition, float maxSeconds = 10) => Host.StepUntil(condition, maxSeconds);

    /// <summary>The first active node with this name under the scene's roots (searches the whole tree).</summary>
    public Node? Find(string name)
    {
        foreach (var root in Engine.Scenes.Active?.Roots ?? (IReadOnlyList<Node>)Array.Empty<Node>())
        {
            if (root.Name == name) return root;
            var n = root.FindDeep(name);
            if (n != null) return n;
        }
        return null;
    }

    /// <summary>Where a node of a 2D world is on the screen, through the camera of the first running world.</summary>
    public static Vector2 ScreenOf(Node worldNode)
    {
        var cam = Vorlek.Platform.World.Camera2D.Main ?? throw new InvalidOperationException("no 2D world with a camera is running");
        var p = worldNode.Transform.Position;
        return cam.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// A tap on a node of a 2D world: at its place on the screen, after checking that the pointer there reaches
    /// the world's view (no interface element covers it) and that the world's topmost collider there is the node's.
    /// </summary>
    public void TapInWorld(Node worldNode)
    {
        var at = ScreenOf(worldNode);
        var hit = UiSystem.Of(Engine).NodeAt(at);
        if (hit?.Get<Vorlek.Platform.World.WorldView>() is not { Camera.World: { } world })
            throw new InvalidOperationException($"TapInWorld: {worldNode.Path} at {at} is covered by {hit?.Path ?? "nothing that takes the pointer"}");
        var top = world.ColliderAt(world.Camera!.ScreenToWorld(at));
        if (top == null || top.Node != worldNode)
            throw new InvalidOperationException($"TapInWorld: {worldNode.Path} at {at} is under {top?.Node.Path ?? "no collider"}");
        PressAt(at);
    }
}

