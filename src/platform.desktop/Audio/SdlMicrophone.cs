/*
 * Records microphones into clips by polling SDL streams. Start matches a device name against a
 * fresh listing, opens the device, binds a stream and files both in a Session under that name;
 * Update then moves queued samples into each active recording. End, a full recording or Dispose
 * closes the handles. The constructor takes a reference on the shared SDL audio and Dispose gives
 * it back. Nothing here locks, so calls have to stay on one thread.
 */
using SDL;
using Vorlek.Platform.Audio;
using static SDL.SDL3;

namespace Vorlek.Platform.Desktop.Audio;

/// <summary>
/// The machine's microphones through SDL recording streams, pulled once per frame by
/// <see cref="Update"/> (no callbacks, no threads of ours). A recording without loop ends when
/// seconds × frequency samples have been written, however long that took on the wall clock.
/// Devices of SDL's dummy driver are not real microphones and are hidden unless asked for.
/// </summary>
public sealed unsafe class SdlMicrophone : IMicrophone, IDisposable
{
    readonly Log _log;
    readonly bool _includeDummy;
    /// <summary>
    /// True while this object holds a reference on SdlAudioDriver; while false, no devices are
    /// listed and Start gives null.
    /// </summary>
    bool _sdlUp;
    /// <summary>
    /// Keyed by the unique names from ListDevices. A recording that filled up stays here, closed
    /// and inactive, until End, a new Start on that device or Dispose.
    /// </summary>
    readonly Dictionary<string, Session> _sessions = new();
    readonly float[] _scratch = new float[8192];

    sealed class Session
    {
        public required Recording Recording;
        public SDL_AudioDeviceID Device;
        public SDL_AudioStream* Stream;
    }

    public SdlMicrophone(Log log, bool includeDummyDevices = false)
    {
        _log = log;
        _includeDummy = includeDummyDevices;
        _sdlUp = SdlAudioDriver.Acquire(null, out var error);
        if (!_sdlUp) log.Info($"microphone: SDL audio did not start: {error}");
    }

    public string[] Devices => ListDevices().Select(d => d.Name).ToArray();

    List<(string Name, SDL_AudioDeviceID Id)> ListDevices()
    {
        var list = new List<(string, SDL_AudioDeviceID)>();
        if (!_sdlUp || (SdlAudioDriver.Current == "dummy" && !_includeDummy)) return list;
        try
        {
            using var ids = SDL_GetAudioRecordingDevices();
            if (ids == null) return list;
            var seen = new HashSet<string>();
            for (int i = 0; i < ids.Count; i++)
            {
                string name = SDL_GetAudioDeviceName(ids[i]) ?? $"Microphone {i + 1}";
                string unique = name;
                // Devices sharing a name are numbered in listing order: two called "USB" become
                // "USB" and "USB (2)", so each can be a session key.
                for (int k = 2; !seen.Add(unique); k++) unique = $"{name} ({k})";
                list.Add((unique, ids[i]));
            }
        }
        catch (Exception e)
        {
            _log.Warn($"microphone: listing devices failed: {e.Message}");
        }
        return list;
    }

    (string Name, SDL_AudioDeviceID Id)? Resolve(string? device)
    {
        var list = ListDevices();
        if (list.Count == 0) return null;
        if (string.IsNullOrEmpty(device)) return list[0];
        foreach (var d in list) if (d.Name == device) return d;
        return null;
    }

    public AudioClip? Start(string? device, bool loop, int seconds, int frequency)
    {
        if (Resolve(device) is not { } dev) return null;
        // Comes before the steps that may fail, so a Start that then returns null has still
        // stopped the device's earlier recording.
        End(dev.Name);
        var clip = Recording.NewClip(dev.Name, seconds, frequency);
        if (clip == null) return null;
        // One channel makes a sample equal a frame, which Update relies on when it limits reads by
        // the clip's frames.
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        var id = SDL_OpenAudioDevice(dev.Id, &spec);
        if (id == 0)
        {
            _log.Warn($"microphone: cannot open \"{dev.Name}\": {SDL_GetError()}");
            return null;
        }
        var stream = SDL_CreateAudioStream(&spec, &spec);
        if (stream == null || !SDL_BindAudioStream(id, stream))
        {
            _log.Warn($"microphone: cannot record from \"{dev.Name}\": {SDL_GetError()}");
            if (stream != null) SDL_DestroyAudioStream(stream);
            SDL_CloseAudioDevice(id);
            return null;
        }
        SDL_ResumeAudioDevice(id);
        _sessions[dev.Name] = new Session { Recording = new Recording(clip, loop), Device = id, Stream = stream };
        _log.Info($"microphone: recording \"{dev.Name}\" for {seconds} s at {frequency} Hz{(loop ? ", looping" : "")}");
        return clip;
    }

    /// <summary>
    /// A null or empty device means the first one listed now, so the answer can change as devices
    /// come and go; a named one is looked up without asking SDL.
    /// </summary>
    Session? Find(string? device)
    {
        if (string.IsNullOrEmpty(device))
        {
            var first = Resolve(null);
            return first is { } f && _sessions.TryGetValue(f.Name, out var s0) ? s0 : null;
        }
        return _sessions.TryGetValue(device, out var s) ? s : null;
    }

    public bool IsRecording(string? device) => Find(device) is { Recording.Active: true };

    public bool IsRecordingAny => _sessions.Values.Any(s => s.Recording.Active);

    public int GetPosition(string? device) => Find(device) is { Recording.Active: true } s ? s.Recording.Position : 0;

    public void End(string? device)
    {
        var s = Find(device);
        if (s == null) return;
        foreach (var kv in _sessions)
            if (kv.Value == s) { _sessions.Remove(kv.Key); break; }
        Close(s);
    }

    public void Update(double frameSeconds)
    {
        foreach (var s in _sessions.Values)
        {
            var rec = s.Recording;
            if (!rec.Active) continue;
            fixed (float* p = _scratch)
            {
                while (rec.Active)
                {
                    int want = _scratch.Length;
                    // Keeps a read within the clip: with 44100 frames and enough data waiting,
                    // five reads take 8192 each and the sixth 3140.
                    if (!rec.Loop) want = (int)Math.Min(want, rec.Clip.Frames - rec.Written);
                    if (want <= 0) break;
                    int got = SDL_GetAudioStreamData(s.Stream, (IntPtr)p, want * sizeof(float));
                    // Zero means the stream is drained for now, a negative result an error; either
                    // way the next Update tries again.
                    if (got <= 0) break;
                    rec.Write(_scratch.AsSpan(0, got / sizeof(float)));
                }
            }
            if (!rec.Active) Close(s); // full: the device is released, the clip kept
        }
    }

    /// <summary>
    /// May run twice on a session, as when Update closes a full recording and End comes later; the
    /// cleared handles prevent a second free.
    /// </summary>
    static void Close(Session s)
    {
        s.Recording.Stop();
        if (s.Stream != null) SDL_DestroyAudioStream(s.Stream);
        s.Stream = null;
        if (s.Device != 0) SDL_CloseAudioDevice(s.Device);
        s.Device = 0;
    }

    public void Dispose()
    {
        // Streams and devices must go before Release, which may shut SDL audio down.
        foreach (var s in _sessions.Values) Close(s);
        _sessions.Clear();
        if (_sdlUp) SdlAudioDriver.Release();
        _sdlUp = false;
    }
}
