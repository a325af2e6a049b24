namespace Vorlek.Platform.Services;

/// <summary>What the renderer draws for the toast now: its text and its opacity (0…1).</summary>
public readonly record struct ToastView(string Text, float Alpha);

/// <summary>
/// Short messages for the user, one at a time: each fades in, stays, fades out, about 2 s in all
/// (real time, so a paused game still clears them); the next one in the queue follows. This is
/// only the model; the interface draws <see cref="Current"/> over everything near the bottom.
/// </summary>
public sealed class Toasts
{
    public const double FadeInSeconds = 0.15;
    public const double HoldSeconds = 1.6;
    public const double FadeOutSeconds = 0.25;
    public const double TotalSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;
    /// <summary>Waiting messages beyond this are dropped, so a burst cannot occupy the screen for minutes.</summary>
    public const int MaxWaiting = 16;

    readonly Queue<string> _waiting = new();
    readonly List<string> _history = new();
    string? _current;
    double _age;

    /// <summary>Every message that has been put on screen, oldest first.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Messages queued behind the current one.</summary>
    public int Waiting => _waiting.Count;

    public int Dropped { get; private set; }

    /// <summary>Raised when a message goes on screen.</summary>
    public event Action<string>? Shown;

    /// <summary>The toast on screen, or null when none is shown.</summary>
    public ToastView? Current => _current == null ? null : new ToastView(_current, Alpha(_age));

    /// <summary>Shows the message now when nothing is shown, else after the ones before it.</summary>
    public void Show(string message)
    {
        message ??= "";
        if (_current == null) Begin(message);
        else if (_waiting.Count < MaxWaiting) _waiting.Enqueue(message);
        else Dropped++;
    }

    /// <summary>Advances by real (unscaled) seconds; a long step may finish several toasts.</summary>
    public void Update(double realSeconds)
    {
        if (!(realSeconds > 0) || double.IsInfinity(realSeconds)) return;
        double left = realSeconds;
        while (_current != null)
        {
            double remaining = TotalSeconds - _age;
            if (left < remaining)
            {
                _age += left;
                return;
            }
            left -= remaining;
            _current = null;
            if (_waiting.Count > 0) Begin(_waiting.Dequeue());
        }
    }

    /// <summary>Real-clock time of the toast's next visible change: now while it fades, the end of its hold, never without one.</summary>
    public double NextChange(double realNow)
    {
        if (_current == null) return _waiting.Count > 0 ? Due.Now : Due.Never;
        if (_age < FadeInSeconds || _age >= FadeInSeconds + HoldSeconds) return Due.Now;
        return realNow + (FadeInSeconds + HoldSeconds - _age);
    }

    /// <summary>Removes the toast on screen and every waiting one (history is kept).</summary>
    public void Clear()
    {
        _current = null;
        _waiting.Clear();
    }

    void Begin(string message)
    {
        _current = message;
        _age = 0;
        _history.Add(message);
        Shown?.Invoke(message);
    }

    static float Alpha(double age)
    {
        if (age < FadeInSeconds) return (float)(age / FadeInSeconds);
        double untilEnd = TotalSeconds - age;
        if (untilEnd < FadeOutSeconds) return (float)Math.Max(0, untilEnd / FadeOutSeconds);
        return 1f;
    }
}
