namespace Vorlek.Accounts;

/// <summary>
/// Refusals are logged per client address and minute: the first one at once, the rest of that minute
/// as one summary line. A client hammering the service then costs two lines a minute, not one a request.
/// </summary>
internal sealed class RefusalLog : IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly string _what;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (DateTimeOffset Since, int More, string Why)> _open = new(StringComparer.Ordinal);
    private readonly ITimer _timer;

    public RefusalLog(ILogger log, TimeProvider clock, string what)
    {
        _log = log;
        _clock = clock;
        _what = what;
        _timer = clock.CreateTimer(_ => Flush(force: false), null, Period, Period);
    }

    public void Refused(string address, string why)
    {
        var now = _clock.GetUtcNow();
        bool first;
        lock (_gate)
        {
            FlushDue(now, force: false);
            first = !_open.TryGetValue(address, out var entry);
            _open[address] = first ? (now, 0, why) : entry with { More = entry.More + 1 };
        }
        if (first)
            _log.LogWarning("{What} refused for {Address}: {Why} (more refusals for it are summed up once a minute)", _what, address, why);
    }

    /// <summary>Writes the summaries of minutes that are over; with <paramref name="force"/> of every open minute.</summary>
    public void Flush(bool force)
    {
        lock (_gate) FlushDue(_clock.GetUtcNow(), force);
    }

    private void FlushDue(DateTimeOffset now, bool force)
    {
        List<string>? over = null;
        foreach (var (address, entry) in _open)
        {
            if (!force && now - entry.Since < Period) continue;
            (over ??= []).Add(address);
            if (entry.More > 0)
                _log.LogWarning("{What} refused {Count} more time(s) for {Address} in the minute after {Since:HH:mm:ss}Z: {Why}",
                    _what, entry.More, address, entry.Since.UtcDateTime, entry.Why);
        }
        if (over is not null)
            foreach (var address in over) _open.Remove(address);
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush(force: true);
    }
}
