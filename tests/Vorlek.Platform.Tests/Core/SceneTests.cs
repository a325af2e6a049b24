/*
 * Checks scene loading, node lookup, sibling order, reparenting, copying and delayed destruction
 * on a headless engine. Nodes made by a test join the current engine, which the host field sets up
 * and Game.Scenes reaches. Loading a scene and destroying a component take effect only when a
 * frame is stepped, so those tests look both before and after Step.
 */
namespace Vorlek.Platform.Tests.Core;

public class SceneTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Holds one field for each kind of reference the copy test follows: a node, a list of nodes, a
    /// component and a delegate.
    /// </summary>
    sealed class Marker : Behaviour { public Node? Ref; public List<Node> Many = new(); public Marker? Self; public Action? Handler; }

    [Fact]
    public void LoadingReplacesTheSceneAtTheEndOfTheFrameAndKeptNodesStay()
    {
        var scenes = _host.Engine.Scenes;
        scenes.Register("Menu", s => new Node("menu-root").Add<Marker>());
        scenes.Register("Lesson", s => _ = new Node("lesson-root"));
        // Indexes follow the order of registration, so 0 is Menu and Lesson becomes 1.
        scenes.LoadNow(0);
        var kept = new Node("kept");
        kept.KeepAcrossScenes();
        var menuRoot = scenes.Active.Roots[0];
        Assert.NotNull(scenes.FindFirst<Marker>());

        scenes.Load("lesson");   // names match regardless of case
        Assert.Same(menuRoot, scenes.Active.Roots[0]); // not yet
        _host.Step();
        Assert.Equal("Lesson", scenes.Active.Name);
        Assert.Equal(1, scenes.Active.Index);
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Null(scenes.FindFirst<Marker>());
        Assert.Equal(-1, scenes.IndexOf("nothing"));
    }

    [Fact]
    public void FindSkipsInactiveAndFindsByPath()
    {
        var a = new Node("a");
        var b = new Node("b", a);
        var c = new Node("c", b);
        var m = c.Add<Marker>();
        Assert.Same(m, Game.Scenes.FindFirst<Marker>());
        Assert.Same(c, a.Find("b/c"));
        // A path starts at the direct children, so a deeper node is not found by its name alone.
        Assert.Null(a.Find("c"));
        // Switching off b hides the marker on its child c as well, although c itself was not
        // touched.
        b.SetActive(false);
        Assert.Null(Game.Scenes.FindFirst<Marker>());
        Assert.Single(Game.Scenes.FindAll<Marker>(includeInactive: true));
    }

    [Fact]
    public void SiblingMovesAndReparenting()
    {
        var p = new Node("p");
        var x = new Node("x", p); var y = new Node("y", p); var z = new Node("z", p);
        x.SetAsLastSibling();
        Assert.Equal(new[] { "y", "z", "x" }, p.Children.Select(n => n.Name));
        z.SiblingIndex = 0;
        Assert.Equal(new[] { "z", "y", "x" }, p.Children.Select(n => n.Name));
        var q = new Node("q");
        q.Transform.LocalPosition = new(10, 0, 0);
        y.Transform.LocalPosition = new(5, 0, 0);
        // Reparenting keeps the world position: y stays at 5, and under a parent at 10 its local x
        // becomes 5 − 10 = −5.
        y.SetParent(q);
        Assert.Equal(5, y.Transform.Position.X, 3);
        Assert.Equal(-5, y.Transform.LocalPosition.X, 3);
        Assert.Equal(2, p.ChildCount);
        // y is already a child of q, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => q.SetParent(y));
    }

    [Fact]
    public void CopiesPointInsideReferencesAtTheCopyAndKeepOutsideOnes()
    {
        var outside = new Node("outside");
        var src = new Node("src");
        var child = new Node("child", src);
        var m = src.Add<Marker>();
        m.Ref = child; m.Self = m; m.Many.Add(child); m.Many.Add(outside); m.Handler = () => { };
        // References to src or its descendants must be redirected to their counterparts in the
        // copy, while "outside" stays shared. The list must be a new one, or changing the copy's
        // list would change the source's too.
        var copy = src.CopyUnder(null);
        var cm = copy.Get<Marker>()!;
        Assert.Same(copy.Find("child"), cm.Ref);
        Assert.Same(cm, cm.Self);
        Assert.Same(copy.Find("child"), cm.Many[0]);
        Assert.Same(outside, cm.Many[1]);
        Assert.NotSame(m.Many, cm.Many);
        // The handler is left empty in the copy, so the copy does not call into code bound to the
        // source.
        Assert.Null(cm.Handler);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheNode()
    {
        var n = new Node("n");
        var m = n.Add<Marker>();
        m.DestroySelf();
        // The component stays reachable until the frame ends, so code running later in the same
        // frame can still get it.
        Assert.NotNull(n.Get<Marker>());
        _host.Step();
        Assert.Null(n.Get<Marker>());
        Assert.False(n.IsDestroyed);
        Assert.True(m.IsDestroyed);
    }
}
