using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Vorlek.Platform.Services;

/// <summary>
/// A form post in flight. Completes on the main thread (inside the queue's drain) with either a
/// network error (no connection, unknown host, aborted transfer) or an HTTP status and body.
/// </summary>
public sealed class HttpRequest : MainThreadRequest
{
    internal HttpRequest(string url) : base(cancellable: true) => Url = url;

    public string Url { get; }
    /// <summary>True when no HTTP answer arrived at all (<see cref="MainThreadRequest.Error"/> says why).</summary>
    public bool NetworkError => HasFailed;
    /// <summary>The HTTP status code; 0 with a network error.</summary>
    public int Status { get; private set; }
    /// <summary>The answer's body as UTF-8 text (whatever its declared charset); null with a network error.</summary>
    public string? Body { get; private set; }
    /// <summary>
    /// An answer of the page arrived: a status below 300. A redirect that was not followed (another host
    /// or scheme) is an answer, but not the page's; <see cref="MainThreadRequest.Error"/> says why.
    /// </summary>
    public bool Succeeded => IsDone && !NetworkError && Status < 300;

    internal void Answer(int status, string body, string? error = null)
    {
        if (!TryFinish()) return;
        Status = status;
        Body = body;
        Error = error;
    }

    internal void Broken(string error) => FailWith(error);

    private protected override void DropData() => Body = null;
}

/// <summary>
/// Form posts (application/x-www-form-urlencoded, UTF-8) whose completions are delivered on the
/// main thread. No time-out of its own beyond <see cref="SafetyTimeout"/>, so a hung server cannot
/// keep a request (and its waiting routine) alive for ever. Field values are never logged.
/// Redirects (307/308) are followed only within the same scheme, host and port: the form carries a password,
/// and a service (or whoever answers in its place) must not be able to send it elsewhere, least of
/// all from https to plain http.
/// </summary>
public sealed class Http : IDisposable
{
    /// <summary>Long enough for any slow mobile link; only there so nothing waits for ever.</summary>
    public static readonly TimeSpan SafetyTimeout = TimeSpan.FromSeconds(120);
    /// <summary>Answers are short texts; more than this is refused as a network error.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;
    /// <summary>Redirects followed within the service's own origin before giving up.</summary>
    public const int MaxRedirects = 5;

    readonly MainThreadQueue _queue;
    readonly Log? _log;
    readonly HttpClient _client;
    readonly HashSet<string> _warnedPlainHosts = new(StringComparer.OrdinalIgnoreCase);

    public Http(MainThreadQueue queue, Log? log = null, HttpMessageHandler? handler = null)
    {
        _queue = queue;
        _log = log;
        handler ??= new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false, // followed by hand, origin checked on every hop
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxBodyBytes };
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _queue.Post(() => request.Broken("not an http or https address"));
            return request;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback && _warnedPlainHosts.Add(uri.Host))
            _log?.Warn($"http: posting to {uri.Host} without encryption (http://); use an https:// service address");

        // Copy now: the caller may reuse its list while the post is under way.
        var copy = fields.Select(f => new KeyValuePair<string, string>(f.Key ?? "", f.Value ?? "")).ToArray();
        _ = Send(request, uri, copy);
        return request;
    }

    async Task Send(HttpRequest request, Uri uri, KeyValuePair<string, string>[] fields)
    {
        Action done;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        timeout.CancelAfter(SafetyTimeout);
        try
        {
            var target = uri;
            for (int hop = 0; ; hop++)
            {
                using var content = new FormUrlEncodedContent(fields);
                using var message = new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
                using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token)
                    .ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                string body = TextCodec.Decode(bytes);
                if (status is < 300 or > 399 || response.Headers.Location is not { } location)
                {
                    done = () => request.Answer(status, body);
                    break;
                }
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                // 307 and 308 ask for the same post again; the others would turn it into a GET the service does not answer.
                string? refused = !SameOrigin(next, target) ? $"redirect to {Describe(next)} not followed (another host or scheme)"
                    : status is not (307 or 308) ? $"redirect {status} to {Describe(next)} not followed (it would drop the form)"
                    : hop + 1 >= MaxRedirects ? $"more than {MaxRedirects} redirects"
                    : null;
                if (refused != null)
                {
                    _log?.Warn($"http: POST {Describe(target)}: {refused}");
                    done = () => request.Answer(status, body, refused);
                    break;
                }
                target = next;
            }
        }
        catch (OperationCanceledException) when (request.Token.IsCancellationRequested)
        {
            return; // released by its owner: nobody listens
        }
        catch (OperationCanceledException)
        {
            done = Fail(request, uri, $"no answer within {SafetyTimeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            done = Fail(request, uri, Describe(e));
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the request must still end, or its routine waits for ever.
            done = Fail(request, uri, $"{e.GetType().Name}: {e.Message}");
        }
        _queue.Post(done);
    }

    Action Fail(HttpRequest request, Uri uri, string error)
    {
        _log?.Info($"http: POST {Describe(uri)} failed: {error}");
        return () => request.Broken(error);
    }

    // Address without user info, query or fragment: those may carry personal data.
    static string Describe(Uri uri) => $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}";

    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    static string Describe(HttpRequestException e) => e.InnerException is SocketException s
        ? $"{s.SocketErrorCode}: {s.Message}"
        : e.Message;

    public void Dispose() => _client.Dispose();
}

/// <summary>Whether the device has any network to reach the service through.</summary>
public interface IReachability
{
    bool HasInternet { get; }
}

/// <summary>
/// Reachability from the network interfaces: true when some interface other than loopback is up
/// and has an address that is neither loopback nor link-local. Nothing is sent anywhere: this is
/// "a network exists" (mobile data or local network), not a probe of the service.
/// </summary>
public sealed class Reachability : IReachability
{
    public static Reachability System { get; } = new();

    public bool HasInternet
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    Counts(n.NetworkInterfaceType, n.OperationalStatus,
                        n.GetIPProperties().UnicastAddresses.Select(a => a.Address)));
            }
            catch (NetworkInformationException)
            {
                // Cannot tell: let the post try and fail on its own.
                return true;
            }
        }
    }

    internal static bool Counts(NetworkInterfaceType type, OperationalStatus status, IEnumerable<IPAddress> addresses)
    {
        if (type == NetworkInterfaceType.Loopback) return false;
        // Some virtual links (tunnels, VPNs) report Unknown while they carry traffic.
        if (status != OperationalStatus.Up && status != OperationalStatus.Unknown) return false;
        return addresses.Any(a => !IPAddress.IsLoopback(a) && !a.IsIPv6LinkLocal
                                  && !(a.AddressFamily == AddressFamily.InterNetwork && a.GetAddressBytes() is [169, 254, ..]));
    }
}

/// <summary>A fixed answer, for tests and for forcing the offline path.</summary>
public sealed class FixedReachability(bool hasInternet) : IReachability
{
    public bool HasInternet { get; set; } = hasInternet;
}
