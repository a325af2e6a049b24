/*
 * Steps a game frame by frame and carries its nodes and components from creation to destruction.
 * Frame drives the phases; between them, a new behaviour passes from ComponentAdded or Activate
 * through CreateAndEnable and EnableBehaviour into the start queue, and RunStarts moves it on to
 * the per-frame list. Flags on the component (_created, _enabledState, _started) record how far it
 * has come, so a repeated call does not run a step twice. Component steps may change the lists
 * being walked, so the loops that run them work on copies and check the state again before each
 * call.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vorlek.Platform;

/// <summary>
/// One game: the scenes and their nodes, the clock, input, routines and tweens, stepped one frame at a time.
/// Frame order: request completions → input phase (interface events) → start steps → per-frame steps →
/// routines → tweens → late phase (audio, toasts) → end-of-frame waits → destructions → scene load →
/// layout → draw.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] static Engine? _current;
    static Engine? _last;

    /// <summary>The engine of this thread (tests may run engines on several threads), else the last one made.</summary>
    public static Engine Current
    {
        get => _current ?? _last ?? throw new InvalidOperationException("no engine has been created");
        // Also replaces the fallback, so threads that never set an engine of their own see the
        // newest one made current on any thread.
        private set { _current = value; _last = value; }
    }

    public static bool HasCurrent => (_current ?? _last) != null;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public Log Log { get; }
    /// <summary>What the program told the platform about itself when it made the engine.</summary>
    public PlatformOptions Options { get; }
    public RandomSource Random { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>Size of the window's drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Hooks of the frame phases, for platform systems (interface events, audio, layout, drawing).</summary>
    public event Action? InputPhase { add => Hook(_input, value); remove => Unhook(_input, value); }
    public event Action? LatePhase { add => Hook(_late, value); remove => Unhook(_late, value); }
    public event Action? LayoutPhase { add => Hook(_layout, value); remove => Unhook(_layout, value); }
    public event Action? DrawPhase { add => Hook(_draw, value); remove => Unhook(_draw, value); }

    readonly Listeners<Action> _input = new(), _late = new(), _layout = new(), _draw = new();

    static void Hook(Listeners<Action> phase, Action? a) { if (a != null) phase.Add(a); }
    static void Unhook(Listeners<Action> phase, Action? a) { if (a != null) phase.Remove(a); }

    // Made once: a lambda that captures the engine would be a new object every frame.
    Action<Exception>? _completionFailed;

    void RunPhase(Listeners<Action> phase, string where) => phase.Invoke(0, static (h, _) => h(), Log, where);

    /// <summary>What the frame draws: filled by the draw phase, read by the desktop host after the frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// Behaviours enabled but not yet started; _startQueued on each keeps it from being queued
    /// twice.
    /// </summary>
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _frameList = new();
    /// <summary>
    /// Reused copy of _frameList for RunFrameSteps, which grows but does not shrink.
    /// </summary>
    Behaviour[] _frameBuffer = Array.Empty<Behaviour>();
    readonly List<Routine> _routines = new();
    /// <summary>
    /// Shared copy of _routines for RunRoutines and RunEndOfFrame; each refills it, so the two must
    /// not run inside one another.
    /// </summary>
    readonly List<Routine> _routineBuffer = new();
    readonly List<Node> _destroyNodes = new();
    readonly List<Component> _destroyComponents = new();
    int _deferDepth;
    readonly List<Node> _deferred = new();
    readonly List<Component> _deferredComponents = new();

    public bool InEndOfFrame { get; private set; }
    public bool InFrame { get; private set; }

    public Engine(Log? log = null, PlatformOptions? options = null)
    {
        Log = log ?? new Log();
        Options = options ?? PlatformOptions.Neutral;
        // Set before the scene manager and tween runner are made, so Engine.Current already
        // answers with this engine in their constructors.
        Current = this;
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(this);
    }

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => Current = this;

    public int RoutineCount => _routines.Count;

    // ---- the frame ----

    /// <summary>Runs one frame with <paramref name="dt"/> seconds of frame time and <paramref name="realDt"/> of real time.</summary>
    public void Frame(double dt, double? realDt = null, InputFrame? input = null)
    {
        Current = this;
        InFrame = true;
        try
        {
            Clock.Advance(dt, realDt ?? dt);
            MainThread.Drain(_completionFailed ??= e => Log.Exception(e, "request completion"));
            if (input != null) Input.Apply(input);
            RunPhase(_input, "input phase");
            RunStarts();
            RunFrameSteps();
            RunRoutines();
            Tweens.Update(Clock.Delta);
            Toasts.Update(Clock.RealDelta);
            // Reads the field, not the Audio property, which would create an audio system in a
            // game that has not used one.
            _audio?.Update(Clock.Delta);
            RunPhase(_late, "late phase");
            RunEndOfFrame();
            RunDestructions();
            // A scene change may queue destructions of its own; running them here keeps those
            // nodes out of this frame's layout and drawing.
            if (Scenes.HasPendingLoad) { Scenes.ApplyPending(); RunDestructions(); }
            RunPhase(_layout, "layout");
            // Cleared only now, so the host can read the list until the next frame draws. Quads
            // added in an earlier phase of the frame are lost.
            DrawList.Clear();
            RunPhase(_draw, "draw");
            NoteDrawList();
        }
        finally { InFrame = false; }
    }

    /// <summary>
    /// Repeats until the queue is empty, so a behaviour enabled by another's OnStart still starts
    /// in this frame. It ends only when a round queues nothing new.
    /// </summary>
    void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var b in batch)
            {
                // Cleared before the checks: a behaviour skipped because it is inactive can then
                // be queued again when it is next enabled.
                b._startQueued = false;
                if (b._started || !b.IsActiveAndEnabled) continue;
                // Set before the call, so an OnStart that throws is not tried again, and one that
                // disables and re-enables its behaviour does not queue a second start.
                b._started = true;
                Call(b, static x => ((Behaviour)x).OnStart(), "start");
                AddToFrameList(b);
            }
        }
    }

    /// <summary>
    /// Works on a copy, so a behaviour that joins the list during a step gets its first OnFrame in
    /// the next frame.
    /// </summary>
    void RunFrameSteps()
    {
        int n = _frameList.Count;
        // At least doubles when too small: a length of 3 with 4 behaviours becomes 6, which spares
        // an allocation for each one added.
        if (_frameBuffer.Length < n) _frameBuffer = new Behaviour[Math.Max(n, _frameBuffer.Length * 2)];
        _frameList.CopyTo(_frameBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = _frameBuffer[i];
            // Empties the slot so the buffer does not keep a destroyed behaviour in memory.
            _frameBuffer[i] = null!;
            if (!b.IsActiveAndEnabled || !b._started) continue;
            try { b.OnFrame(); }
            catch (Exception e) { Log.Exception(e, $"per-frame step of {b}"); }
        }
        // Disabling leaves a behaviour in the list until this sweep. One re-enabled before it
        // keeps its place; one removed here has its flag cleared, or AddToFrameList would refuse
        // it later.
        bool stale = false;
        foreach (var b in _frameList) if (!b.IsActiveAndEnabled) { stale = true; break; }
        if (stale)
            _frameList.RemoveAll(b =>
            {
                if (b.IsActiveAndEnabled) return false;
                b._inFrameList = false;
                return true;
            });
    }

    /// <summary>
    /// A routine started during this pass is not in the copy: it took its first step in
    /// StartRoutine and is not looked at again before the end-of-frame pass.
    /// </summary>
    void RunRoutines()
    {
        _routineBuffer.Clear();
        _routineBuffer.AddRange(_routines);
        foreach (var r in _routineBuffer)
        {
            if (!r.IsRunning || r._waiting == Routine.Waiting.EndOfFrame) continue;
            bool ready;
            // A wait's own check (a condition, a request) may throw; it ends that routine alone.
            try { ready = r.ReadyInFrame(Clock); }
            catch (Exception e)
            {
                Log.Exception(e, $"wait of a routine of {r.Owner?.ToString() ?? "engine"}");
                r.Stop();
                continue;
            }
            if (ready) r.Step();
        }
        PruneRoutines();
    }

    /// <summary>
    /// Takes a fresh copy, so a routine that began an end-of-frame wait earlier in this same frame
    /// is resumed now.
    /// </summary>
    void RunEndOfFrame()
    {
        InEndOfFrame = true;
        try
        {
            _routineBuffer.Clear();
            _routineBuffer.AddRange(_routines);
            foreach (var r in _routineBuffer)
                if (r.IsRunning && r.ReadyAtEndOfFrame(Clock)) r.Step();
            PruneRoutines();
        }
        finally { InEndOfFrame = false; }
    }

    /// <summary>
    /// Stopped routines stay in _routines, and count in RoutineCount, until this removes them from
    /// both the engine's list and their owner's.
    /// </summary>
    void PruneRoutines()
    {
        _routines.RemoveAll(r =>
        {
            if (r.IsRunning) return false;
            r.Owner?._routines?.Remove(r);
            return true;
        });
    }

    /// <summary>
    /// An OnDestroyed step may destroy more, so it loops until both queues are empty. Nodes go
    /// first; a queued component that went with its node is then skipped by DestroyComponentNow.
    /// </summary>
    void RunDestructions()
    {
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            var nodes = _destroyNodes.ToArray();
            _destroyNodes.Clear();
            foreach (var n in nodes) DestroyNow(n);
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    // ---- routines ----

    public Routine StartRoutine(IEnumerator routine, Behaviour? owner = null)
    {
        var r = new Routine(this, routine, owner);
        // Only the node's activity counts, not Enabled: a disabled behaviour on an active node may
        // start routines, just as disabling one leaves its routines running. The caller gets a
        // stopped routine, not null.
        if (owner != null && (owner.IsDestroyed || !owner.Node.ActiveInHierarchy))
        {
            Log.Warn($"routine not started: {owner} is not active");
            r.Stop();
            return r;
        }
        if (owner != null) (owner._routines ??= new()).Add(r);
        _routines.Add(r);
        // The first step runs before this method returns. The routine is already in both lists, so
        // a StopAllRoutines on its owner during that step can find it.
        r.Step();
        return r;
    }

    // ---- life of nodes and components ----

    /// <summary>Holds back creation and enable steps of nodes made until the scope ends (scene and template building).</summary>
    public IDisposable DeferCreation()
    {
        // Scopes nest: with two open, disposing the inner one takes the depth from 2 to 1, and
        // only the outer one releases what was held back.
        _deferDepth++;
        return new Scope(this);
    }

    public bool IsDeferring => _deferDepth > 0;

    sealed class Scope(Engine e) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would end someone else's
            // scope early.
            if (_done) return;
            _done = true;
            if (--e._deferDepth == 0) e.FlushDeferred();
        }
    }

    /// <summary>
    /// Runs at depth 0, since ActivationChanged ignores held-back nodes. Both lists are copied and
    /// cleared first, because the steps run here may open a new scope and fill them again.
    /// </summary>
    void FlushDeferred()
    {
        var made = _deferred.ToArray();
        _deferred.Clear();
        var set = new HashSet<Node>(made);
        foreach (var n in made)
        {
            if (n._parent != null && set.Contains(n._parent)) continue; // handled through its top node
            if (!n.IsDestroyed) ActivationChanged(n);
        }
        // Covers components added to nodes that were already active before the scope. Those
        // reached through the nodes above come by again, and their flags make the second call do
        // nothing.
        var comps = _deferredComponents.ToArray();
        _deferredComponents.Clear();
        foreach (var c in comps)
            if (!c.IsDestroyed && c.Node._activeInHierarchy) CreateAndEnable(c);
    }

    internal void NodeCreated(Node n)
    {
        if (n._parent != null) HierarchyChanged(n._parent);
        // Marked inactive whatever its parent is, so that the flush sees a change to active and
        // runs the steps.
        if (IsDeferring) { _deferred.Add(n); n._activeInHierarchy = false; return; }
        n._activeInHierarchy = n._activeSelf && (n._parent == null || n._parent._activeInHierarchy);
    }

    /// <summary>
    /// A node counts as held back when it or any ancestor was made in the open scope, so switching
    /// a child cannot wake part of an unfinished tree.
    /// </summary>
    bool IsHeldBack(Node n)
    {
        if (!IsDeferring) return false;
        for (var p = n; p != null; p = p._parent) if (_deferred.Contains(p)) return true;
        return false;
    }

    internal void ComponentAdded(Component c)
    {
        // A builder configures what it adds; the steps wait until the build is done.
        if (IsDeferring) { _deferredComponents.Add(c); return; }
        var n = c.Node;
        // On an inactive node the steps wait for Activate, which goes through its components.
        if (!n._activeInHierarchy || IsHeldBack(n)) return;
        CreateAndEnable(c);
    }

    /// <summary>
    /// OnCreate runs once, also for a disabled behaviour, and before OnEnabled. _created is set
    /// before the call, so neither an exception nor a nested call repeats it.
    /// </summary>
    void CreateAndEnable(Component c)
    {
        if (c._destroyed) return;
        if (!c._created)
        {
            c._created = true;
            Call(c, static x => x.OnCreate(), "creation step");
        }
        // Checked after OnCreate, which may itself have disabled the behaviour, deactivated the
        // node or destroyed the component.
        if (c is Behaviour b && b.Enabled && !b._enabledState && c.Node._activeInHierarchy && !c._destroyed)
            EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        b._enabledState = true;
        Call(b, static x => ((Behaviour)x).OnEnabled(), "when-enabled step");
        // OnEnabled may have disabled its own behaviour; it must then not be queued.
        if (!b._enabledState) return;
        // The first enabling goes through the start queue so that OnStart comes before any
        // OnFrame; later ones return straight to the per-frame list.
        if (!b._started)
        {
            if (!b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
        }
        else AddToFrameList(b);
    }

    /// <summary>
    /// _enabledState pairs the steps: OnDisabled runs only after an OnEnabled. Routines stop when
    /// the node is deactivated or something is destroyed, but not when only Enabled is switched
    /// off.
    /// </summary>
    void DisableBehaviour(Behaviour b, bool stopRoutines)
    {
        if (!b._enabledState) return;
        b._enabledState = false;
        if (stopRoutines) b.StopAllRoutines();
        Call(b, static x => ((Behaviour)x).OnDisabled(), "when-disabled step");
    }

    void AddToFrameList(Behaviour b)
    {
        if (b._inFrameList || !b.IsActiveAndEnabled || !HasFrameStep(b.GetType())) return;
        b._inFrameList = true;
        _frameList.Add(b);
    }

    /// <summary>
    /// Shared by engines on different threads, hence the lock. The reflection lookup is done once
    /// per type.
    /// </summary>
    static readonly Dictionary<Type, bool> FrameStepTypes = new();
    static bool HasFrameStep(Type t)
    {
        lock (FrameStepTypes)
        {
            if (FrameStepTypes.TryGetValue(t, out var has)) return has;
            var m = t.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // If the method found is still declared by Behaviour, the type does not override it,
            // and its behaviours stay off the per-frame list.
            has = m != null && m.DeclaringType != typeof(Behaviour);
            FrameStepTypes[t] = has;
            return has;
        }
    }

    internal void EnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning early: CreateAndEnable reads Enabled when the component is
        // created or its node becomes active.
        if (!b._created || !b.Node._activeInHierarchy || b._destroyed) return;
        if (b.Enabled) { if (!b._enabledState) EnableBehaviour(b); }
        else DisableBehaviour(b, stopRoutines: false);
    }

    internal void HierarchyChanged(Node? parent) => HierarchyEdited?.Invoke(parent);

    /// <summary>Raised when children are added, removed or reordered (layout groups listen).</summary>
    public event Action<Node?>? HierarchyEdited;

    internal void ActivationChanged(Node n)
    {
        if (n.IsDestroyed || IsHeldBack(n)) return;
        // A root follows its scene's loaded state; a root without a scene counts as having an
        // active parent.
        bool parentActive = n._parent == null ? n.Scene?.IsLoaded ?? true : n._parent._activeInHierarchy;
        bool now = n._activeSelf && parentActive;
        // A node already marked active still goes on when something below it has not had its
        // creation or enable step.
        if (now == n._activeInHierarchy && !(now && NeedsAwake(n))) return;
        if (now) Activate(n); else Deactivate(n);
    }

    static bool NeedsAwake(Node n)
    {
        foreach (var c in n._components)
            if (!c._created || (c is Behaviour b && b.Enabled && !b._enabledState)) return true;
        foreach (var ch in n._children) if (ch._activeSelf && NeedsAwake(ch)) return true;
        return false;
    }

    /// <summary>
    /// Marks the whole subtree before running any step, so a step sees its descendants' final
    /// state. Steps then go parent before child, and the checks in the loop stop for nodes that an
    /// earlier step deactivated or destroyed.
    /// </summary>
    void Activate(Node root)
    {
        var list = new List<Node>();
        MarkActive(root, list);
        foreach (var node in list)
        {
            if (!node._activeInHierarchy || node.IsDestroyed) continue;
            foreach (var c in node._components.ToArray())
            {
                if (!node._activeInHierarchy) break;
                CreateAndEnable(c);
            }
        }
    }

    static void MarkActive(Node n, List<Node> list)
    {
        // A node switched off itself keeps its whole subtree inactive, even under an active
        // parent.
        if (!n._activeSelf) return;
        n._activeInHierarchy = true;
        list.Add(n);
        foreach (var c in n._children) MarkActive(c, list);
    }

    void Deactivate(Node root)
    {
        var list = new List<Node>();
        MarkInactive(root, list);
        foreach (var node in list)
            foreach (var c in node._components.ToArray())
                if (c is Behaviour b) DisableBehaviour(b, stopRoutines: true);
    }

    static void MarkInactive(Node n, List<Node> list)
    {
        // Below an inactive node the rest is inactive already, so its behaviours get no second
        // OnDisabled.
        if (!n._activeInHierarchy) return;
        n._activeInHierarchy = false;
        list.Add(n);
        foreach (var c in n._children) MarkInactive(c, list);
    }

    /// <summary>
    /// Only queues: the node stays alive and usable until RunDestructions later in the frame, and
    /// the flag keeps it from being queued twice.
    /// </summary>
    internal void DestroyNode(Node n)
    {
        if (n.IsDestroyed || n._pendingDestroy) return;
        n._pendingDestroy = true;
        _destroyNodes.Add(n);
    }

    internal void DestroyComponent(Component c)
    {
        // A node cannot be without its transform, so destroying that destroys the node.
        if (c is Transform) { DestroyNode(c.Node); return; }
        if (c._destroyed || c._pendingDestroy) return;
        c._pendingDestroy = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys a node and its subtree at once (scene unloading, end of frame).</summary>
    internal void DestroyNow(Node n)
    {
        if (n.IsDestroyed) return;
        // Comes first so that OnDisabled runs before OnDestroyed.
        if (n._activeInHierarchy) Deactivate(n);
        var all = new List<Node>();
        Collect(n, all);
        foreach (var node in all)
            foreach (var c in node._components.ToArray())
            {
                // Needed besides Deactivate, which passes over disabled behaviours and inactive
                // nodes, whose routines may still be running.
                if (c is Behaviour b) b.StopAllRoutines();
                if (c._created && !c._destroyed && c is not Transform)
                    Call(c, static x => x.OnDestroyed(), "on-destroy step");
                c._destroyed = true;
            }
        // Set after the steps, so an OnDestroyed still finds the nodes of its subtree not
        // destroyed. Only the top node is then unlinked; the links inside the subtree remain.
        foreach (var node in all) node.IsDestroyed = true;
        if (n._parent != null) { n._parent._children.Remove(n); HierarchyChanged(n._parent); }
        else n.Scene?.RemoveRoot(n);
    }

    static void Collect(Node n, List<Node> list)
    {
        list.Add(n);
        foreach (var c in n._children) Collect(c, list);
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b) DisableBehaviour(b, stopRoutines: true);
        // DisableBehaviour returns early for a behaviour already disabled, so its routines are
        // stopped here.
        if (c is Behaviour bb) bb.StopAllRoutines();
        if (c._created) Call(c, static x => x.OnDestroyed(), "on-destroy step");
        c._destroyed = true;
        c.Node._components.Remove(c);
    }

    /// <summary>
    /// Keeps a failing step to its own component: the exception is logged and the caller goes on
    /// with the next one.
    /// </summary>
    void Call(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
    }
}

/// <summary>Short access to the current engine and its parts.</summary>
public static partial class Game
{
    /// <summary>
    /// Each read asks Engine.Current again, so the answer depends on the calling thread and throws
    /// when no engine has been created.
    /// </summary>
    public static Engine Engine => Engine.Current;
    public static Clock Clock => Engine.Current.Clock;
    public static InputState Input => Engine.Current.Input;
    public static SceneManager Scenes => Engine.Current.Scenes;
    public static TweenRunner Tweens => Engine.Current.Tweens;
    public static Log Log => Engine.Current.Log;
    public static RandomSource Random => Engine.Current.Random;
}
