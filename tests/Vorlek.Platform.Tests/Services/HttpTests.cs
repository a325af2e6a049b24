/*
 * Runs Http against a real server on the loopback interface, and checks which network interfaces
 * count as a connection. TinyServer accepts connections in the background, reads one request from
 * each, records it in Received and then answers from its Status, Body and Location fields. Tests
 * set those fields before posting, then pump a MainThreadQueue, since a request only becomes done
 * when its completion is drained there. The server records before it answers, so once an answered
 * request is done its entry is already in Received.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

/// <summary>A one-page HTTP/1.1 server on 127.0.0.1 that answers with a fixed status and body and keeps what it received.</summary>
sealed class TinyServer : IDisposable
{
    readonly TcpListener _listener;
    /// <summary>
    /// Cancelling this ends the accept loop, pending reads and hanging answers alike.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Handlers add to this from pool threads under a lock on the list itself. Take the same lock
    /// to read it while a request may still be arriving.
    /// </summary>
    public readonly List<(string Head, string Body)> Received = new();
    public int Status = 200;
    public string Body = "";
    /// <summary>
    /// The request is recorded but gets no answer, and the connection stays open until the server
    /// is disposed or the wait is cancelled.
    /// </summary>
    public bool Hang;
    /// <summary>Sent as the Location header when set (answers to a path ending in "/next" are plain 200s).</summary>
    public string? Location;

    /// <param name="host">Loopback address to listen on: 127.0.0.2 is another host than 127.0.0.1.</param>
    public TinyServer(string host = "127.0.0.1")
    {
        // Port 0 lets the system pick a free one, so servers in parallel tests don't collide. Url
        // reads the real port back from the listener.
        _listener = new TcpListener(IPAddress.Parse(host), 0);
        _listener.Start();
        _ = Serve();
    }

    public string Url(string path) => $"http://{((IPEndPoint)_listener.LocalEndpoint).Address}:{((IPEndPoint)_listener.LocalEndpoint).Port}/app/{path}";

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging request does not keep the next connection from being
            // accepted.
            _ = Handle(client);
        }
    }

    async Task Handle(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        // headEnd stays -1 until the blank line after the headers is found; length is the body
        // size those headers announce.
        int headEnd = -1, length = 0;
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(chunk, _stop.Token);
                // The client closed before its request was complete: nothing is recorded and
                // nothing is answered.
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                var all = buffer.ToArray();
                if (headEnd < 0)
                {
                    headEnd = all.AsSpan().IndexOf("\r\n\r\n"u8);
                    if (headEnd < 0) continue;
                    var head = Encoding.ASCII.GetString(all, 0, headEnd);
                    var line = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    // A request without a Content-Length header is taken to have no body.
                    length = line == null ? 0 : int.Parse(line.Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
                // The 4 is the blank line's CR LF CR LF. With headEnd at 120 and a body of 30
                // bytes, reading goes on until 154 bytes are in, because head and body may come in
                // separate pieces.
                if (all.Length - headEnd - 4 < length) continue;
                lock (Received)
                    Received.Add((Encoding.ASCII.GetString(all, 0, headEnd), Encoding.UTF8.GetString(all, headEnd + 4, length)));
                if (Hang) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                // The request line splits into method, path and version, so index 1 is the path.
                // One that ends in "/next" gets a plain 200 whatever Status says, which gives a
                // redirect somewhere to end.
                bool final = Encoding.ASCII.GetString(all, 0, headEnd).Split(' ')[1].EndsWith("/next", StringComparison.Ordinal);
                var body = Encoding.UTF8.GetBytes(final ? "OK|next" : Body);
                var location = Location != null && !final ? $"Location: {Location}\r\n" : "";
                // Content-Length counts the encoded bytes, not characters: "ñ" is two. The charset
                // named here deliberately disagrees with the UTF-8 body.
                var answer = Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {(final ? 200 : Status)} X\r\nContent-Type: text/html; charset=ISO-8859-1\r\n{location}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(answer.Concat(body).ToArray(), _stop.Token);
                return;
            }
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public class HttpTests
{
    /// <summary>
    /// The password holds a non-ASCII letter, spaces, "&amp;" and "=", each of which would spoil
    /// the form if sent unescaped.
    /// </summary>
    static readonly KeyValuePair<string, string>[] LoginForm =
        [new("mail", "ana@escuela.pe"), new("password", "ñandú & co=1")];

    [Fact]
    public void A_form_post_sends_url_encoded_utf8_and_completes_on_a_drain_with_status_and_body()
    {
        using var server = new TinyServer { Body = "OK|Ana ñuñu" };
        var queue = new MainThreadQueue();
        using var http = new Http(queue);

        var request = http.PostForm(server.Url("logintesk.php"), LoginForm);
        // Waits until the answer is queued without draining it, so the next check sees the moment
        // between arrival and delivery.
        SpinWait.SpinUntil(() => !queue.IsEmpty, 10_000);
        Assert.False(request.IsDone); // answered, but not yet handed to the main thread
        Frames.PumpUntil(queue, () => request.IsDone);

        Assert.False(request.NetworkError);
        Assert.Equal(200, request.Status);
        Assert.True(request.Succeeded);
        Assert.Equal("OK|Ana ñuñu", request.Body); // UTF-8 whatever the declared charset
        var (head, body) = Assert.Single(server.Received);
        Assert.StartsWith("POST /app/logintesk.php HTTP/1.1", head);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", head, StringComparison.OrdinalIgnoreCase);
        // "@" becomes %40, "ñ" its two UTF-8 bytes %C3%B1, a space "+", "&" %26 and "=" %3D.
        Assert.Equal("mail=ana%40escuela.pe&password=%C3%B1and%C3%BA+%26+co%3D1", body);
    }

    [Fact]
    public void A_server_error_is_an_answer_not_a_network_error()
    {
        using var server = new TinyServer { Status = 500, Body = "Fallo interno" };
        var queue = new MainThreadQueue();
        using var http = new Http(queue);

        var request = http.PostForm(server.Url("create.php"), [new("name", "Ana")]);
        Frames.PumpUntil(queue, () => request.IsDone);

        // NetworkError is only for the case where no answer came. A 500 is not a success, but its
        // status and body still reach the caller.
        Assert.False(request.NetworkError);
        Assert.Equal(500, request.Status);
        Assert.False(request.Succeeded);
        Assert.Equal("Fallo interno", request.Body);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_and_the_form_is_not_logged()
    {
        // Binds a port and gives it up again, to get an address where nothing is listening.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var queue = new MainThreadQueue();
        var log = Frames.QuietLog();
        using var http = new Http(queue, log);

        var request = http.PostForm($"http://127.0.0.1:{port}/app/logintesk.php", LoginForm);
        Frames.PumpUntil(queue, () => request.IsDone);

        Assert.True(request.NetworkError);
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.Status);
        Assert.Null(request.Body);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // Looks for the password both as typed and as url-encoded, since an error line could quote
        // either form.
        Assert.DoesNotContain(log.Recent, l => l.Text.Contains("ñandú") || l.Text.Contains("%C3%B1"));
    }

    // The service's origin is 127.0.0.1:port; "elsewhere" is a server on 127.0.0.2 that records what reaches it.
    [Theory]
    [InlineData(307, "elsewhere", false)]
    [InlineData(308, "elsewhere", false)]
    [InlineData(302, "elsewhere", false)]
    [InlineData(307, "https", false)]
    [InlineData(303, "same", false)]
    [InlineData(307, "same", true)]
    [InlineData(308, "loop", false)]
    public void Redirects_are_followed_only_within_the_service_s_origin(int status, string to, bool followed)
    {
        using var server = new TinyServer { Status = status, Body = "moved" };
        using var elsewhere = new TinyServer("127.0.0.2");
        var origin = new Uri(server.Url(""));
        // The "https" case keeps host and port and changes only the scheme, which already makes it
        // another origin. "same" is a relative address. "/app/again" does not end in "/next", so
        // the server redirects it anew each time. A 303 is refused even within the origin: by
        // HTTP's rules it would be followed with a GET, without the form.
        server.Location = to switch
        {
            "elsewhere" => elsewhere.Url("next"),
            "https" => $"https://127.0.0.1:{origin.Port}/app/next",
            "same" => "/app/next",
            _ => "/app/again",
        };
        var queue = new MainThreadQueue();
        var log = Frames.QuietLog();
        using var http = new Http(queue, log);

        var request = http.PostForm(server.Url("logintesk.php"), LoginForm);
        Frames.PumpUntil(queue, () => request.IsDone);

        Assert.Empty(elsewhere.Received); // the password never left for another host
        Assert.False(request.NetworkError);
        Assert.Equal(followed, request.Succeeded);
        if (followed)
        {
            Assert.Equal((200, "OK|next"), (request.Status, request.Body));
            Assert.All(server.Received, r => Assert.Contains("password=", r.Body)); // 307 posts the form again
        }
        else
        {
            // A redirect that is not followed ends as an answer: it keeps its own 3xx status and
            // has an Error, while NetworkError stays false.
            Assert.Equal(status, request.Status);
            Assert.False(string.IsNullOrEmpty(request.Error));
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("redirect"));
        }
        // A loop stops after MaxRedirects requests in all, counting the first post. A followed
        // redirect makes two, the post and its repeat at "/next"; a refused one makes just the
        // first.
        Assert.Equal(to == "loop" ? Http.MaxRedirects : followed ? 2 : 1, server.Received.Count);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/app/x.php")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void An_unusable_address_is_a_network_error_on_the_next_drain(string url)
    {
        var queue = new MainThreadQueue();
        using var http = new Http(queue);
        var request = http.PostForm(url, LoginForm);
        // A bad address neither throws nor finishes the request at once. It fails through the
        // queue like other network errors, so callers have one place to handle them.
        Assert.False(request.IsDone);
        queue.Drain();
        Assert.True(request.NetworkError);
    }

    [Fact]
    public void Releasing_a_post_under_way_aborts_it_and_nothing_completes()
    {
        using var server = new TinyServer { Hang = true };
        var queue = new MainThreadQueue();
        using var http = new Http(queue);

        var request = http.PostForm(server.Url("create.php"), LoginForm);
        // Waits until the server has the whole post, so that Release hits a request really under
        // way. The lock is needed because a handler thread adds to the list.
        SpinWait.SpinUntil(() => { lock (server.Received) return server.Received.Count == 1; }, 10_000);
        request.Release();
        // Gives the aborted post time to queue a completion, if it wrongly made one, before the
        // drain.
        Thread.Sleep(100);
        queue.Drain();

        // The request never becomes done, so a caller that waits on it has to look at IsReleased
        // as well.
        Assert.False(request.IsDone);
        Assert.True(request.IsReleased);
    }

    /// <summary>
    /// A tunnel with status Unknown still counts, so the status need not be exactly Up. 169.254.x.x
    /// and fe80:: are link-local addresses, which a machine can give itself without any router, so
    /// they prove no connection.
    /// </summary>
    [Theory]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20", true)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2800:200::1", true)]
    [InlineData(NetworkInterfaceType.Tunnel, OperationalStatus.Unknown, "10.8.0.2", true)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20", false)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.3.4", false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "", false)]
    public void An_interface_counts_when_up_not_loopback_and_with_a_routable_address(
        NetworkInterfaceType type, OperationalStatus status, string address, bool counts)
    {
        // An empty string stands for an interface without addresses; IPAddress.Parse would throw
        // on it.
        var addresses = address.Length == 0 ? [] : new[] { IPAddress.Parse(address) };
        Assert.Equal(counts, Reachability.Counts(type, status, addresses));
    }
}
