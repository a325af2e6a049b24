using System.Collections.Concurrent;

namespace Vorlek.Accounts;

/// <summary>
/// Password hashing on a fixed number of threads (as many as the machine has cores), first come first
/// served. A burst of sign-ins is then served at the rate the machine can hash — the last learner of a
/// class waits about (learners ÷ cores) hashes — and no request thread blocks on a hash, so the server
/// keeps reading requests meanwhile. Threads start as work waits for them, up to the size, and stay.
/// </summary>
internal sealed class HashingPool : IDisposable
{
    private readonly BlockingCollection<Action> _work = new(new ConcurrentQueue<Action>());
    private readonly int _size;
    private int _threads, _idle;

    public HashingPool(int threads)
    {
        if (threads < 1) throw new ArgumentOutOfRangeException(nameof(threads));
        _size = threads;
    }

    public int Size => _size;

    public Task<T> Run<T>(Func<T> hash)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(hash()); }
            catch (Exception e) { done.SetException(e); }
        });
        // More waiting than idle threads to take it: one more thread, while the pool is not full.
        if (_work.Count > Volatile.Read(ref _idle))
            for (int n = Volatile.Read(ref _threads); n < _size; n = Volatile.Read(ref _threads))
                if (Interlocked.CompareExchange(ref _threads, n + 1, n) == n)
                {
                    new Thread(Work) { IsBackground = true, Name = "password hashing" }.Start();
                    break;
                }
        return done.Task;
    }

    private void Work()
    {
        try
        {
            while (true)
            {
                Interlocked.Increment(ref _idle);
                bool got = _work.TryTake(out var job, Timeout.Infinite);
                Interlocked.Decrement(ref _idle);
                if (!got) return;
                job!();
            }
        }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { } // completed while waiting
    }

    public void Dispose() => _work.CompleteAdding();
}
