/*
 * Gives each test its own backend, log and servers. xUnit calls InitializeAsync before the test
 * and DisposeAsync after it, so Backend is null in constructors and field initialisers. Servers
 * and clients made through the helpers are recorded and cleaned up here; a test that calls
 * AccountServer.StartAsync itself must dispose of the result.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Vorlek.Accounts.Tests.Support;

namespace Vorlek.Accounts.Tests;

/// <summary>Starts real servers on 127.0.0.1, port 0, over a backend private to the test, and stops them after.</summary>
public abstract class ServerTestBase : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> _owned = [];

    protected ITestBackend Backend { get; private set; } = null!;
    protected CapturedLog Log { get; } = new();

    protected virtual ITestBackend CreateBackend() => new SqliteBackend();

    public async Task InitializeAsync()
    {
        Backend = CreateBackend();
        await Backend.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // Newest first, so that clients go before the server they use, and the backend last,
        // because running servers still need its data.
        foreach (var owned in Enumerable.Reverse(_owned)) await owned.DisposeAsync();
        await Backend.DisposeAsync();
    }

    /// <summary>Options for tests: limits out of the way, cheap hashes, logs captured.</summary>
    protected AccountServerOptions TestOptions(Action<AccountServerOptions>? tweak = null)
    {
        var options = new AccountServerOptions
        {
            MaxSignInFailuresPerAddress = 1000,
            MaxSignInFailuresPerAddressAndMail = 1000,
            SignInFailuresPerMailBeforeDelay = 1000,
            MaxRegistrationsPerAddress = 1000,
            PasswordHashIterations = 1000,
            ConfigureLogging = logging => logging.AddProvider(Log),
        };
        Backend.Apply(options);
        // Runs last, so a test can override both the limits above and the database chosen by the
        // backend.
        tweak?.Invoke(options);
        return options;
    }

    protected async Task<RunningAccountServer> StartServerAsync(Action<AccountServerOptions>? tweak = null)
    {
        var server = await AccountServer.StartAsync(TestOptions(tweak));
        _owned.Add(server);
        return server;
    }

    protected async Task<ServiceClient> StartAsync(Action<AccountServerOptions>? tweak = null) =>
        Client(await StartServerAsync(tweak));

    /// <summary>
    /// With from left null the client is not tied to a particular source address; the rate limit
    /// tests pass one to appear as another caller.
    /// </summary>
    protected ServiceClient Client(RunningAccountServer server, IPAddress? from = null)
    {
        var client = new ServiceClient(server.BaseAddress, from);
        _owned.Add(new Disposer(client.Dispose));
        return client;
    }

    /// <summary>
    /// Lets the synchronous Dispose of a client share one list, and so one order, with the servers.
    /// </summary>
    private sealed class Disposer(Action dispose) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() { dispose(); return ValueTask.CompletedTask; }
    }
}
