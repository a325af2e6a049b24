/*
 * Checks the order in which a behaviour's create, enable, start, frame, disable and destroy steps
 * run, also when a step activates, destroys or throws. Recorder writes each step as "id.step" to a
 * journal and can run an action inside it; tests then compare the journal with the expected order.
 * Creation and enabling happen as soon as a node is active, while start and frame steps wait for
 * the host's Step. A step that runs before the journal is assigned leaves no entry.
 */
namespace Vorlek.Platform.Tests.Core;

/// <summary>Writes every step it gets into a shared journal, and runs optional actions inside steps.</summary>
/// <summary>A journal shared by copies (a plain list field would be copied with its node).</summary>
public sealed class Journal : List<string> { }

public class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Id = "?";
    public Action<Recorder>? AtCreate, AtEnable, AtStart, AtFrame;
    public int Frames;

    void Note(string s) => Journal?.Add($"{Id}.{s}");
    /// <summary>
    /// The note is written before the action, so whatever the action triggers appears after its
    /// cause in the journal.
    /// </summary>
    protected internal override void OnCreate() { Note("create"); AtCreate?.Invoke(this); }
    protected internal override void OnEnabled() { Note("enable"); AtEnable?.Invoke(this); }
    protected internal override void OnStart() { Note("start"); AtStart?.Invoke(this); }
    protected internal override void OnFrame() { Frames++; Note("frame"); AtFrame?.Invoke(this); }
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so host and journal start fresh.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Journal _j = new();

    Recorder Rec(Node n, string id, Action<Recorder>? create = null)
    {
        // Configure before the steps run: build under a deferred scope like a scene builder does.
        using (_host.Engine.DeferCreation())
        {
            var r = n.Add<Recorder>();
            r.Journal = _j; r.Id = id; r.AtCreate = create;
            // Leaving the scope runs the delayed creation, so on an active node create and enable
            // are already in the journal when the caller gets the behaviour.
            return r;
        }
    }

    [Fact]
    public void ActiveNodeRunsCreationAndEnableAtOnceThenStartBeforeFirstFrame()
    {
        var n = new Node("a");
        var r = n.Add<Recorder>();
        r.Journal = _j; r.Id = "a";
        Assert.Empty(_j); // journal set after Add: creation already ran
        Assert.True(r.IsActiveAndEnabled);
        _host.Step(2);
        Assert.Equal(new[] { "a.start", "a.frame", "a.frame" }, _j);
    }

    [Fact]
    public void ActivationInsideCreationStepWakesTheChildInsideThatStep()
    {
        var parent = new Node("p");
        var child = new Node("c", parent);
        child.SetActive(false);
        Rec(child, "c");
        Rec(parent, "p", r => { r.Journal!.Add("p.activates"); child.SetActive(true); });
        _host.Step();
        // The child wakes fully before the parent is enabled, so it also starts and gets its frame
        // first.
        Assert.Equal(new[] { "p.create", "p.activates", "c.create", "c.enable", "p.enable", "c.start", "p.start", "c.frame", "p.frame" }, _j);
    }

    [Fact]
    public void ChildrenCreatedDuringCreationAreCreatedAtOnceAndStartNextFrame()
    {
        var parent = new Node("p");
        Rec(parent, "p", r =>
        {
            var kid = new Node("k", r.Node);
            var k = kid.Add<Recorder>();
            k.Journal = _j; k.Id = "k"; // its own creation already happened inside Add
            _j.Add("k.added");
        });
        Assert.Equal(new[] { "p.create", "k.added", "p.enable" }, _j);
        _host.Step();
        // k has no create or enable entry because its journal was still null then; enabled before
        // p, it also starts first.
        Assert.Equal(new[] { "p.create", "k.added", "p.enable", "k.start", "p.start", "k.frame", "p.frame" }, _j);
    }

    [Fact]
    public void DeactivatedDuringAFrameGetsNoMoreFramesAndItsRoutinesEnd()
    {
        var a = new Node("a"); var b = new Node("b");
        var ra = Rec(a, "a"); var rb = Rec(b, "b");
        var routine = rb.StartRoutine(Forever());
        // a runs before b, so b is switched off before its turn in that same frame and misses it.
        ra.AtFrame = _ => b.SetActive(false);
        _j.Clear();
        _host.Step(3);
        Assert.Equal(new[] { "a.start", "b.start", "a.frame", "b.disable", "a.frame", "a.frame" }, _j);
        Assert.False(routine.IsRunning);
        Assert.True(routine.WasStopped);
        ra.AtFrame = null;
        b.SetActive(true);
        _host.Step();
        Assert.Contains("b.enable", _j);
        // Start runs once per behaviour, so waking b again must not add a second entry.
        Assert.Single(_j, "b.start");
        Assert.Equal(1, rb.Frames);
    }

    static System.Collections.IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void DestroyedDuringStartLeavesAtTheEndOfThatFrame()
    {
        var a = new Node("a");
        var r = Rec(a, "a");
        // Destroying does not act at once: the node still gets its frame, and disable and destroy
        // follow at the end.
        r.AtStart = x => x.Node.Destroy();
        _j.Clear();
        _host.Step();
        Assert.Equal(new[] { "a.start", "a.frame", "a.disable", "a.destroy" }, _j);
        Assert.True(a.IsDestroyed);
        Assert.Empty(_host.Engine.Scenes.Active.Roots);
        _host.Step();
        Assert.Equal(4, _j.Count);
    }

    [Fact]
    public void CopyOfTemplateWithInactiveRootWakesOnlyWhenActivated()
    {
        var pattern = new Node("pattern");
        // Switched off before Add, so no step runs while the journal and id are still unset.
        pattern.SetActive(false);
        var rec = pattern.Add<Recorder>();
        rec.Journal = _j; rec.Id = "t";
        var holder = new Node("holder");
        var copy = new Template(pattern).Instantiate(holder);
        Assert.Empty(_j); // neither the pattern nor its copy woke
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.Equal(new[] { "t.create", "t.enable" }, _j);
        // Enable and disable repeat with each switch, but create does not.
        copy.SetActive(false); copy.SetActive(true);
        Assert.Equal(new[] { "t.create", "t.enable", "t.disable", "t.enable" }, _j);
        Assert.NotSame(rec, copy.Get<Recorder>());
    }

    [Fact]
    public void ActiveTemplateCopyWakesOnceTheWholeTreeExists()
    {
        string? seen = null;
        var t = new Template("card", parent =>
        {
            var root = new Node("card", parent);
            var r = root.Add<Recorder>();
            r.Journal = _j; r.Id = "card";
            // The journal is set after Add and the label is built later still, yet both are there
            // at creation, because creation waits until the builder has returned.
            r.AtCreate = x => seen = x.Node.Find("face/label")?.Name;
            _ = new Node("label", new Node("face", root));
            return root;
        });
        var copy = t.Instantiate(new Node("p"));
        Assert.Equal("label", seen);
        Assert.Equal(new[] { "card.create", "card.enable" }, _j);
        Assert.Equal("p", copy.Parent!.Name);
    }

    [Fact]
    public void DisabledBehaviourKeepsRoutinesButGetsNoFrames()
    {
        var r = Rec(new Node("a"), "a");
        int ticks = 0;
        r.StartRoutine(Count());
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        _host.Step();
        // Disabling the behaviour stops its frame steps but not its routines; deactivating the
        // node, as tested above, ends both.
        r.Enabled = false;
        int frames = r.Frames;
        _host.Step(3);
        Assert.Equal(frames, r.Frames);
        Assert.Equal(5, ticks); // once at start, then once per frame
        Assert.Contains("a.disable", _j);
    }

    [Fact]
    public void ExceptionInAStepIsLoggedAndTheFrameGoesOn()
    {
        var a = Rec(new Node("a"), "a");
        var b = Rec(new Node("b"), "b");
        // a throws in both frames, giving two logged errors, while b, created after it, still gets
        // both of its frames.
        a.AtFrame = _ => throw new InvalidOperationException("boom");
        _host.Step(2);
        Assert.Equal(2, b.Frames);
        Assert.Equal(2, _host.Engine.Log.ErrorCount);
        Assert.Contains(_host.Engine.Log.Recent, l => l.Text.Contains("boom") && l.Text.Contains("per-frame step"));
    }
}
