/*
 * Exercises the HTTP surface around the two form pages: which requests are refused and with what
 * status, and how servers start, bind, stop and fail to start. Most tests run an embedded server
 * from ServerTestBase and talk to it through a ServiceClient. The last one launches the program as
 * a separate process, learns its address from the console output and checks that accounts land in
 * the given folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Vorlek.Accounts.Tests.Support;

namespace Vorlek.Accounts.Tests;

/// <summary>What is not a form post of the two pages, and the server's own life.</summary>
public sealed class HttpContractTests : ServerTestBase
{
    /// <summary>
    /// The first string of a row selects the request body in the test's switch. GET has no arm
    /// there and falls to the default, a null body, so a new row needs an arm unless it sends
    /// nothing.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Malformed => new()
    {
        { "json body", "logintesk", HttpStatusCode.UnsupportedMediaType },
        { "no content type", "create", HttpStatusCode.UnsupportedMediaType },
        { "multipart form", "logintesk", HttpStatusCode.UnsupportedMediaType },
        { "field sent twice", "logintesk", HttpStatusCode.BadRequest },
        { "NUL in a field", "create", HttpStatusCode.BadRequest },
        { "body too large", "create", HttpStatusCode.RequestEntityTooLarge },
        { "GET", "logintesk", HttpStatusCode.MethodNotAllowed },
        { "other page", "delete", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Requests_that_are_no_form_post_get_an_error_status(string what, string page, HttpStatusCode status)
    {
        var client = await StartAsync();
        HttpContent? content = what switch
        {
            "json body" => new StringContent("{\"mail\":\"a@b.co\",\"password\":\"x\"}", Encoding.UTF8, "application/json"),
            "no content type" => new ByteArrayContent("name=a"u8.ToArray()),
            "multipart form" => new MultipartFormDataContent { { new StringContent("a@b.co"), "mail" }, { new StringContent("x"), "password" } },
            "field sent twice" => Form("mail=a%40b.co&mail=c%40d.co&password=x"),
            "NUL in a field" => Form("name=a%00b&lastname=q&mail=a%40b.co&password=xxxx&age=9&sex=M&code=c"),
            "body too large" => Form("name=" + new string('a', 20_000)),
            "other page" => Form("mail=a%40b.co"),
            _ => null,
        };
        var answer = await client.SendAsync(page, content, what == "GET" ? HttpMethod.Get : HttpMethod.Post);

        Assert.Equal(status, answer.Status);
        // Only 415 and 400 must also carry the NO| answer that clients parse; for 404, 405 and 413
        // the status alone is checked.
        if (status is HttpStatusCode.UnsupportedMediaType or HttpStatusCode.BadRequest)
            Assert.StartsWith("NO|", answer.Body);
    }

    /// <summary>
    /// Sends the text as given, without escaping, so that a caller can spell out %00 or repeat a
    /// field. The content type carries no charset.
    /// </summary>
    private static ByteArrayContent Form(string body)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return content;
    }

    [Fact]
    public async Task A_charset_in_the_content_type_is_accepted()
    {
        var client = await StartAsync();
        // StringContent adds charset=utf-8 to the media type. The answer about wrong credentials
        // shows that the form was read, since a refused type would give 415.
        var content = new StringContent("mail=a%40b.co&password=x", Encoding.UTF8, "application/x-www-form-urlencoded");
        Assert.Equal("NO|Correo o contraseña incorrectos", (await client.SendAsync("logintesk", content)).Body);
    }

    [Fact]
    public async Task Embedded_servers_bind_free_loopback_ports_and_release_them_when_disposed()
    {
        await using var otherData = new SqliteBackend();
        var a = await StartServerAsync();
        // The tweak runs after the base backend's Apply, so b is pointed at its own data rather
        // than at a's.
        var b = await StartServerAsync(otherData.Apply);
        foreach (var server in new[] { a, b })
        {
            Assert.Equal("http", server.BaseAddress.Scheme);
            Assert.Equal("127.0.0.1", server.BaseAddress.Host);
            Assert.NotEqual(0, server.BaseAddress.Port);
            Assert.Equal("/app/", server.BaseAddress.AbsolutePath);
        }
        Assert.NotEqual(a.BaseAddress.Port, b.BaseAddress.Port);

        using var client = new ServiceClient(a.BaseAddress);
        Assert.Equal("NO|Complete los campos", (await client.SignInAsync("", "")).Body);
        await a.DisposeAsync();
        // The same client got an answer just before, so a connection failure now shows that the
        // port was released.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.SignInAsync("", ""));
        // Stops b before the method ends and otherData is disposed. The base class disposes both
        // servers once more afterwards, so a second DisposeAsync has to be tolerated.
        await b.DisposeAsync();
    }

    [Fact]
    public async Task An_unreachable_database_fails_the_start_without_revealing_its_password()
    {
        // Nothing is expected to listen on port 1, and Timeout=3 keeps the connection attempt
        // short.
        var options = TestOptions(o => o.PostgresConnectionString = "Host=127.0.0.1;Port=1;Username=u;Password=Pw-Secret-9;Database=d;Timeout=3");
        var e = await Assert.ThrowsAnyAsync<Exception>(() => AccountServer.StartAsync(options));
        // ToString also prints inner exceptions, so a password deeper in the chain is caught as
        // well.
        Assert.DoesNotContain("Pw-Secret-9", e.ToString());
    }

    [Fact]
    public async Task The_standalone_program_serves_the_folder_it_is_given()
    {
        var data = Path.Combine(Path.GetTempPath(), "vorlek-accounts-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, which is why the address must be read back
        // from the redirected output.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vorlek.Accounts.dll"), "--urls", "http://127.0.0.1:0", "--data", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var address = await ReadAddressAsync(process, TimeSpan.FromSeconds(30));
            using var client = new ServiceClient(address);
            Assert.Equal("OK|Cuenta creada", (await client.RegisterAsync("ana@example.com")).Body);
            Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
            Assert.True(File.Exists(Path.Combine(data, "accounts.db")));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Waiting for the exit lets the process's files close before the folder is deleted. An
            // IOException from the deletion, which includes a missing folder, is ignored so that
            // it cannot replace the test's own result.
            await process.WaitForExitAsync();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static async Task<Uri> ReadAddressAsync(Process process, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        var seen = new StringBuilder();
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            seen.AppendLine(line);
            var match = Regex.Match(line, @"Account service at (http://127\.0\.0\.1:\d+/app/)");
            if (match.Success) return new Uri(match.Groups[1].Value);
        }
        throw new Xunit.Sdk.XunitException("no address printed:\n" + seen + await process.StandardError.ReadToEndAsync());
    }
}
