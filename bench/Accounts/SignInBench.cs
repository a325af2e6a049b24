/*
 * Measures sign-in latency over real HTTP against an account server started in this process on a
 * temporary data folder. RunAsync registers the accounts one by one, OneHash gives the cost behind
 * the floor, and Burst releases one sign-in per client and returns that burst's median and 99th
 * percentile. Client i signs in as account i through Mail(i) and "clave" + i, so registration has
 * to finish before the first burst.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Vorlek.Accounts;
using static Vorlek.Bench.App.GameProcess;

namespace Vorlek.Bench.Accounts;

/// <summary>
/// A class signing in at once: 50 accounts registered, one password hash timed alone, then 50 sign-ins
/// sent together, each from its own loopback address, three times. The floor is what the machine can do at
/// best: 50 hashes shared by its cores.
/// </summary>
public static class SignInBench
{
    const int Learners = 50;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    static async Task RunAsync()
    {
        var dir = Directory.CreateTempSubdirectory("vorlek-signin-").FullName;
        try
        {
            // The server is disposed on leaving the try block, before the finally block deletes
            // the folder it keeps its data in. The raised registration limit is needed because all
            // 50 accounts are created from the one loopback address.
            await using var server = await AccountServer.StartAsync(new AccountServerOptions
            {
                DataDirectory = dir,
                MaxRegistrationsPerAddress = 1000,
                ConfigureLogging = l => l.ClearProviders(),
            });
            var baseAddress = server.BaseAddress;
            using (var client = Client(IPAddress.Loopback))
                for (int i = 0; i < Learners; i++)
                {
                    var answer = await Post(client, baseAddress, "create.php", new()
                    {
                        ["name"] = "Ana", ["lastname"] = "Quispe", ["mail"] = Mail(i), ["password"] = "clave" + i,
                        ["age"] = "8", ["sex"] = "F", ["code"] = "1A",
                    });
                    // A refused registration stops the run here, since its account's later sign-in
                    // would have nothing to match.
                    if (!answer.StartsWith("OK|", StringComparison.Ordinal)) throw new InvalidOperationException($"registration: {answer}");
                }

            double hash = OneHash();
            var clients = Enumerable.Range(0, Learners).Select(i => Client(new IPAddress(new byte[] { 127, 0, 1, (byte)(i + 2) }))).ToArray();
            await Burst(clients, baseAddress); // warm: connections, code paths
            var rounds = new List<(double P50, double P99)>();
            for (int r = 0; r < 3; r++) rounds.Add(await Burst(clients, baseAddress));
            foreach (var c in clients) c.Dispose();

            int cores = Environment.ProcessorCount;
            // With a 40 ms hash and 8 cores the floor is 50 * 40 / 8 = 250 ms.
            double floor = Learners * hash / cores;
            // Index 1 of three sorted values is the median. P50 and P99 are chosen separately, so
            // they may come from different bursts.
            var p50 = rounds.Select(x => x.P50).Order().ElementAt(1);
            var p99 = rounds.Select(x => x.P99).Order().ElementAt(1);
            Console.WriteLine($"signin-one-hash: {F(hash)} ms (PBKDF2, 100,000 iterations, alone)");
            Console.WriteLine($"signin-floor: {F(floor)} ms ({Learners} hashes on {cores} cores)");
            Console.WriteLine($"signin-p50: {F(p50)} ms (median of 3 bursts of {Learners})");
            Console.WriteLine($"signin-p99: {F(p99)} ms");
            Console.WriteLine($"signin-p50-ratio-to-floor: {F(p50 / floor, "0.00")} x");
            Console.WriteLine($"signin-p99-ratio-to-floor: {F(p99 / floor, "0.00")} x");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static string Mail(int i) => $"alumno{i}@escuela.pe";

    /// <summary>One password check as the service makes it, the median of several, timed alone.</summary>
    static double OneHash()
    {
        // The iteration count is read from default server options, which RunAsync leaves as they
        // are, so this hash costs what the server's own does.
        var hasher = new PasswordHasher<object>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = new AccountServerOptions().PasswordHashIterations,
        }));
        // The stock hasher does not use its user argument, so null will do.
        var stored = hasher.HashPassword(null!, "clave");
        var times = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            var watch = Stopwatch.StartNew();
            hasher.VerifyHashedPassword(null!, stored, "clave");
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times.Order().ElementAt(3);
    }

    static async Task<(double P50, double P99)> Burst(HttpClient[] clients, Uri baseAddress)
    {
        // Without this option SetResult could run the waiting continuations inline, one after
        // another on this thread, instead of queuing them to the pool.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToArray forces the lazy Select, so every task has started and is waiting at the gate
        // before it opens.
        var tasks = clients.Select(async (c, i) =>
        {
            await start.Task;
            // The watch starts only after the gate, so a time covers the request and any queuing
            // in the server, not the set-up.
            var watch = Stopwatch.StartNew();
            var answer = await Post(c, baseAddress, "logintesk.php", new() { ["mail"] = Mail(i), ["password"] = "clave" + i });
            if (!answer.StartsWith("OK|", StringComparison.Ordinal)) throw new InvalidOperationException($"sign-in: {answer}");
            return watch.Elapsed.TotalMilliseconds;
        }).ToArray();
        start.SetResult();
        var times = (await Task.WhenAll(tasks)).Order().ToArray();
        // For 50 sorted times P50 is index 25, and P99 is index ceil(49.5) - 1 = 49, the slowest
        // sign-in.
        return (times[times.Length / 2], times[(int)Math.Ceiling(times.Length * 0.99) - 1]);
    }

    /// <summary>
    /// The HTTP status is not looked at: callers judge the body by its "OK|" prefix.
    /// </summary>
    static async Task<string> Post(HttpClient client, Uri baseAddress, string page, Dictionary<string, string> fields)
    {
        using var response = await client.PostAsync(new Uri(baseAddress, page), new FormUrlEncodedContent(fields));
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>A client whose connections come from this local address (each learner its own).</summary>
    static HttpClient Client(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Port 0 lets the system pick a free port; only the address matters here.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream now owns the socket and closes it when disposed; the catch covers
                // failures before that handover.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch { socket.Dispose(); throw; }
        },
    });
}
