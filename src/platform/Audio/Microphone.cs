namespace Vorlek.Platform.Audio;

/// <summary>
/// Sound input. Recording fills a mono clip of a fixed number of seconds as frames go by; the
/// owner calls <see cref="Update"/> once per frame (<see cref="AudioSystem"/> does so when the
/// microphone is attached to it). A null device name means the first device. Never throws for a
/// missing device: <see cref="Devices"/> is then empty and <see cref="Start"/> returns null.
/// </summary>
public interface IMicrophone
{
    /// <summary>Names of the input devices, the default one first; empty when there is none.</summary>
    string[] Devices { get; }

    /// <summary>
    /// Starts recording into a new mono clip of <paramref name="seconds"/> × <paramref name="frequency"/> frames.
    /// Without <paramref name="loop"/> recording ends when the clip is full (counted in samples, not wall time);
    /// with it, writing wraps to the start until <see cref="End"/>. A recording already running on the
    /// device is ended first. Null when the device does not exist or cannot be opened.
    /// </summary>
    AudioClip? Start(string? device, bool loop, int seconds, int frequency);

    bool IsRecording(string? device);

    /// <summary>True while any device records.</summary>
    bool IsRecordingAny => IsRecording(null) || Devices.Any(IsRecording);

    /// <summary>Frame of the recording clip the next sample goes to (0 when not recording).</summary>
    int GetPosition(string? device);

    /// <summary>Stops recording on the device; the clip keeps what was recorded.</summary>
    void End(string? device);

    /// <summary>Moves recorded sound into the clips; called once per frame.</summary>
    void Update(double frameSeconds);
}

/// <summary>Bookkeeping of one recording: where the next sample goes, wrapping or ending when full.</summary>
internal sealed class Recording
{
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public int Position { get; private set; }
    public long Written { get; private set; }
    public bool Active { get; private set; } = true;

    public Recording(AudioClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
    }

    /// <summary>Writes mono samples; returns how many were taken (fewer once a non-looping clip is full).</summary>
    public int Write(ReadOnlySpan<float> mono)
    {
        int taken = 0;
        while (Active && taken < mono.Length)
        {
            int n = Math.Min(mono.Length - taken, Clip.Frames - Position);
            Clip.SetData(mono.Slice(taken, n), Position);
            taken += n;
            Written += n;
            Position += n;
            if (Position >= Clip.Frames)
            {
                if (Loop) Position = 0;
                else Active = false;
            }
        }
        return taken;
    }

    public void Stop() => Active = false;

    public static AudioClip? NewClip(string device, int seconds, int frequency)
    {
        if (seconds < 1 || frequency < 1 || (long)seconds * frequency > int.MaxValue / 2) return null;
        return AudioClip.Create(device, seconds * frequency, 1, frequency);
    }
}

/// <summary>
/// A microphone that "hears" a given clip: while recording, every <see cref="Update"/> copies the
/// next frame time's worth of <see cref="Input"/> (mixed to mono, resampled) into the recording,
/// silence once the input is over. For tests and for machines without a microphone.
/// </summary>
public sealed class ScriptedMicrophone : IMicrophone
{
    readonly Dictionary<string, State> _recordings = new();
    readonly float[] _scratch = new float[4096];

    sealed class State
    {
        public required Recording Recording;
        public double InputPosition; // in input frames
        public double OwedFrames;
    }

    public string[] Devices { get; set; }
    /// <summary>What the device hears; null is silence.</summary>
    public AudioClip? Input { get; set; }
    /// <summary>Starts the input again when it ends.</summary>
    public bool LoopInput { get; set; }

    public ScriptedMicrophone(AudioClip? input = null, params string[] devices)
    {
        Input = input;
        Devices = devices.Length > 0 ? devices : ["Scripted microphone"];
    }

    string? Resolve(string? device)
    {
        if (Devices.Length == 0) return null;
        if (string.IsNullOrEmpty(device)) return Devices[0];
        return Array.IndexOf(Devices, device) >= 0 ? device : null;
    }

    public AudioClip? Start(string? device, bool loop, int seconds, int frequency)
    {
        var name = Resolve(device);
        if (name == null) return null;
        End(name);
        var clip = Recording.NewClip(name, seconds, frequency);
        if (clip == null) return null;
        _recordings[name] = new State { Recording = new Recording(clip, loop) };
        return clip;
    }

    public bool IsRecording(string? device) =>
        Resolve(device) is { } name && _recordings.TryGetValue(name, out var s) && s.Recording.Active;

    public bool IsRecordingAny => _recordings.Values.Any(s => s.Recording.Active);

    public int GetPosition(string? device) =>
        Resolve(device) is { } name && _recordings.TryGetValue(name, out var s) && s.Recording.Active ? s.Recording.Position : 0;

    public void End(string? device)
    {
        if (Resolve(device) is { } name && _recordings.Remove(name, out var s)) s.Recording.Stop();
    }

    public void Update(double frameSeconds)
    {
        foreach (var s in _recordings.Values)
        {
            var rec = s.Recording;
            if (!rec.Active) continue;
            s.OwedFrames += Math.Max(0, frameSeconds) * rec.Clip.Frequency;
            int frames = (int)Math.Floor(s.OwedFrames + 1e-9);
            s.OwedFrames = Math.Max(0, s.OwedFrames - frames);
            while (frames > 0 && rec.Active)
            {
                int n = Math.Min(frames, _scratch.Length);
                FillFromInput(s, _scratch.AsSpan(0, n), rec.Clip.Frequency);
                rec.Write(_scratch.AsSpan(0, n));
                frames -= n;
            }
        }
    }

    void FillFromInput(State s, Span<float> dst, int rate)
    {
        var input = Input;
        if (input == null || input.Frames == 0) { dst.Clear(); return; }
        input.EnsureDecoded(input.Frames);
        var src = input.Samples;
        int ch = input.Channels, frames = input.Frames;
        double step = (double)input.Frequency / rate;
        double pos = s.InputPosition;
        for (int i = 0; i < dst.Length; i++)
        {
            if (pos >= frames)
            {
                if (!LoopInput) { dst[i..].Clear(); break; }
                pos %= frames;
            }
            int i0 = (int)pos;
            int i1 = Math.Min(i0 + 1, frames - 1);
            float t = (float)(pos - i0);
            float sum = 0;
            for (int c = 0; c < ch; c++) sum += src[i0 * ch + c] + (src[i1 * ch + c] - src[i0 * ch + c]) * t;
            dst[i] = sum / ch;
            pos += step;
        }
        s.InputPosition = pos;
    }
}
