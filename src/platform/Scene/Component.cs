using System.Collections;

namespace Vorlek.Platform;

/// <summary>A part attached to a <see cref="Node"/>.</summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    public Transform Transform => Node.Transform;
    /// <summary>The interface rectangle of the node, or null for a node outside the interface.</summary>
    public UiRect? Rect => Node.Rect;
    public string Name => Node.Name;

    internal bool _created;
    internal bool _destroyed;
    internal bool _pendingDestroy;

    /// <summary>True once the component was destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed => _destroyed || Node == null || Node.IsDestroyed;

    /// <summary>Creation step: once, when the node first becomes active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Runs when the component is destroyed (only if its creation step ran).</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>Called on a copy right after it was made from <paramref name="source"/>, before its creation step.</summary>
    protected internal virtual void OnCopied(Component source) { }

    public T? Get<T>() where T : class => Node.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Node.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => Node.GetInParent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroySelf() => Engine.Current.DestroyComponent(this);

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on {Node?.Path ?? "?"}";
}

/// <summary>
/// A component with the steps of the frame: creation, when-enabled, start (before its first
/// per-frame step), per-frame, when-disabled, on-destroy; and routines it owns.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _enabledState;   // when-enabled ran and when-disabled has not yet
    internal bool _started;
    internal bool _startQueued;
    internal bool _inFrameList;
    internal List<Routine>? _routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node != null && !_destroyed) Engine.Current.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on a node active in the hierarchy, and its creation step has run.</summary>
    public bool IsActiveAndEnabled => _enabledState && !_destroyed;

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDisabled() { }

    /// <summary>
    /// When this behaviour's per-frame step next changes the screen by itself (with time, not input), as a
    /// real-clock time (<see cref="Clock.RealTime"/>): <see cref="Due.Now"/> while it moves (the default, since
    /// a per-frame step may animate), the time of a timed change (a caret's blink), or <see cref="Due.Never"/>
    /// when only input or a change made in a frame can alter what it shows. The window idles only when
    /// every active per-frame step can wait.
    /// </summary>
    protected internal virtual double NextChange => Due.Now;

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.StartRoutine(routine, this);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ResetRuntimeState()
    {
        _enabledState = false; _started = false; _startQueued = false; _inFrameList = false; _routines = null;
    }

    // Convenience for game code.
    protected static Clock Clock => Engine.Current.Clock;
    protected static float DeltaTime => Engine.Current.Clock.Delta;
}
