namespace Vorlek.Platform.Audio;

/// <summary>
/// A player of one clip at a time plus any number of overlapping one-shots, with the state a scene
/// component exposes. Created by <see cref="AudioSystem.CreatePlayer"/>; main thread only.
/// </summary>
/// <remarks>
/// <see cref="Play()"/> cuts the clip that was playing but leaves one-shots alone;
/// <see cref="Stop"/> silences both. <see cref="Time"/> set before <see cref="Play()"/> is where
/// playback starts; set while playing, it seeks.
/// </remarks>
public sealed class AudioPlayer
{
    readonly AudioSystem _system;
    readonly List<MixerVoice> _oneShots = new();
    readonly List<float> _oneShotScales = new();
    MixerVoice? _voice;
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute;
    double _startTime;

    public string Name { get; }

    internal AudioPlayer(AudioSystem system, string name)
    {
        _system = system;
        Name = name;
    }

    /// <summary>The clip <see cref="Play()"/> plays. Changing it stops the clip that was playing (not the one-shots).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopVoice();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    /// <summary>0…1; scales the clip and the one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>Speed and pitch factor of the clip and the one-shots (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
            foreach (var v in _oneShots) v.Pitch = value;
        }
    }

    /// <summary>Seconds into the clip. Setting it seeks a playing clip, and is where the next <see cref="Play()"/> starts.</summary>
    public float Time
    {
        get
        {
            var v = ActiveVoice;
            return v != null ? (float)v.Time : (float)_startTime;
        }
        set
        {
            double len = _clip?.Length ?? 0;
            _startTime = Math.Clamp(value, 0, len);
            var v = ActiveVoice;
            if (v != null) v.Time = _startTime;
        }
    }

    /// <summary>True while the clip plays (not paused, not ended). One-shots do not count; see <see cref="IsSounding"/>.</summary>
    public bool IsPlaying => ActiveVoice is { Paused: false };

    public bool IsPaused => ActiveVoice is { Paused: true };

    /// <summary>True while the clip or any one-shot still sounds.</summary>
    public bool IsSounding => IsPlaying || OneShotsPlaying > 0;

    public int OneShotsPlaying
    {
        get
        {
            int n = 0;
            foreach (var v in _oneShots) if (v.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the last <see cref="Time"/> set (else from its start), cutting what the clip was playing.</summary>
    public void Play()
    {
        double start = _startTime;
        StopVoice();
        if (_clip == null) return;
        _voice = _system.Mixer.Play(_clip, EffectiveVolume, _pitch, _loop, start);
        _system.NotifyStarted(this, _clip, oneShot: false);
    }

    /// <summary>Plays <see cref="Clip"/> from <paramref name="fromSeconds"/>.</summary>
    public void Play(float fromSeconds)
    {
        Time = fromSeconds;
        Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays; <see cref="Stop"/> ends it too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PruneOneShots();
        var v = _system.Mixer.Play(clip, EffectiveVolume * volumeScale, _pitch, loop: false);
        if (v.IsPlaying)
        {
            _oneShots.Add(v);
            _oneShotScales.Add(volumeScale);
        }
        _system.NotifyStarted(this, clip, oneShot: true);
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play()"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
        _oneShotScales.Clear();
    }

    public void Pause()
    {
        if (ActiveVoice is { } v) v.Paused = true;
    }

    public void UnPause()
    {
        if (ActiveVoice is { } v) v.Paused = false;
    }

    MixerVoice? ActiveVoice
    {
        get
        {
            if (_voice != null && !_voice.IsPlaying)
            {
                _voice = null; // ended on its own: back to the start
                _startTime = 0;
            }
            return _voice;
        }
    }

    float EffectiveVolume => _mute ? 0f : _volume;

    void ApplyVolume()
    {
        float vol = EffectiveVolume;
        if (_voice != null) _voice.Volume = vol;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Volume = vol * _oneShotScales[i];
    }

    void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
        _startTime = 0;
    }

    internal void PruneOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].IsPlaying) continue;
            _oneShots.RemoveAt(i);
            _oneShotScales.RemoveAt(i);
        }
        _ = ActiveVoice;
    }

    public override string ToString() => $"{Name}: {_clip?.Name ?? "no clip"}{(IsPlaying ? " playing" : "")}";
}
