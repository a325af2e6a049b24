using System.Collections.Concurrent;

namespace Vorlek.Desktop.Tests;

/// <summary>
/// The one thread of this test process that opens raylib's window and draws in it, as the game's main thread
/// does; it lives as long as the process. Closing raylib's window unloads the graphics driver, and a thread that
/// had drawn and ended later (a pool thread retiring) would run the driver's clean-up after it was gone and
/// crash the test process.
/// </summary>
static class WindowThread
{
    static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> Work = new();
    static readonly Thread Thread = Start();

    static Thread Start()
    {
        var t = new Thread(() =>
        {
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

    /// <summary>Runs <paramref name="body"/> on the window thread and waits for it; its failure is the caller's.</summary>
    public static void Run(Action body)
    {
        _ = Thread;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add((body, done));
        done.Task.GetAwaiter().GetResult();
    }
}
