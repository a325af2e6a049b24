using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorlek.Platform.Desktop;

namespace Vorlek.Desktop.Tests;

/// <summary>
/// The one thread of this test process that opens raylib's window and draws in it, as the game's main thread
/// does; it lives as long as the process. Closing raylib's window unloads the graphics driver, and a thread that
/// had drawn and ended later (a pool thread retiring) would run the driver's clean-up after it was gone and
/// crash the test process. For the same reason the driver's libraries are kept loaded once a first window has
/// loaded them: the tests open and close raylib's window many times, where the game opens it once, and a
/// pointer into a driver unloaded with the last window (and loaded again elsewhere for the next) crashed the
/// test process now and then.
/// </summary>
static class WindowThread
{
    static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> Work = new();
    static readonly Thread Thread = Start();

    static Thread Start()
    {
        var t = new Thread(() =>
        {
            try { KeepTheDriverLoaded(); }
            catch (Exception e) when (e is DllNotFoundException or IOException or UnauthorizedAccessException) { }
            foreach (var (body, done) in Work.GetConsumingEnumerable())
            {
                try { body(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
        })
        {
            IsBackground = true,
            Name = "test window",
        };
        t.Start();
        return t;
    }

    static void KeepTheDriverLoaded()
    {
        if (!OperatingSystem.IsLinux() || !DesktopHost.HasDisplay(out _)) return;
        DesktopHost.PrepareNativeThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "driver");
        try
        {
            // Every library the window mapped from the graphics stack, loaded once more so that closing does not unload it.
            var mapped = File.ReadAllLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(f => f.Length >= 6 && f[5].StartsWith('/')).Select(f => f[5]).Distinct();
            foreach (var lib in mapped.Where(m => m.Contains("/dri/", StringComparison.Ordinal) || Path.GetFileName(m).StartsWith("libglapi", StringComparison.Ordinal)
                || Path.GetFileName(m).StartsWith("libgallium", StringComparison.Ordinal) || Path.GetFileName(m).StartsWith("libGL", StringComparison.Ordinal)))
                NativeLibrary.TryLoad(lib, out _);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Runs <paramref name="body"/> on the window thread and waits for it; its failure is the caller's.</summary>
    public static void Run(Action body)
    {
        _ = Thread;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add((body, done));
        done.Task.GetAwaiter().GetResult();
    }
}
