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

    public static string Ms(double v) => v.ToString("0.0000", CultureInfo.InvariantCulture);
}
