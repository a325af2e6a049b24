namespace Vorlek.Platform.Audio;

/// <summary>
/// One sound being played by the <see cref="Mixer"/>: a clip, a read position, volume, pitch and loop.
/// Main thread only. A stopped or finished voice is dropped by the mixer and cannot be restarted.
/// </summary>
public sealed class MixerVoice
{
    internal double Position; // in source frames
    internal float AppliedVolume; // volume reached at the end of the last rendered block (ramps avoid clicks)
    bool _playing = true;

    public AudioClip Clip { get; }
    public float Volume { get; set; }
    /// <summary>Playback speed factor; 1.05 plays 5 % faster and higher. Zero or less holds the voice still.</summary>
    public float Pitch { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }
    /// <summary>False once the voice ended (clip over, not looping) or was stopped.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public double Time
    {
        get => Position / Clip.Frequency;
        set => Position = Math.Clamp(value * Clip.Frequency, 0, Clip.Frames);
    }

    internal MixerVoice(AudioClip clip, float volume, float pitch, bool loop, double startSeconds)
    {
        Clip = clip;
        Volume = volume;
        AppliedVolume = volume;
        Pitch = pitch;
        Loop = loop;
        Time = startSeconds;
    }

    public void Stop() => _playing = false;

    internal void End() => _playing = false;
}

/// <summary>
/// Sums voices into interleaved float output at a fixed rate. Pure and deterministic: the same calls
/// give the same samples, so tests render it directly. Resamples by linear interpolation for pitch
/// and for clips at other rates. Rendering allocates nothing.
/// </summary>
public sealed class Mixer
{
    readonly List<MixerVoice> _voices = new();

    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Scales everything (0 mutes).</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Frames rendered since creation.</summary>
    public long FramesRendered { get; private set; }
    public int VoiceCount => _voices.Count;

    public Mixer(int sampleRate = 44100, int channels = 2)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Starts a voice; it sounds from the next rendered frame on.</summary>
    public MixerVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new MixerVoice(clip, volume, pitch, loop, startSeconds);
        if (clip.Frames == 0) v.End();
        else _voices.Add(v);
        return v;
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    /// <summary>Renders <paramref name="frames"/> frames into the start of <paramref name="output"/> (interleaved), replacing what was there.</summary>
    public void Render(float[] output, int frames) => Render(output.AsSpan(0, frames * Channels), frames);

    public void Render(Span<float> output, int frames)
    {
        if (frames < 0 || output.Length < frames * Channels) throw new ArgumentOutOfRangeException(nameof(frames));
        var outBuf = output[..(frames * Channels)];
        outBuf.Clear();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.IsPlaying && !v.Paused) MixVoice(v, outBuf, frames);
            if (!v.IsPlaying)
            {
                // Order of the others does not matter to the sum, so a swap-remove keeps this O(1).
                int last = _voices.Count - 1;
                _voices[i] = _voices[last];
                _voices.RemoveAt(last);
                i--;
            }
        }
        float master = MasterVolume;
        if (master != 1f)
            for (int i = 0; i < outBuf.Length; i++) outBuf[i] *= master;
        for (int i = 0; i < outBuf.Length; i++) outBuf[i] = Math.Clamp(outBuf[i], -1f, 1f);
        FramesRendered += frames;
    }

    void MixVoice(MixerVoice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        int srcFrames = clip.Frames;
        int srcCh = clip.Channels;
        int outCh = Channels;
        double step = (double)v.Pitch * clip.Frequency / SampleRate;
        if (step <= 0) { v.AppliedVolume = v.Volume; return; }

        // Wait only for the part of a lazily decoded clip this block reads.
        double reach = v.Position + step * frames + 2;
        clip.EnsureDecoded(reach >= srcFrames ? srcFrames : (int)reach);
        var s = clip.Samples;

        float vol = v.AppliedVolume;
        float dv = (v.Volume - vol) / frames;
        double pos = v.Position;
        bool loop = v.Loop;
        int f = 0;
        while (f < frames)
        {
            if (pos >= srcFrames)
            {
                if (!loop) { v.End(); break; }
                pos %= srcFrames;
            }
            // Frames whose next source sample lies inside the clip need no end checks; floor keeps
            // a whole step of margin against rounding in the running position.
            int run = (int)Math.Min(frames - f, Math.Floor((srcFrames - 1 - pos) / step));
            if (run > 0)
            {
                MixRun(s, output.Slice(f * outCh, run * outCh), run, srcCh, outCh, ref pos, step, ref vol, dv);
                f += run;
                continue;
            }
            // Near the end: the next sample is frame 0 when looping, else the last one held.
            int i0 = (int)pos;
            int i1 = i0 + 1 < srcFrames ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(pos - i0);
            vol += dv;
            int o = f * outCh;
            for (int c = 0; c < outCh; c++)
            {
                float x;
                if (outCh == 1 && srcCh > 1)
                {
                    float sum = 0;
                    for (int k = 0; k < srcCh; k++) sum += s[i0 * srcCh + k] + (s[i1 * srcCh + k] - s[i0 * srcCh + k]) * t;
                    x = sum / srcCh;
                }
                else
                {
                    int k = c % srcCh;
                    x = s[i0 * srcCh + k] + (s[i1 * srcCh + k] - s[i0 * srcCh + k]) * t;
                }
                output[o + c] += x * vol;
            }
            pos += step;
            f++;
        }
        if (v.IsPlaying && pos >= srcFrames && !loop) v.End();
        v.Position = v.IsPlaying ? pos : Math.Min(pos, srcFrames);
        v.AppliedVolume = v.Volume;
    }

    /// <summary>Mixes frames that all read inside the clip (source frame i and i + 1 exist).</summary>
    static void MixRun(float[] s, Span<float> o, int run, int srcCh, int outCh, ref double pos, double step, ref float vol, float dv)
    {
        double p = pos;
        float g = vol;
        if (srcCh == 1 && outCh == 2)
        {
            for (int n = 0, j = 0; n < run; n++, j += 2)
            {
                int i = (int)p;
                float a = s[i];
                float x = (a + (s[i + 1] - a) * (float)(p - i)) * (g += dv);
                o[j] += x;
                o[j + 1] += x;
                p += step;
            }
        }
        else if (srcCh == 2 && outCh == 2)
        {
            for (int n = 0, j = 0; n < run; n++, j += 2)
            {
                int i = (int)p, k = 2 * i;
                float t = (float)(p - i);
                g += dv;
                float l = s[k], r = s[k + 1];
                o[j] += (l + (s[k + 2] - l) * t) * g;
                o[j + 1] += (r + (s[k + 3] - r) * t) * g;
                p += step;
            }
        }
        else
        {
            for (int n = 0, j = 0; n < run; n++, j += outCh)
            {
                int i = (int)p;
                float t = (float)(p - i);
                g += dv;
                int a = i * srcCh, b = a + srcCh;
                if (outCh == 1)
                {
                    float sum = 0;
                    for (int c = 0; c < srcCh; c++) sum += s[a + c] + (s[b + c] - s[a + c]) * t;
                    o[j] += sum / srcCh * g;
                }
                else
                {
                    for (int c = 0; c < outCh; c++)
                    {
                        int k = c % srcCh;
                        o[j + c] += (s[a + k] + (s[b + k] - s[a + k]) * t) * g;
                    }
                }
                p += step;
            }
        }
        pos = p;
        vol = g;
    }
}
