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
