namespace Vorlek.Platform;

/// <summary>Real-clock times (<see cref="Clock.RealTime"/>) for saying when something next needs a frame.</summary>
public static class Due
{
    /// <summary>Every frame: it moves now.</summary>
    public const double Now = double.NegativeInfinity;
    /// <summary>Only after input or a change made in a frame.</summary>
    public const double Never = double.PositiveInfinity;
}

/// <summary>
/// When the engine needs its next frame. A window runs frames only while something changes the screen
/// by itself (a tween, a routine waiting on time, a per-frame step that animates, a toast, audio to feed,
/// a frame source such as a world) or input arrives; otherwise it keeps its last picture and sleeps until
/// the next timed event. The engine decides this from its own state, never from a guess.
/// </summary>
public sealed partial class Engine
{
    readonly List<Func<double>> _frameSources = new();
    bool _redrawRequested;
    readonly DrawListSnapshot _shown = new();

    /// <summary>
    /// Registers a system outside the object tree that changes the screen by itself (a physics world, a
    /// video): <paramref name="nextChange"/> returns the real-clock time of its next change —
    /// <see cref="Due.Now"/> while it moves, <see cref="Due.Never"/> while it rests. Dispose to unregister.
    /// </summary>
    public IDisposable AddFrameSource(Func<double> nextChange)
    {
        ArgumentNullException.ThrowIfNull(nextChange);
        _frameSources.Add(nextChange);
        return new Registration(() => _frameSources.Remove(nextChange));
    }

    /// <summary>"I am animating": frames run (and are drawn) at the full rate while <paramref name="moving"/> holds.</summary>
    public IDisposable AnimatesWhile(Func<bool> moving)
    {
        ArgumentNullException.ThrowIfNull(moving);
        return AddFrameSource(() => moving() ? Due.Now : Due.Never);
    }

    /// <summary>
    /// Asks for the next frame to run and be drawn although the draw list may not change (a world drawn
    /// after the draw list changed its picture). Safe from the main thread only.
    /// </summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>True when the last frame's draw list differs from the one before it, or a redraw was asked for:
    /// the host draws that frame; otherwise the screen already shows it.</summary>
    public bool FrameChanged { get; private set; } = true;

    /// <summary>How many frames changed what is drawn (the first one counts).</summary>
    public long ChangedFrames { get; private set; }

    sealed class Registration(Action remove) : IDisposable
    {
        Action? _remove = remove;
        public void Dispose() { _remove?.Invoke(); _remove = null; }
    }

    void NoteDrawList()
    {
        bool changed = _redrawRequested || !_shown.Matches(DrawList);
        _redrawRequested = false;
        if (changed) { _shown.Take(DrawList); ChangedFrames++; }
        FrameChanged = changed;
    }

    /// <summary>
    /// The real-clock time (<see cref="Clock.RealTime"/>) at which the engine next needs a frame when no input
    /// comes: <see cref="Due.Now"/> (or any time not after now) for the next display frame, a later time for a
    /// timed event, <see cref="Due.Never"/> when only input can change the screen.
    /// </summary>
    public double NextFrameDue() => NextFrameDue(out _);

    /// <summary>What keeps frames coming, for logs and benchmarks; null when the engine can wait for input.</summary>
    public string? WhyAnimating() => NextFrameDue(out var why) == Due.Now ? why : null;

    double NextFrameDue(out string? why)
    {
        why = null;
        if (FrameChanged) { why = "the last frame changed the screen"; return Due.Now; }
        if (_startQueue.Count > 0) { why = "start steps waiting"; return Due.Now; }
        if (!MainThread.IsEmpty) { why = "completions waiting"; return Due.Now; }
        if (Scenes.HasPendingLoad) { why = "a scene to load"; return Due.Now; }
        if (Tweens.Count > 0) { why = "tweens"; return Due.Now; }
        double due = Due.Never;
        double toast = Toasts.NextChange(Clock.RealTime);
        if (toast == Due.Now) { why = "a toast fading"; return Due.Now; }
        due = Math.Min(due, toast);
        if (_audio != null)
        {
            double audio = _audio.NextUpdate(Clock.RealTime);
            if (audio == Due.Now) { why = "audio recording or its output to feed"; return Due.Now; }
            due = Math.Min(due, audio);
        }
        foreach (var r in _routines)
        {
            if (!r.IsRunning) continue;
            double d = RoutineDue(r);
            if (d == Due.Now) { why = $"a routine of {r.Owner?.ToString() ?? "the engine"} waiting on frames"; return Due.Now; }
            due = Math.Min(due, d);
        }
        foreach (var b in _frameList)
        {
            if (!b.IsActiveAndEnabled || !b._started) continue;
            double d;
            try { d = b.NextChange; }
            catch (Exception e) { Log.Exception(e, $"next change of {b}"); d = Due.Now; }
            if (d == Due.Now) { why = $"the per-frame step of {b}"; return Due.Now; }
            due = Math.Min(due, d);
        }
        foreach (var source in _frameSources)
        {
            double d;
            try { d = source(); }
            catch (Exception e) { Log.Exception(e, "frame source"); d = Due.Now; }
            if (d == Due.Now) { why = "a frame source"; return Due.Now; }
            due = Math.Min(due, d);
        }
        return due;
    }

