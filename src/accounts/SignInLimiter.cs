namespace Vorlek.Accounts;

/// <summary>Why a sign-in was turned away before its password was looked at.</summary>
internal enum SignInRefusal { None, Address, AddressAndMail, Delay }

/// <summary>
/// Limits failed sign-ins so that a stranger slows only himself. Only failures count, and only once the
/// password was checked: a right password, a request that never reached the check, or a database error
/// costs the learner nothing. Three counts over a sliding window:
/// <list type="bullet">
/// <item>per client address, sized for a whole school behind one address;</item>
/// <item>per address and e-mail, so ten typos in a classroom lock out only that pair;</item>
/// <item>per e-mail from anywhere: past a few failures every address that has failed for it must wait a
/// delay that doubles with each further failure. An address that has not failed for that e-mail is
/// never delayed, so the owner signs in from a clean address whatever a stranger does elsewhere.</item>
/// </list>
/// Attempts of one address on one e-mail are checked one after another, so a burst of parallel guesses
/// cannot slip past the count; different learners behind one address are never serialised.
/// </summary>
internal sealed class SignInLimiter
{
    private readonly TimeSpan _window;
    private readonly int _perAddress, _perPair, _mailFreeFailures;
    private readonly TimeSpan _maxDelay;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Queue<DateTimeOffset>> _failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PairGate> _pairs = new(StringComparer.Ordinal);
    private DateTimeOffset _lastSweep;

    public SignInLimiter(AccountServerOptions options)
    {
        _window = options.SignInWindow;
        _perAddress = options.MaxSignInFailuresPerAddress;
        _perPair = options.MaxSignInFailuresPerAddressAndMail;
        _mailFreeFailures = options.SignInFailuresPerMailBeforeDelay;
        _maxDelay = options.MaxSignInDelay;
        _clock = options.TimeProvider;
        _lastSweep = _clock.GetUtcNow();
    }

    internal sealed class PairGate
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Users;
    }

    /// <summary>
    /// Waits for the turn of this address on this e-mail, then says whether the attempt may be checked.
    /// Dispose the attempt when the check is over.
    /// </summary>
    public async Task<Attempt> BeginAsync(string address, string mailKey, CancellationToken ct)
    {
        var pairKey = "pair:" + address + "\n" + mailKey;
        PairGate pair;
        lock (_gate)
        {
            if (!_pairs.TryGetValue(pairKey, out pair!)) _pairs[pairKey] = pair = new PairGate();
            pair.Users++;
        }
        try
        {
            await pair.Turn.WaitAsync(ct);
        }
        catch
        {
            Leave(pairKey, pair, hadTurn: false);
            throw;
        }
        var attempt = new Attempt(this, "ip:" + address, pairKey, "mail:" + mailKey, pair);
        attempt.Refusal = Judge(attempt);
        return attempt;
    }

    /// <summary>The delay an address that has failed for an e-mail waits between its tries, after <paramref name="mailFailures"/> failures.</summary>
    internal TimeSpan DelayAfter(int mailFailures)
    {
        if (mailFailures < _mailFreeFailures) return TimeSpan.Zero;
        int doublings = Math.Min(mailFailures - _mailFreeFailures, 30);
        var delay = TimeSpan.FromSeconds(Math.Pow(2, doublings));
        return delay < _maxDelay ? delay : _maxDelay;
    }

    private SignInRefusal Judge(Attempt a)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            Sweep(now);
            if (Count(a.AddressKey, now) >= _perAddress) return SignInRefusal.Address;
            int pairFailures = Count(a.PairKey, now);
            if (pairFailures >= _perPair) return SignInRefusal.AddressAndMail;
            if (pairFailures > 0)
            {
                var last = _failures[a.PairKey].Last();
                if (now < last + DelayAfter(Count(a.MailKey, now))) return SignInRefusal.Delay;
            }
            return SignInRefusal.None;
        }
    }

    private void Failed(Attempt a)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
            foreach (var key in new[] { a.AddressKey, a.PairKey, a.MailKey })
            {
                if (!_failures.TryGetValue(key, out var q)) _failures[key] = q = new Queue<DateTimeOffset>();
                q.Enqueue(now);
            }
    }

    // The learner got in: the typos of this address on this account are forgiven. The address keeps
    // its count, and the e-mail keeps the failures that came from elsewhere.
    private void Succeeded(Attempt a)
    {
        lock (_gate) _failures.Remove(a.PairKey);
    }

    private void Leave(string pairKey, PairGate pair, bool hadTurn)
    {
        if (hadTurn) pair.Turn.Release();
        lock (_gate)
            if (--pair.Users == 0)
            {
                _pairs.Remove(pairKey);
                pair.Turn.Dispose();
            }
    }

    private int Count(string key, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var q)) return 0;
        while (q.Count > 0 && now - q.Peek() >= _window) q.Dequeue();
        return q.Count;
    }

    // Forget idle keys now and then so memory stays bounded by the traffic of one window.
    private void Sweep(DateTimeOffset now)
    {
        if (now - _lastSweep < _window) return;
        _lastSweep = now;
        foreach (var key in _failures.Keys.ToArray())
            if (Count(key, now) == 0) _failures.Remove(key);
    }

    /// <summary>One sign-in between its turn and its end; tell it how the check went.</summary>
    internal sealed class Attempt(SignInLimiter owner, string addressKey, string pairKey, string mailKey, PairGate pair) : IDisposable
    {
        private bool _done;
        public string AddressKey { get; } = addressKey;
        public string PairKey { get; } = pairKey;
        public string MailKey { get; } = mailKey;
        public SignInRefusal Refusal { get; internal set; }

        public void Failed() => owner.Failed(this);
        public void Succeeded() => owner.Succeeded(this);

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.Leave(PairKey, pair, hadTurn: true);
        }
    }
}
