namespace Vorlek.Platform.Audio;

/// <summary>
/// Owns the mixer, the players, the output and (optionally) the microphone. The engine calls
/// <see cref="Update"/> once per frame on the main thread. With a real-time output it keeps the
/// output's queue about <see cref="LeadSeconds"/> ahead; without one it renders exactly the frame
/// time, so players advance with the frame clock and tests see the same result every run.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly List<AudioPlayer> _players = new();
    readonly float[] _buffer;
    readonly int _bufferFrames;
    double _owedFrames;

    public Mixer Mixer { get; }
    public IAudioOutput Output { get; }
    /// <summary>Advanced by <see cref="Update"/> after the mixer; null when none is attached.</summary>
    public IMicrophone? Microphone { get; set; }
    public IReadOnlyList<AudioPlayer> Players => _players;
    /// <summary>How far ahead of a real device the mix is kept, in seconds.</summary>
    public double LeadSeconds { get; set; } = 0.075;
    /// <summary>Upper bound of the lead when frames are slow (the lead grows to 1.5 frame times).</summary>
    public double MaxLeadSeconds { get; set; } = 0.25;

    /// <summary>Every clip started on a player (oneShot true for <see cref="AudioPlayer.PlayOneShot"/>): tests listen here for what was heard.</summary>
    public event Action<AudioPlayer, AudioClip, bool>? Started;

    /// <summary>Everything scaled; 0 mutes the whole game.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public AudioSystem(IAudioOutput? output = null)
    {
        Output = output ?? new NullAudioOutput();
        Mixer = new Mixer(Output.SampleRate, Output.Channels);
        _bufferFrames = Math.Max(1024, Output.SampleRate / 10);
        _buffer = new float[_bufferFrames * Output.Channels];
    }

    public AudioPlayer CreatePlayer(string name = "")
    {
        var p = new AudioPlayer(this, name);
        _players.Add(p);
        return p;
    }

    /// <summary>Stops the player and forgets it (its component was destroyed).</summary>
    public void RemovePlayer(AudioPlayer player)
    {
        player.Stop();
        _players.Remove(player);
    }

    public void Update(double frameSeconds)
    {
        int frames;
        if (Output.IsRealTime)
        {
            // Slow frames need a longer queue, or the device runs dry between two top-ups.
            double lead = Math.Min(MaxLeadSeconds, Math.Max(LeadSeconds, 1.5 * frameSeconds));
            frames = (int)(lead * Output.SampleRate) - Output.QueuedFrames;
        }
        else
        {
            _owedFrames += Math.Max(0, frameSeconds) * Output.SampleRate;
            frames = (int)Math.Floor(_owedFrames + 1e-9);
            _owedFrames = Math.Max(0, _owedFrames - frames);
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, _bufferFrames);
            Mixer.Render(_buffer, n);
            Output.Write(_buffer.AsSpan(0, n * Output.Channels));
            frames -= n;
        }
        foreach (var p in _players) p.PruneOneShots();
        Microphone?.Update(frameSeconds);
    }

    /// <summary>
    /// Real-clock time by which the next update is needed: now while recording, before a real-time output's
    /// queue runs dry while anything sounds, never when silent (a silent queue may run dry) or when rendering
    /// follows the frame clock.
    /// </summary>
    public double NextUpdate(double realNow)
    {
        if (Microphone is { } mic && mic.IsRecordingAny) return Due.Now;
        if (!Output.IsRealTime || Mixer.VoiceCount == 0) return Due.Never;
        return realNow + LeadSeconds / 2;
    }

    internal void NotifyStarted(AudioPlayer player, AudioClip clip, bool oneShot) => Started?.Invoke(player, clip, oneShot);

    public void Dispose()
    {
        foreach (var p in _players) p.Stop();
        Mixer.StopAll();
        Output.Dispose();
        (Microphone as IDisposable)?.Dispose();
    }
}
