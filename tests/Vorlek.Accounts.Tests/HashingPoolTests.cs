/*
 * Checks that HashingPool caps how many jobs run at once, starts them in order of arrival and
 * confines an exception to the job that threw it.
 */
namespace Vorlek.Accounts.Tests;

public class HashingPoolTests
{
    [Fact]
    public async Task A_burst_runs_on_the_pool_size_at_most_first_come_first_served()
    {
        using var pool = new HashingPool(2);
        using var gate = new ManualResetEventSlim();
        int running = 0, most = 0;
        var started = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var jobs = Enumerable.Range(0, 6).Select(i => pool.Run(() =>
        {
            started.Enqueue(i);
            int now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            gate.Wait();
            Interlocked.Decrement(ref running);
            return i * 10;
        })).ToArray();

        // The gate holds the running jobs, so the count stays at two until it is set; the time
        // limit keeps a stuck pool from spinning here forever.
        SpinWait.SpinUntil(() => started.Count == 2, TimeSpan.FromSeconds(5));
        await Task.Delay(50); // time for a third to start, if the pool allowed one
        Assert.Equal(2, started.Count);
        gate.Set();
        var results = await Task.WhenAll(jobs);
        Assert.Equal(new[] { 0, 10, 20, 30, 40, 50 }, results);
        Assert.Equal(2, most);
        var order = started.ToArray();
        // Sorted because the first two jobs race to enqueue: 1, 0 passes, but 0, 2 fails.
        Assert.Equal(new[] { 0, 1 }, order.Take(2).Order().ToArray()); // the first come went first
    }

    [Fact]
    public async Task A_failing_hash_fails_its_own_request_only()
    {
        using var pool = new HashingPool(1);
        var bad = pool.Run<int>(() => throw new InvalidOperationException("broken"));
        // With a pool of one, this job completes only if the exception before it left the pool
        // usable.
        var good = pool.Run(() => 7);
        await Assert.ThrowsAsync<InvalidOperationException>(() => bad);
        Assert.Equal(7, await good);
    }

    static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // A lost exchange means another job changed the target in between, so it is read again.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
