namespace Vorlek.Platform.Audio;

/// <summary>Where mixed sound goes. Written from the main thread only.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short description for the log ("none", "sdl pulseaudio").</summary>
    string Name { get; }
    int SampleRate { get; }
    int Channels { get; }
    /// <summary>
    /// True when a device consumes the sound in real time: the mixer is then kept a little ahead of it.
    /// False for outputs without a device: the mixer then advances by exactly the frame time.
    /// </summary>
    bool IsRealTime { get; }
    /// <summary>Frames written but not played yet.</summary>
    int QueuedFrames { get; }
    /// <summary>Queues interleaved samples; the length is a whole number of frames.</summary>
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>No device: sound is thrown away. Used headless, in tests and when no device opens.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public NullAudioOutput(int sampleRate = 44100, int channels = 2)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name => "none";
    public int SampleRate { get; }
    public int Channels { get; }
    public bool IsRealTime => false;
    public int QueuedFrames => 0;
    /// <summary>Frames written since creation.</summary>
    public long FramesWritten { get; private set; }
    /// <summary>Peak absolute sample value written so far (tests check that something sounded).</summary>
    public float Peak { get; private set; }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        FramesWritten += interleaved.Length / Channels;
        float peak = Peak;
        foreach (var x in interleaved) peak = Math.Max(peak, Math.Abs(x));
        Peak = peak;
    }

    public void Dispose() { }
}
