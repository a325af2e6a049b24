using System.Collections.Concurrent;

namespace Vorlek.Accounts;

/// <summary>
/// Password hashing on a fixed number of threads (as many as the machine has cores), first come first
/// served. A burst of sign-ins is then served at the rate the machine can hash — the last learner of a
/// class waits about (learners ÷ cores) hashes — and no request thread blocks on a hash, so the server
/// keeps reading requests meanwhile. The threads start with the first hash.
/// </summary>
internal sealed class HashingPool : IDisposable
{
    private readonly BlockingCollection<Action> _work = new(new ConcurrentQueue<Action>());
    private readonly int _size;
    private int _started;

    public HashingPool(int threads)
    {
        if (threads < 1) throw new ArgumentOutOfRangeException(nameof(threads));
        _size = threads;
    }

    public int Size => _size;

    public Task<T> Run<T>(Func<T> hash)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Interlocked.Exchange(ref _started, 1) == 0)
            for (int i = 0; i < _size; i++)
                new Thread(Work) { IsBackground = true, Name = "password hashing" }.Start();
        _work.Add(() =>
        {
            try { done.SetResult(hash()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    private void Work()
    {
        try
        {
            foreach (var job in _work.GetConsumingEnumerable()) job();
        }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => _work.CompleteAdding();
}
