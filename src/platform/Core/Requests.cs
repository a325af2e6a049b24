using System.Collections.Concurrent;

namespace Vorlek.Platform;

/// <summary>Something that completes later; routines can wait on it.</summary>
public interface IRequest
{
    bool IsDone { get; }
}

/// <summary>
/// Work handed from background threads to the main thread; the engine drains it at the start of
/// every frame, so completions are seen by the frame's steps and routines.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Raised on the posting thread after each post: a sleeping window wakes up to run a frame.</summary>
    public event Action? Posted;

    /// <summary>Runs everything posted so far (and what those actions post in turn).</summary>
    public int Drain(Action<Exception>? onError = null)
    {
        int n = 0;
        while (_queue.TryDequeue(out var a))
        {
            n++;
            try { a(); }
            catch (Exception e) { if (onError != null) onError(e); else throw; }
        }
        return n;
    }

    public bool IsEmpty => _queue.IsEmpty;
}

/// <summary>
/// A request that completes once, on the main thread: done (with an answer) or failed (with an
/// error), unless its owner released it first. After release a completion is ignored, a read or
/// post still under way is cancelled and the data is dropped.
/// </summary>
public abstract class MainThreadRequest : IRequest, IDisposable
{
    readonly CancellationTokenSource? _cancel;

    private protected MainThreadRequest(bool cancellable)
    {
        if (cancellable) _cancel = new CancellationTokenSource();
    }

    public bool IsDone { get; private set; }
    public bool IsReleased { get; private set; }
    /// <summary>Why it failed; null otherwise.</summary>
    public string? Error { get; private protected set; }
    private protected bool HasFailed { get; private set; }

    internal CancellationToken Token => _cancel?.Token ?? CancellationToken.None;

    /// <summary>Marks it done; false (and nothing changes) when it was released: drop the answer.</summary>
    private protected bool TryFinish()
    {
        if (IsReleased) return false;
        IsDone = true;
        return true;
    }

    private protected void FailWith(string error)
    {
        if (IsReleased) return;
        HasFailed = true;
        Error = error;
        IsDone = true;
    }

    /// <summary>Drops the data and cancels work still under way; a later completion is ignored.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (!IsDone) _cancel?.Cancel();
        DropData();
    }

    /// <summary>Forgets the answer's data (called once, on release).</summary>
    private protected abstract void DropData();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }
}
