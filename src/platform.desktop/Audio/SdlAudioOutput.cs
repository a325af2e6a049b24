using SDL;
using Vorlek.Platform.Audio;
using static SDL.SDL3;

namespace Vorlek.Platform.Desktop.Audio;

/// <summary>
/// Sound to the machine's device through an SDL audio stream that the main thread tops up each
/// frame (<see cref="AudioSystem.Update"/>). Open it with <see cref="Open"/>, which falls back to
/// SDL's dummy driver and then to silence, so a machine without sound never fails.
/// </summary>
public sealed unsafe class SdlAudioOutput : IAudioOutput
{
    SDL_AudioStream* _stream;
    SDL_AudioDeviceID _device;

    public string Name => $"sdl {Driver}";
    /// <summary>The SDL driver in use ("pulseaudio", "alsa", "dummy", …).</summary>
    public string Driver { get; }
    public string DeviceName { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public bool IsRealTime => true;
    public int QueuedFrames => _stream == null ? 0 : Math.Max(0, SDL_GetAudioStreamQueued(_stream)) / (sizeof(float) * Channels);

    SdlAudioOutput(SDL_AudioDeviceID device, SDL_AudioStream* stream, string driver, string deviceName, int rate, int channels)
    {
        _device = device;
        _stream = stream;
        Driver = driver;
        DeviceName = deviceName;
        SampleRate = rate;
        Channels = channels;
    }

    /// <summary>
    /// Tries each driver in turn (default: SDL's own choice, then "dummy"); the first that opens a
    /// playback device wins and is logged. Gives a <see cref="NullAudioOutput"/> when none does.
    /// </summary>
    public static IAudioOutput Open(Log log, int sampleRate = 44100, int channels = 2, string?[]? drivers = null)
    {
        drivers ??= [null, "dummy"];
        foreach (var driver in drivers)
        {
            string label = driver ?? "default";
            if (!SdlAudioDriver.Acquire(driver, out var error))
            {
                log.Info($"audio: SDL driver {label} did not start: {error}");
                continue;
            }
            var output = TryOpen(sampleRate, channels, out error);
            if (output != null)
            {
                log.Info($"audio: playing through SDL driver \"{output.Driver}\" on \"{output.DeviceName}\" ({sampleRate} Hz, {channels} ch)");
                return output;
            }
            log.Info($"audio: SDL driver \"{SdlAudioDriver.Current ?? label}\" opened no device: {error}");
            SdlAudioDriver.Release();
        }
        log.Warn("audio: no sound device; playing silently");
        return new NullAudioOutput(sampleRate, channels);
    }

    static SdlAudioOutput? TryOpen(int rate, int channels, out string? error)
    {
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = rate };
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec);
        if (device == 0) { error = SDL_GetError(); return null; }
        // A stream from SDL_OpenAudioDeviceStream cannot be bound; make and bind our own.
        var stream = SDL_CreateAudioStream(&spec, &spec);
        if (stream == null || !SDL_BindAudioStream(device, stream))
        {
            error = SDL_GetError();
            if (stream != null) SDL_DestroyAudioStream(stream);
            SDL_CloseAudioDevice(device);
            return null;
        }
        SDL_ResumeAudioDevice(device);
        error = null;
        string name = SDL_GetAudioDeviceName(device) ?? "default";
        return new SdlAudioOutput(device, stream, SdlAudioDriver.Current ?? "?", name, rate, channels);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_stream == null || interleaved.IsEmpty) return;
        fixed (float* p = interleaved)
            SDL_PutAudioStreamData(_stream, (IntPtr)p, interleaved.Length * sizeof(float));
    }

    public void Dispose()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL_CloseAudioDevice(_device);
        _device = 0;
        SdlAudioDriver.Release();
    }
}
