using System.Diagnostics;
using System.Globalization;

namespace Vorlek.Bench;

/// <summary>Timing shared by the benchmarks.</summary>
static class BenchTiming
{
    /// <summary>Milliseconds per step after a warm-up; <paramref name="change"/> runs before every step.</summary>
    public static double MsPerStep(int warmup, int steps, Action step, Action? change = null)
    {
        for (int i = 0; i < warmup; i++) { change?.Invoke(); step(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) { change?.Invoke(); step(); }
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    /// <summary>Like <see cref="MsPerStep"/>, with the bytes this thread allocated per step.</summary>
    public static (double Ms, double Bytes) MsAndBytesPerStep(int warmup, int steps, Action step, Action? change = null)
    {
        for (int i = 0; i < warmup; i++) { change?.Invoke(); step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) { change?.Invoke(); step(); }
        double ms = sw.Elapsed.TotalMilliseconds / steps;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps);
    }

    public static string Bytes(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    public static string Ms(double v) => v.ToString("0.0000", CultureInfo.InvariantCulture);
}
