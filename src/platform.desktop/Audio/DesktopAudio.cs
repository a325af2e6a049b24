using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Desktop.Audio;

/// <summary>The desktop's sound: SDL output (or silence) and SDL microphones, in one audio system.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens the output first, so that SDL settles on a driver that can play (the microphone then
    /// shares it). With <paramref name="mute"/> no device is opened and sound follows the frame clock.
    /// </summary>
    public static AudioSystem Create(Log log, bool mute = false)
    {
        IAudioOutput output = mute ? new NullAudioOutput() : SdlAudioOutput.Open(log);
        if (mute) log.Info("audio: muted");
        var system = new AudioSystem(output) { Microphone = new SdlMicrophone(log) };
        return system;
    }
}
