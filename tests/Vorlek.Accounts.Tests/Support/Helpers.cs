/*
 * Supplies the tools for driving the account service over HTTP and watching it: a clock moved by
 * hand, a log kept in memory and a form-posting client. RegisterAsync and SignInAsync build form
 * fields and go through PostAsync to SendAsync, which turns each response into an Answer. Error
 * statuses come back in the Answer instead of throwing, so tests can assert on refusals.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Vorlek.Accounts.Tests.Support;

/// <summary>
/// Time stands still until Advance is called, so expiry can be tested without waiting. Only
/// GetUtcNow is replaced; timers and timestamps taken from this provider still follow the real
/// clock.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>Keeps every log line (with exceptions) so tests can look for secrets in them.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because the service may log from several threads at once. Dispose leaves
    /// it alone, so lines can be read after the host has stopped.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();
    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        /// <summary>
        /// The exception is appended in full, with inner exceptions and stack trace, so a secret
        /// inside an exception message is found too.
        /// </summary>
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            owner.Lines.Enqueue($"{level} {category}: {format(state, e)} {e}");
    }
}

public sealed record Answer(HttpStatusCode Status, string Body, string? ContentType);

/// <summary>Posts forms the way the game does: base address + page + ".php", URL-encoded.</summary>
public sealed class ServiceClient : IDisposable
{
    private readonly HttpClient _http;
    public Uri BaseAddress { get; }

    /// <summary>A client of the service at <paramref name="baseAddress"/>, from the loopback address <paramref name="from"/> to act as another client.</summary>
    public ServiceClient(Uri baseAddress, IPAddress? from = null)
    {
        BaseAddress = baseAddress;
        var handler = new SocketsHttpHandler();
        if (from is not null)
            handler.ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            };
        _http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public Task<Answer> PostAsync(string page, params (string Key, string Value)[] fields) =>
        SendAsync(page, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));

    public async Task<Answer> SendAsync(string page, HttpContent? content, HttpMethod? method = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Post, new Uri(BaseAddress, page + ".php")) { Content = content };
        using var response = await _http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        return new Answer(response.StatusCode, Encoding.UTF8.GetString(bytes), response.Content.Headers.ContentType?.ToString());
    }

    /// <summary>
    /// A complete registration form; tests vary the mail, password and name and leave the other
    /// fields fixed.
    /// </summary>
    public static (string, string)[] Learner(string mail, string password = "clave123", string name = "Ana") =>
    [
        ("name", name), ("lastname", "Quispe"), ("mail", mail), ("password", password),
        ("age", "9"), ("sex", "Mujer"), ("code", "AULA-3"),
    ];

    public Task<Answer> RegisterAsync(string mail, string password = "clave123", string name = "Ana") =>
        PostAsync("create", Learner(mail, password, name));

    public Task<Answer> SignInAsync(string mail, string password) =>
        PostAsync("logintesk", ("mail", mail), ("password", password));

    public void Dispose() => _http.Dispose();
}
