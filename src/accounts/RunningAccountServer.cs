namespace Vorlek.Accounts;

/// <summary>A started account server; dispose it to stop it and release its database.</summary>
public sealed class RunningAccountServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningAccountServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The service base address, e.g. http://127.0.0.1:41234/app/; pages are "logintesk.php" and "create.php" in it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Stops taking requests, lets running ones finish (up to the timeout), closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            await _app.StopAsync(ct);
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
