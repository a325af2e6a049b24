using System.Diagnostics;
using System.Reflection;

namespace Vorlek.Desktop.Tests;

/// <summary>
/// Runs a test's raylib part in a process of its own that opens raylib's window once and ends with it, as the
/// game does. Closing raylib's window unloads the graphics driver, and driver code called after that (by a
/// thread that had drawn, say) jumps into unmapped memory: in the test process, where window after window
/// was opened and closed, that crashed the whole test run now and then. Here no window is ever opened in the
/// test process. The part is a static method of this assembly; its assertions run in the child, and a
/// failure comes back with the child's error output.
/// </summary>
static class WindowProcess
{
    const string Flag = "--window-part";

    public static void Run(Action part) => Start(part.Method, []);

    public static void Run(Action<string> part, string arg) => Start(part.Method, [arg]);

    static void Start(MethodInfo part, string[] args)
    {
        var type = part.DeclaringType;
        if (!part.IsStatic || type == null || type.Assembly != typeof(WindowProcess).Assembly)
            throw new ArgumentException($"{part.Name}: a window part is a static method of the test assembly (not a lambda)");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])[typeof(WindowProcess).Assembly.Location, Flag, type.FullName!, part.Name, .. args])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{type.Name}.{part.Name} did not end in its window process");
        }
        p.WaitForExit(); // the output is read to its end
        Assert.True(p.ExitCode == 0, $"{type.Name}.{part.Name} in its window process (exit {p.ExitCode}):\n{stderr.Result}{stdout.Result}");
    }

    /// <summary>The window process: runs the part named on its command line on its main thread.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: {Flag} TYPE METHOD [ARG] (the test runner starts this)");
            return 2;
        }
        var type = typeof(WindowProcess).Assembly.GetType(args[1], throwOnError: true)!;
        var part = type.GetMethod(args[2], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(args[1], args[2]);
        try
        {
            part.Invoke(null, args[3..]);
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }
}
