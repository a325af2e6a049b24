using Microsoft.Extensions.Logging;
using Vorlek.Accounts;

namespace Vorlek.App;

/// <summary>The account service the game hosts on loopback, with SQLite in its data folder, while a form needs it.</summary>
sealed class HostedAccounts(string dataDirectory) : IAccountServiceHost
{
    RunningAccountServer? _running;

    public string Start()
    {
        _running ??= AccountServer.StartAsync(new AccountServerOptions
        {
            DataDirectory = dataDirectory,
            ConfigureLogging = l => l.ClearProviders(),
        }).GetAwaiter().GetResult();
        return _running.BaseAddress.ToString();
    }

    public void Stop()
    {
        var running = _running;
        _running = null;
        running?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
