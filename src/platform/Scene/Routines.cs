using System.Collections;

namespace Vorlek.Platform;

/// <summary>Things a routine can yield besides null (next frame), another routine or a request.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame (same as yielding null).</summary>
    public static readonly object NextFrame = new NextFrameWait();
    /// <summary>Resume at the end of the current frame, after tweens and before destructions.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();
    public static object Seconds(float seconds) => new SecondsWait(seconds, false);
    /// <summary>Seconds of real time, not affected by the frame clock's scale or fixed step.</summary>
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, true);
    public static object Until(Func<bool> condition) => new ConditionWait(condition, true);
    public static object While(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class NextFrameWait { }
    internal sealed class EndOfFrameWait { }
    internal sealed record SecondsWait(float Seconds, bool Real);
    internal sealed record ConditionWait(Func<bool> Condition, bool Until);
}

/// <summary>A running routine: a C# iterator stepped by the frame loop, owned by a behaviour.</summary>
public sealed class Routine : IRequest
{
    readonly Stack<IEnumerator> _stack = new();
    readonly Engine _engine;
    internal enum Waiting { None, NextFrame, EndOfFrame, Seconds, RealSeconds, Condition, Request }
    internal Waiting _waiting;
    internal long _waitFrame;
    internal double _waitTarget;
    internal Wait.ConditionWait? _condition;
    internal IRequest? _request;

    public Behaviour? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;
    /// <summary>True when it ended by being stopped (or by its owner going away) rather than by finishing.</summary>
    public bool WasStopped { get; private set; }

    internal Routine(Engine engine, IEnumerator root, Behaviour? owner)
    {
        _engine = engine;
        Owner = owner;
        _stack.Push(root);
    }

    /// <summary>Ends the routine; it calls nothing more.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        WasStopped = true;
        _request = null; _condition = null;
        // Stopped from inside its own step (a callback deactivated the owner): the iterator is still
        // running, so its finally blocks run when that step returns, not now.
        if (_stepping) return;
        DisposeStack();
    }

    bool _stepping;

    void DisposeStack()
    {
        // Let the iterators' finally blocks release what they hold (requests, files).
        while (_stack.Count > 0)
        {
            var e = _stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { _engine.Log.Exception(ex, "stopping a routine"); }
        }
    }

    internal bool ReadyInFrame(Clock clock)
    {
        switch (_waiting)
        {
            case Waiting.None: return true;
            case Waiting.NextFrame: return clock.Frame > _waitFrame;
            case Waiting.Seconds: return clock.Frame > _waitFrame && clock.Time + 1e-7 >= _waitTarget;
            case Waiting.RealSeconds: return clock.Frame > _waitFrame && clock.RealTime + 1e-7 >= _waitTarget;
            case Waiting.Request: return _request!.IsDone;
            case Waiting.Condition:
                if (clock.Frame <= _waitFrame) return false;
                bool c = _condition!.Condition();
                return _condition.Until ? c : !c;
            default: return false; // end of frame: handled by its own phase
        }
    }

    internal bool ReadyAtEndOfFrame(Clock clock) => _waiting == Waiting.EndOfFrame && clock.Frame >= _waitFrame;

    /// <summary>Runs the iterator until it yields something to wait for, or ends.</summary>
    internal void Step()
    {
        var clock = _engine.Clock;
        _waiting = Waiting.None;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            _stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _stepping = false;
                _engine.Log.Exception(e, $"routine of {Owner?.ToString() ?? "engine"}");
                Stop();
                return;
            }
            finally { _stepping = false; }
            if (!IsRunning) { DisposeStack(); return; } // stopped from inside
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    Set(Waiting.NextFrame, clock); return;
                case Wait.EndOfFrameWait:
                    // Yielded during the end-of-frame phase itself: wait for the next frame's end.
                    _waitFrame = _engine.InEndOfFrame ? clock.Frame + 1 : clock.Frame;
                    _waiting = Waiting.EndOfFrame; return;
                case Wait.SecondsWait s:
                    Set(s.Real ? Waiting.RealSeconds : Waiting.Seconds, clock);
                    _waitTarget = (s.Real ? clock.RealTime : clock.Time) + s.Seconds;
                    return;
                case Wait.ConditionWait c:
                    Set(Waiting.Condition, clock); _condition = c; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case IRequest r:
                    if (r.IsDone) continue;
                    _waiting = Waiting.Request; _request = r; return;
                default:
                    Set(Waiting.NextFrame, clock); return;
            }
        }
        if (IsRunning && _stack.Count == 0) IsRunning = false;
    }

    void Set(Waiting w, Clock clock) { _waiting = w; _waitFrame = clock.Frame; }
}
