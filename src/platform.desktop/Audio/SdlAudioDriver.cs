using SDL;
using static SDL.SDL3;

namespace Vorlek.Platform.Desktop.Audio;

/// <summary>
/// SDL's audio subsystem is process-wide and its driver is fixed while it is up, so the output and
/// the microphone share one reference-counted start here.
/// </summary>
internal static class SdlAudioDriver
{
    static readonly object Gate = new();
    static int _refs;

    /// <summary>The running driver's name, null while audio is down.</summary>
    public static string? Current { get; private set; }

    /// <summary>
    /// Starts SDL audio on <paramref name="driver"/> (null: SDL's own choice, which honours the
    /// SDL_AUDIO_DRIVER environment variable). If audio is already up it is joined as it is, unless a
    /// different driver was asked for. Never throws; false with a reason when SDL cannot start.
    /// </summary>
    public static bool Acquire(string? driver, out string? error)
    {
        lock (Gate)
        {
            error = null;
            if (_refs > 0)
            {
                if (driver != null && driver != Current) { error = $"audio already runs on \"{Current}\""; return false; }
                _refs++;
                return true;
            }
            try
            {
                if (driver == null) SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
                else SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
                if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
                {
                    error = SDL_GetError();
                    return false;
                }
                Current = SDL_GetCurrentAudioDriver() ?? driver ?? "?";
                _refs = 1;
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
            {
                error = $"SDL library not usable: {e.Message}";
                return false;
            }
        }
    }

    public static void Release()
    {
        lock (Gate)
        {
            if (_refs == 0) return;
            if (--_refs > 0) return;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            Current = null;
        }
    }
}
