namespace Vorlek.Accounts;

/// <summary>
/// Counts attempts per key in a sliding window (registrations: each one, whatever its answer, tells whether
/// an e-mail is taken). A key is refused while it holds its limit of attempts
/// inside the window. Taking a slot is atomic over all keys of one request, so parallel requests cannot
/// slip past the limit between the check and the count.
/// </summary>
internal sealed class AttemptLimiter
{
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, Queue<DateTimeOffset>> _hits = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private DateTimeOffset _lastSweep;

    public AttemptLimiter(TimeSpan window, TimeProvider clock)
    {
        if (window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(window));
        _window = window;
        _clock = clock;
        _lastSweep = clock.GetUtcNow();
    }

    /// <summary>Counts one attempt on every key, or on none when any of them is at its limit.</summary>
    public bool TryTake(ReadOnlySpan<(string Key, int Limit)> keys, out DateTimeOffset stamp)
    {
        stamp = _clock.GetUtcNow();
        lock (_gate)
        {
            Sweep(stamp);
            foreach (var (key, limit) in keys)
                if (_hits.TryGetValue(key, out var q) && Prune(q, stamp) >= limit) return false;
            foreach (var (key, _) in keys)
            {
                if (!_hits.TryGetValue(key, out var q)) _hits[key] = q = new Queue<DateTimeOffset>();
                q.Enqueue(stamp);
            }
            return true;
        }
    }

    private int Prune(Queue<DateTimeOffset> q, DateTimeOffset now)
    {
        while (q.Count > 0 && now - q.Peek() >= _window) q.Dequeue();
        return q.Count;
    }

    // Forget idle keys now and then so memory stays bounded by the traffic of one window.
    private void Sweep(DateTimeOffset now)
    {
        if (now - _lastSweep < _window) return;
        _lastSweep = now;
        List<string>? idle = null;
        foreach (var (key, q) in _hits)
            if (Prune(q, now) == 0) (idle ??= []).Add(key);
        if (idle is not null)
            foreach (var key in idle) _hits.Remove(key);
    }
}
