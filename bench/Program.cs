/*
 * Runs the benchmark named by the first argument, or all of them in table order when there is
 * none. The engine options are set before any benchmark can create a host. The exit code is 0
 * after a completed run and 2 for an unknown name.
 */
using Vorlek.Bench;

// The benchmarks' engines are the game's: its font, text endings and content read-ahead.
Vorlek.Platform.HeadlessHost.DefaultOptions = Vorlek.GamePlatform.Options;

// Keys match in any letter case. Only "theater" reads a second argument, and it gets null when
// that is absent.
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["text"] = Vorlek.Bench.Text.TextBench.Run,
    ["audio"] = Vorlek.Bench.Audio.AudioLoadBench.Run,
    ["layout"] = Vorlek.Bench.LayoutBench.Run,
    ["load"] = Vorlek.Bench.Load.LoadBench.Run,
    ["ui"] = Vorlek.Bench.UiBench.Run,
    ["world2d"] = Vorlek.Bench.World2DBench.Run,
    ["idle"] = Vorlek.Bench.App.WindowBenches.Idle,
    ["memory"] = Vorlek.Bench.App.WindowBenches.Memory,
    ["startup"] = Vorlek.Bench.App.WindowBenches.Startup,
    ["signin"] = Vorlek.Bench.Accounts.SignInBench.Run,
    ["theater"] = () => Vorlek.Bench.Theater.TheaterBench.Run(args.Length > 1 ? args[1] : null),
};
// Every figure depends on the machine: say which.
Console.WriteLine($"cores: {Environment.ProcessorCount} count");
string which = args.Length > 0 ? args[0] : "all";
if (which == "all")
{
    foreach (var (name, run) in benches) { Console.WriteLine($"# {name}"); run(); }
    return 0;
}
if (!benches.TryGetValue(which, out var bench))
{
    // Goes to stderr, so stdout carries only figures and headings.
    Console.Error.WriteLine($"unknown benchmark '{which}'; known: {string.Join(", ", benches.Keys)}, all");
    return 2;
}
bench();
return 0;
