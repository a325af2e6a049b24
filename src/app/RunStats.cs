/*
 * Writes measurements to standard output through two independent types. RunStats takes memory
 * figures, forces a full collection and measures again, so the order of its statements decides
 * what each figure means. StartMarks is created early, gathers marks as steps finish and prints
 * them in the order they were added.
 */
using System.Diagnostics;
using System.Globalization;
using Vorlek.Platform.Desktop;

namespace Vorlek.App;

/// <summary>Figures of a run printed at exit with --stats, as "name: value unit" lines for the benchmarks.</summary>
static class RunStats
{
    public static void Print(DesktopHost host, Vorlek.Platform.Engine engine)
    {
        Console.WriteLine($"animating: {engine.WhyAnimating() ?? "no"}");
        var p = Process.GetCurrentProcess();
        // Describes the latest collection that has already happened, not the heap at this moment.
        var gc = GC.GetGCMemoryInfo();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frames-run: {host.FramesRun} frames"));
        Console.WriteLine(string.Create(inv, $"frames-drawn: {host.FramesDrawn} frames"));
        // Dividing by a double keeps the fraction: 1572864 bytes print as 1.5 MB.
        Console.WriteLine(string.Create(inv, $"rss: {p.WorkingSet64 / 1048576.0:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"rss-peak: {p.PeakWorkingSet64 / 1048576.0:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"managed-heap: {gc.HeapSizeBytes / 1048576.0:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"managed-committed: {gc.TotalCommittedBytes / 1048576.0:0.0} MB"));
        // Large objects are not compacted by default; this setting covers the next blocking full
        // collection, then resets itself, so it must come before Collect.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Console.WriteLine(string.Create(inv, $"managed-live: {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB"));
        var info = GC.GetGCMemoryInfo();
        string[] gens = { "gen0", "gen1", "gen2", "loh", "poh" };
        // Both bounds matter: one guards the runtime's array, the other the names.
        for (int g = 0; g < info.GenerationInfo.Length && g < gens.Length; g++)
            Console.WriteLine(string.Create(inv, $"managed-{gens[g]}: {info.GenerationInfo[g].SizeAfterBytes / 1048576.0:0.0} MB"));
        // Process caches its figures; without Refresh the resident size below would repeat the one
        // from before the collection. The processor time includes that collection.
        p.Refresh();
        Console.WriteLine(string.Create(inv, $"rss-after-full-collection: {p.WorkingSet64 / 1048576.0:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"threads: {p.Threads.Count} count"));
        Console.WriteLine(string.Create(inv, $"cpu: {p.TotalProcessorTime.TotalMilliseconds:0} ms"));
    }
}

/// <summary>Times of the start-up steps since the process started, printed with --stats.</summary>
sealed class StartMarks
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    /// <summary>
    /// Bridges the time before this object existed, which the stopwatch cannot see. StartTime is
    /// local time, hence Now and not UtcNow.
    /// </summary>
    readonly double _atMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    readonly List<(string, double)> _marks = new();

    /// <summary>
    /// Counts from process start: with 120 ms at creation and 35 ms on the watch, the mark is 155.
    /// </summary>
    public void Mark(string step) => _marks.Add((step, _atMain + _watch.Elapsed.TotalMilliseconds));

    public void Print()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"start-main: {_atMain:0} ms"));
        foreach (var (step, ms) in _marks) Console.WriteLine(string.Create(inv, $"start-{step.Replace(' ', '-')}: {ms:0} ms"));
    }
}
