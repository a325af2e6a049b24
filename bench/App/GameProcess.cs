using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vorlek.Bench.App;

/// <summary>
/// The game as learners run it (the Release build compiled ahead of time, as ./vorlek play makes it) in a
/// real window, for the benchmarks that time or weigh it from outside.
/// </summary>
static class GameProcess
{
    public static bool HasDisplay(string bench)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine($"{bench}: skipped (no display; ./vorlek bench runs it under xvfb-run)");
        return false;
    }

    static string? _exe;

    /// <summary>The published game; published here when missing.</summary>
    public static string Exe()
    {
        if (_exe != null) return _exe;
        string root = RepoRoot();
        string exe = Path.Combine(root, "out", "app", OperatingSystem.IsWindows() ? "Vorlek.App.exe" : "Vorlek.App");
        if (!File.Exists(exe))
        {
            var publish = Process.Start(new ProcessStartInfo("dotnet",
                "publish src/app -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true -o out/app -nologo -v q")
            { WorkingDirectory = root })!;
            publish.WaitForExit();
            if (publish.ExitCode != 0 || !File.Exists(exe)) throw new InvalidOperationException("could not publish the game");
        }
        return _exe = exe;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorlek.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the benchmark");
    }

    /// <summary>Starts the game with a fresh data folder and --stats; stdout is read by the caller.</summary>
    public static Process Start(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("vorlek-bench-").FullName;
        var info = new ProcessStartInfo(Exe()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", data, "--stats" }.Concat(args)) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.Exited += (_, _) => { try { Directory.Delete(data, recursive: true); } catch (IOException) { } };
        p.EnableRaisingEvents = true;
        return p;
    }

    /// <summary>Runs the game to its end and returns its "name: value unit" figures.</summary>
    public static Dictionary<string, double> Figures(Process p)
    {
        var figures = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0) continue;
            var value = line[(colon + 2)..].Split(' ')[0];
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[line[..colon]] = v;
        }
        p.WaitForExit();
        return figures;
    }

    /// <summary>Asks the game to end as a window manager would (it saves and prints its figures).</summary>
    public static void Stop(Process p)
    {
        if (OperatingSystem.IsWindows()) p.Kill();
        else if (kill(p.Id, 15) != 0) p.Kill();
    }

    [DllImport("libc")] static extern int kill(int pid, int signal);

    public static string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
}
