/*
 * Helpers shared by the tests: a disposable folder for planting files, a log that is read instead
 * of printed, and a loop that drains a main-thread queue until background work has arrived.
 */
using System.Diagnostics;

namespace Vorlek.Platform.Tests.Services;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vorlek-services-").FullName;

    /// <summary>
    /// Creates missing parent folders and returns the full path. Bytes win over text, and with
    /// neither given no file is written.
    /// </summary>
    public string File(string relative, string? text = null, byte[]? bytes = null)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        if (bytes != null) System.IO.File.WriteAllBytes(full, bytes);
        else if (text != null) System.IO.File.WriteAllText(full, text);
        return full;
    }

    public string[] AllFiles() => Directory.GetFiles(Path, "*", SearchOption.AllDirectories);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

static class Frames
{
    /// <summary>
    /// Entries are still collected in Recent, where the tests look for them.
    /// </summary>
    public static Log QuietLog() => new() { ToStderr = false };

    /// <summary>Drains the queue like the start of successive frames until the condition holds.</summary>
    public static int PumpUntil(MainThreadQueue queue, Func<bool> condition, int timeoutMs = 10_000)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        // A condition that already holds returns 0 without draining.
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not reached");
            queue.Drain();
            frames++;
            // Checked again so that the thread sleeps only if this drain did not help. The pause
            // gives other threads time to queue work.
            if (!condition()) Thread.Sleep(1);
        }
        return frames;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static UnixFileMode ModeOf(string path) => System.IO.File.GetUnixFileMode(path);

    public const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
