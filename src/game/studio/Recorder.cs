using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Studio;

/// <summary>
/// Records one sentence from the microphone: a shown 3, 2, 1 (with a tick each), then up to
/// <see cref="MaxSeconds"/> of sound with a level meter, until the teacher stops it. The take comes back with
/// the silence before and after the voice trimmed (a little of it kept, so no breath is cut), or null when
/// nothing was heard or the teacher cancelled.
/// </summary>
public sealed class Recorder : Behaviour
{
    public const int MaxSeconds = 30;
    public const int Frequency = 44100;
    /// <summary>A sample louder than this is voice; below it, room noise.</summary>
    public const float Threshold = 0.02f;
    /// <summary>Seconds of quiet kept before and after the voice.</summary>
    public const float Margin = 0.15f;

    public TextLabel? Prompt, Count, Status;
    public UiRect? Meter;
    public Image? MeterFill;
    public Button? Stop, Cancel;
    public float MeterWidth = 900;

    enum Phase { Idle, Counting, Recording }
    Phase _phase;
    float _clock;
    int _shown;
    AudioClip? _clip;
    int _read;
    float _level;
    Action<AudioClip?, string?>? _done;

    public bool Busy => _phase != Phase.Idle;

    protected override void OnCreate()
    {
        Stop?.Clicked.Add(Finish);
        Cancel?.Clicked.Add(() => End(null, null));
        Node.SetActive(false);
    }

    /// <summary>
    /// Starts the countdown for <paramref name="sentence"/>; <paramref name="done"/> gets the take (or null) and a
    /// translation key saying why there is none.
    /// </summary>
    public void Begin(string sentence, Action<AudioClip?, string?> done)
    {
        var mic = Game.Audio.Microphone;
        if (mic == null || mic.Devices.Length == 0) { done(null, "estudio: sin micrófono"); return; }
        _done = done;
        Node.SetActive(true);
        Node.SetAsLastSibling();
        Prompt?.Say(sentence);
        Status?.Say(StudioText.Get("estudio: prepárate"));
        Stop?.Node.SetActive(false);
        Cancel?.Node.SetActive(true);
        _phase = Phase.Counting;
        _clock = 0;
        _shown = 0;
        _level = 0;
        SetMeter(0);
        Tick(3);
    }

    void Tick(int n)
    {
        _shown = n;
        Count?.Say(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AudioManager.instance?.PlayClick();
    }

    // Counting down and recording animate every frame; at rest the recorder waits for nothing.
    protected override double NextChange => _phase == Phase.Idle ? Due.Never : Due.Now;

    protected override void OnFrame()
    {
        if (_phase == Phase.Counting) Counting();
        else if (_phase == Phase.Recording) Recording();
    }

    void Counting()
    {
        _clock += Game.Clock.Delta;
        int n = 3 - (int)MathF.Floor(_clock);
        if (n >= 1 && n != _shown) Tick(n);
        if (n >= 1) return;
        var mic = Game.Audio.Microphone;
        // The click of the last number is not wanted in the take.
        AudioManager.instance?.EfxSource?.Stop();
        _clip = mic?.Start(null, false, MaxSeconds, Frequency);
        if (_clip == null) { End(null, "estudio: sin micrófono"); return; }
        _phase = Phase.Recording;
        _clock = 0;
        _read = 0;
        Count?.Say("");
        Status?.Say(StudioText.Get("estudio: grabando"));
        Cancel?.Node.SetActive(false);
        Stop?.Node.SetActive(true);
    }

    void Recording()
    {
        var mic = Game.Audio.Microphone!;
        _clock += Game.Clock.Delta;
        if (!mic.IsRecording(null)) { Keep(_clip!.Frames); return; } // the clip is full
        int at = mic.GetPosition(null);
        if (at > _read)
        {
            var part = new float[at - _read];
            _clip!.GetData(part, _read);
            float peak = 0;
            foreach (var v in part) peak = MathF.Max(peak, MathF.Abs(v));
            _read = at;
            // Quick to rise, slow to fall, on a decibel scale from −50 dB to 0.
            float level = peak <= 1e-5f ? 0 : Math.Clamp((20 * MathF.Log10(peak) + 50) / 50, 0, 1);
            _level = level > _level ? level : MathF.Max(level, _level - Game.Clock.Delta * 1.5f);
            SetMeter(_level);
        }
        Count?.Say(StudioText.Seconds(_clock));
    }

    void SetMeter(float level)
    {
        if (MeterFill?.Node.Rect is { } r) r.SizeDelta = new Vector2(MathF.Max(8, MeterWidth * level), r.SizeDelta.Y);
        if (MeterFill != null) MeterFill.Color = level > 0.97f ? Style.Coral : Style.Leaf;
    }

    /// <summary>Bound to the stop button: keeps what was heard so far.</summary>
    public void Finish()
    {
        if (_phase != Phase.Recording) return;
        var mic = Game.Audio.Microphone!;
        int frames = mic.IsRecording(null) ? mic.GetPosition(null) : _clip!.Frames;
        Keep(frames);
    }

    void Keep(int frames)
    {
        Game.Audio.Microphone?.End(null);
        var samples = new float[Math.Max(0, Math.Min(frames, _clip!.Frames))];
        _clip.GetData(samples, 0);
        var take = Trim(samples, Frequency, Threshold, Margin);
        End(take, take == null ? "estudio: silencio" : null);
    }

    void End(AudioClip? take, string? why)
    {
        if (_phase == Phase.Recording) Game.Audio.Microphone?.End(null);
        _phase = Phase.Idle;
        _clip = null;
        Node.SetActive(false);
        var done = _done;
        _done = null;
        done?.Invoke(take, why);
    }

    /// <summary>
    /// The voice in <paramref name="samples"/> (mono): from <paramref name="margin"/> seconds before the first
    /// sample louder than <paramref name="threshold"/> to as long after the last one; null when none is.
    /// </summary>
    public static AudioClip? Trim(float[] samples, int frequency, float threshold, float margin)
    {
        int first = Array.FindIndex(samples, v => MathF.Abs(v) > threshold);
        if (first < 0) return null;
        int last = Array.FindLastIndex(samples, v => MathF.Abs(v) > threshold);
        int pad = (int)(margin * frequency);
        int from = Math.Max(0, first - pad), to = Math.Min(samples.Length - 1, last + pad);
        return AudioClip.FromSamples("take", samples.AsSpan(from, to - from + 1), 1, frequency);
    }
}
