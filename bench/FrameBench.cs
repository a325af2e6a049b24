/*
 * Compares the cost of HeadlessHost.Step on an empty host with its cost after a large node tree is
 * built. Measure makes a new host for each case and passes its step to BenchTiming, which runs 120
 * unmeasured frames before the 2,000 it times.
 */
using System.Collections;
using Vorlek.Platform;

namespace Vorlek.Bench;

/// <summary>Headless cost of a frame with 10,000 nodes: 1,000 per-frame steps, 200 routines, 200 tweens.</summary>
public static class FrameBench
{
    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += DeltaTime;
    }

    sealed class Idle : Behaviour { }

    public static void Run()
    {
        var (empty, emptyBytes) = Measure(loaded: false);
        var (loaded, loadedBytes) = Measure(loaded: true);
        Console.WriteLine($"frame_empty: {empty:F4} ms");
        Console.WriteLine($"frame_10000_nodes: {loaded:F4} ms");
        Console.WriteLine($"frame_ratio_to_empty: {loaded / empty:F1} x");
        Console.WriteLine($"frame_empty_allocated: {BenchTiming.Bytes(emptyBytes)} bytes per frame");
        Console.WriteLine($"frame_10000_nodes_allocated: {BenchTiming.Bytes(loadedBytes)} bytes per frame");
    }

    static (double Ms, double Bytes) Measure(bool loaded)
    {
        var host = new HeadlessHost();
        if (loaded)
        {
            var root = new Node("root", ui: true);
            for (int i = 0; i < 10_000; i++)
            {
                // The first 100 nodes hang from the root; each later one goes under child i % 100,
                // which exists by then and ends with 99 children.
                var parent = i < 100 ? root : root.GetChild(i % 100);
                var n = new Node("n" + i, parent);
                // i % 50 == 1 already implies i % 10 == 1, so 10,000 / 50 = 200 nodes start a
                // routine.
                if (i % 10 == 0) n.Add<Spinner>();
                else if (i % 10 == 1 && i % 50 == 1) n.Add<Idle>().StartRoutine(Loop());
                if (i % 50 == 2) n.Rect!.TweenAnchoredX(1000, 1e6f).SetEase(Ease.Linear);
            }
        }
        return BenchTiming.MsAndBytesPerStep(120, 2000, () => host.Step());
    }

    static IEnumerator Loop()
    {
        // Never ends, so the routines stay alive through warm-up and measurement.
        while (true)
        {
            yield return null;
            yield return Wait.Seconds(0.05f);
        }
    }
}