    double RoutineDue(Routine r)
    {
        switch (r._waiting)
        {
            case Routine.Waiting.Seconds:
                // Frame time follows real time only without a fixed step.
                if (Clock.FixedStep != null) return Due.Now;
                if (Clock.Scale <= 0) return Due.Never;
                return Clock.RealTime + Math.Max(0, r._waitTarget - Clock.Time) / Clock.Scale;
            case Routine.Waiting.RealSeconds:
                return r._waitTarget;
            case Routine.Waiting.Request:
                // Our requests complete through the main-thread queue (which wakes the host) or are routines.
                return r._request is Services.Request or Services.HttpRequest or Routine ? Due.Never : Due.Now;
            default:
                return Due.Now; // next frame, end of frame, a condition polled every frame
        }
    }
}

/// <summary>
/// A copy of what a draw list held (with the versions of its pictures), to tell whether a frame changed it.
/// Changes no one can see do not count: corners within <see cref="PixelTolerance"/> of where they were
/// drawn, colours equal in their 8-bit values. The comparison is with the frame last drawn, so a slow
/// drift still shows once it adds up.
/// </summary>
public sealed class DrawListSnapshot
{
    DrawQuad[] _quads = Array.Empty<DrawQuad>();
    int[] _versions = Array.Empty<int>();
    int _count = -1;
    Color _clear;

    public bool Matches(DrawList list)
    {
        if (list.Count != _count || list.ClearColor != _clear) return false;
        var quads = list.Quads;
        for (int i = 0; i < _count; i++)
        {
            var q = quads[i];
            ref var s = ref _quads[i];
            if (!ReferenceEquals(q.Picture, s.Picture) || (q.Picture != null && q.Picture.Version != _versions[i])) return false;
            if (Moved(q.P0, s.P0, PixelTolerance) || Moved(q.P1, s.P1, PixelTolerance) || Moved(q.P2, s.P2, PixelTolerance) || Moved(q.P3, s.P3, PixelTolerance)) return false;
            if (Moved(q.T0, s.T0, UvTolerance) || Moved(q.T1, s.T1, UvTolerance) || Moved(q.T2, s.T2, UvTolerance) || Moved(q.T3, s.T3, UvTolerance)) return false;
            if (q.Color.R8 != s.Color.R8 || q.Color.G8 != s.Color.G8 || q.Color.B8 != s.Color.B8 || q.Color.A8 != s.Color.A8) return false;
            if (q.Clip != s.Clip) return false;
        }
        return true;
    }

    /// <summary>Screen pixels a corner may move without the frame counting as changed.</summary>
    public const float PixelTolerance = 1f / 64;
    const float UvTolerance = 1e-5f;

    static bool Moved(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float tolerance) =>
        MathF.Abs(a.X - b.X) > tolerance || MathF.Abs(a.Y - b.Y) > tolerance;

    public void Take(DrawList list)
    {
        int n = list.Count;
        if (_quads.Length < n) { _quads = new DrawQuad[Math.Max(n, _quads.Length * 2)]; _versions = new int[_quads.Length]; }
        var quads = list.Quads;
        for (int i = 0; i < n; i++) { _quads[i] = quads[i]; _versions[i] = quads[i].Picture?.Version ?? 0; }
        for (int i = n; i < _count; i++) _quads[i] = default; // let go of pictures no longer drawn
        _count = n;
        _clear = list.ClearColor;
    }
}
