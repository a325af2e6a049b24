using System.Diagnostics;
using static Vorlek.Bench.App.GameProcess;

namespace Vorlek.Bench.App;

/// <summary>The game in a real window: CPU idle and animating, memory after some frames, time to the first frame.</summary>
public static class WindowBenches
{
    /// <summary>CPU of the start menu over 10 s in % of one core, nothing moving, beside the same window drawing every frame.</summary>
    public static void Idle()
    {
        if (!HasDisplay("idle")) return;
        var (idle, idleFigures) = CpuOver(10, "--scene", "Menu");
        var (busy, busyFigures) = CpuOver(10, "--scene", "Menu", "--always-draw");
        Console.WriteLine($"idle-cpu: {F(idle)} % of one core (start menu, nothing moves, 10 s)");
        Console.WriteLine($"idle-frames-drawn: {idleFigures.GetValueOrDefault("frames-drawn")} frames ({idleFigures.GetValueOrDefault("frames-run")} run)");
        Console.WriteLine($"animating-cpu: {F(busy)} % of one core (the same window drawing every frame)");
        Console.WriteLine($"animating-frames-drawn: {busyFigures.GetValueOrDefault("frames-drawn")} frames");
        Console.WriteLine($"idle-ratio-to-animating: {F(idle / busy, "0.000")} x");
    }

    static (double Cpu, Dictionary<string, double> Figures) CpuOver(int seconds, params string[] args)
    {
        var p = Start(args);
        // Settled: the menu is built, its first frames drawn, the account service up.
        while (p.StandardOutput.ReadLine() is { } line && line != "first-frame") { }
        Thread.Sleep(3000);
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        p.Refresh();
        double cpu = (p.TotalProcessorTime - cpu0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds * 100;
        Stop(p);
        return (cpu, Figures(p));
    }

    /// <summary>Resident memory, managed heap and threads after N frames of the menu and of Abril.</summary>
    public static void Memory()
    {
        if (!HasDisplay("memory")) return;
        foreach (var scene in new[] { "Menu", "Abril" })
        {
            var f = Figures(Start("--scene", scene, "--frames", "600"));
            string s = scene.ToLowerInvariant();
            Console.WriteLine($"memory-{s}-rss: {F(f.GetValueOrDefault("rss"))} MB after 600 frames");
            Console.WriteLine($"memory-{s}-managed-heap: {F(f.GetValueOrDefault("managed-heap"))} MB");
            Console.WriteLine($"memory-{s}-threads: {f.GetValueOrDefault("threads")} count");
        }
    }

    /// <summary>Time from starting the program to its first frame on screen, seven starts.</summary>
    public static void Startup()
    {
        if (!HasDisplay("startup")) return;
        Figures(Start("--frames", "2")); // the files in the page cache, as on a second start
        var times = new List<double>();
        Dictionary<string, double>? marks = null;
        for (int i = 0; i < 7; i++)
        {
            var watch = Stopwatch.StartNew();
            var p = Start("--frames", "5");
            while (p.StandardOutput.ReadLine() is { } line && line != "first-frame") { }
            times.Add(watch.Elapsed.TotalMilliseconds);
            var f = Figures(p);
            if (i == 3) marks = f;
        }
        times.Sort();
        Console.WriteLine($"startup-first-frame: {F(times[3], "0")} ms (median of 7; fastest {F(times[0], "0")}, slowest {F(times[^1], "0")})");
        if (marks != null)
            foreach (var (name, v) in marks.Where(m => m.Key.StartsWith("start-", StringComparison.Ordinal)))
                Console.WriteLine($"startup-{name[6..]}: {F(v, "0")} ms after the process started (one run, as the game saw it)");
    }
}
