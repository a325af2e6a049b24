using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Vorlek.Accounts.Storage;

namespace Vorlek.Accounts;

/// <summary>How an account server is set up. The defaults are those of a real deployment.</summary>
public sealed class AccountServerOptions
{
    /// <summary>Folder of the SQLite file "accounts.db"; created when missing. Unused with PostgreSQL.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>When set, accounts live in this PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Address to listen on; loopback unless asked otherwise.</summary>
    public IPAddress ListenAddress { get; set; } = IPAddress.Loopback;

    /// <summary>TCP port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// Failed sign-ins that one client address may make within <see cref="SignInWindow"/>, over all e-mails.
    /// Sized for a school of a few hundred children signing in behind one address.
    /// </summary>
    public int MaxSignInFailuresPerAddress { get; set; } = 200;

    /// <summary>Failed sign-ins from one address for one e-mail within <see cref="SignInWindow"/>; then that pair waits.</summary>
    public int MaxSignInFailuresPerAddressAndMail { get; set; } = 10;

    /// <summary>
    /// Failures for one e-mail, from anywhere, after which each address that has failed for it waits between
    /// tries: 1 s, then twice as long after each further failure, up to <see cref="MaxSignInDelay"/>.
    /// Addresses that have not failed for the e-mail are never delayed.
    /// </summary>
    public int SignInFailuresPerMailBeforeDelay { get; set; } = 5;

    public TimeSpan MaxSignInDelay { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Sliding window of the sign-in counts; a refused pair waits at most this long.</summary>
    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Registration attempts one address may make within <see cref="RegistrationWindow"/> (a classroom shares one).</summary>
    public int MaxRegistrationsPerAddress { get; set; } = 60;

    public TimeSpan RegistrationWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>PBKDF2 iterations of new hashes. Lower it only in tests; stored hashes carry their own count.</summary>
    public int PasswordHashIterations { get; set; } = 100_000;

    /// <summary>Threads that hash passwords; one per core unless set.</summary>
    public int HashingThreads { get; set; } = Environment.ProcessorCount;

    /// <summary>Clock of the rate limits.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Replaces the default console logging when set (providers are cleared first).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    internal void Validate()
    {
        if (Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(Port));
        if (MaxSignInFailuresPerAddress < 1 || MaxSignInFailuresPerAddressAndMail < 1 || SignInFailuresPerMailBeforeDelay < 1
            || MaxRegistrationsPerAddress < 1)
            throw new ArgumentOutOfRangeException(nameof(MaxSignInFailuresPerAddress), "limits must be at least 1");
        if (SignInWindow <= TimeSpan.Zero || RegistrationWindow <= TimeSpan.Zero || MaxSignInDelay < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(SignInWindow), "windows must be positive");
        if (PasswordHashIterations < 1) throw new ArgumentOutOfRangeException(nameof(PasswordHashIterations));
        if (HashingThreads < 1) throw new ArgumentOutOfRangeException(nameof(HashingThreads));
        if (string.IsNullOrWhiteSpace(PostgresConnectionString) && string.IsNullOrWhiteSpace(DataDirectory))
            throw new ArgumentException("a data directory or a PostgreSQL connection string is needed");
    }
}

/// <summary>Starts the account service inside another program (the game hosts it on loopback).</summary>
public static class AccountServer
{
    /// <summary>Creates the schema, binds the port and starts answering. Throws when the database or port cannot be had.</summary>
    public static async Task<RunningAccountServer> StartAsync(AccountServerOptions options, CancellationToken ct = default)
    {
        var app = await BuildAsync(options, hostArgs: null, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new RunningAccountServer(app, BoundAddress(app));
    }

    /// <summary>
    /// The web application. <paramref name="hostArgs"/> null: embedded, configured by the options alone.
    /// Otherwise standalone: the usual host configuration (--urls, Kestrel settings, environment) applies.
    /// </summary>
    internal static async Task<WebApplication> BuildAsync(AccountServerOptions options, string[]? hostArgs, CancellationToken ct)
    {
        options.Validate();
        WebApplicationBuilder builder;
        if (hostArgs is null)
        {
            builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Vorlek.Accounts" });
            builder.WebHost.UseKestrelCore();
            builder.Services.AddRoutingCore();
            builder.WebHost.ConfigureKestrel(k => k.Listen(options.ListenAddress, options.Port));
            // Inside the game the host program owns Ctrl+C and SIGTERM: the service must not swallow them.
            builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        }
        else
        {
            builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = "Vorlek.Accounts",
                Args = hostArgs,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseKestrelHttpsConfiguration();
            if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
                builder.WebHost.ConfigureKestrel(k => k.Listen(options.ListenAddress, options.Port));
        }

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = AccountService.MaxBody;
        });
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging is { } configure) configure(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        }

        AccountStore store = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteAccountStore(options.DataDirectory)
            : new PostgresAccountStore(options.PostgresConnectionString);

        // Made by a factory so the container disposes it with the app.
        builder.Services.AddSingleton<AccountStore>(_ => store);
        var app = builder.Build();
        app.Services.GetRequiredService<AccountStore>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vorlek.Accounts");
        var pool = new HashingPool(options.HashingThreads);
        var service = new AccountService(store, options, log, pool);
        app.Lifetime.ApplicationStopped.Register(service.FlushLogs);

        var lifetime = app.Lifetime;
        lifetime.ApplicationStopped.Register(pool.Dispose);
        lifetime.ApplicationStarted.Register(() =>
        {
            foreach (var address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses)
            {
                log.LogInformation("Account service at {Address}/app/ ({Storage})", address, store.Description);
                if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !IsLoopback(new Uri(address)))
                    log.LogWarning("Plain HTTP on {Address}: passwords cross the network in clear; serve HTTPS or put a TLS proxy in front", address);
            }
        });

        app.MapPost(AccountService.SignInPath, service.SignInAsync);
        app.MapPost(AccountService.CreatePath, service.CreateAsync);

        // The schema must exist before the first request; a database that cannot be reached stops the start.
        try
        {
            await store.InitializeAsync(log, ct);
        }
        catch
        {
            pool.Dispose();
            await app.DisposeAsync();
            throw;
        }
        return app;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private static Uri BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var first = new Uri(addresses.First());
        return new Uri(first, "/app/");
    }
}

/// <summary>A lifetime that leaves the process's signals to the program that embeds the service.</summary>
sealed class EmbeddedLifetime : Microsoft.Extensions.Hosting.IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
