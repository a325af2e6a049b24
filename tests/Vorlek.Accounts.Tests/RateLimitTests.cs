using System.Net;
using Vorlek.Accounts.Tests.Support;

namespace Vorlek.Accounts.Tests;

/// <summary>Sign-in and registration limits (kept in memory, so SQLite is enough).</summary>
public sealed class RateLimitTests : ServerTestBase
{
    private const string TooMany = "NO|Demasiados intentos, espere unos minutos";
    private const string Wrong = "NO|Correo o contraseña incorrectos";
    private readonly ManualClock _clock = new();

    private Task<RunningAccountServer> Start(int perAddress, int perMail) => StartServerAsync(o =>
    {
        o.MaxSignInFailuresPerAddress = perAddress;
        o.MaxSignInFailuresPerMail = perMail;
        o.SignInWindow = TimeSpan.FromMinutes(5);
        o.TimeProvider = _clock;
    });

    [Fact]
    public async Task Failures_on_one_e_mail_lock_it_for_everyone_until_the_window_passes()
    {
        var server = await Start(perAddress: 100, perMail: 3);
        var client = Client(server);
        var other = Client(server, IPAddress.Parse("127.0.0.2"));
        await client.RegisterAsync("ana@example.com");
        await client.RegisterAsync("bea@example.com", name: "Bea");

        for (var i = 0; i < 3; i++) Assert.Equal(Wrong, (await client.SignInAsync("ana@example.com", "nope" + i)).Body);

        var refused = await client.SignInAsync("ana@example.com", "clave123");
        Assert.Equal((HttpStatusCode.OK, TooMany), (refused.Status, refused.Body)); // even the right password
        Assert.Equal(TooMany, (await other.SignInAsync("ANA@example.com", "clave123")).Body); // from elsewhere, any case
        Assert.Equal("OK|Bea", (await client.SignInAsync("bea@example.com", "clave123")).Body);

        _clock.Advance(TimeSpan.FromMinutes(4));
        Assert.Equal(TooMany, (await client.SignInAsync("ana@example.com", "clave123")).Body);
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
    }

    [Fact]
    public async Task Failures_from_one_address_lock_that_address_only()
    {
        var server = await Start(perAddress: 3, perMail: 100);
        var client = Client(server);
        await client.RegisterAsync("ana@example.com");

        foreach (var mail in new[] { "x1@example.com", "x2@example.com", "not-an-address" })
            Assert.Equal(Wrong, (await client.SignInAsync(mail, "whatever")).Body);

        Assert.Equal(TooMany, (await client.SignInAsync("ana@example.com", "clave123")).Body);
        Assert.Equal("OK|Ana", (await Client(server, IPAddress.Parse("127.0.0.2")).SignInAsync("ana@example.com", "clave123")).Body);
    }

    [Fact]
    public async Task A_successful_sign_in_clears_the_count_of_its_e_mail()
    {
        var client = Client(await Start(perAddress: 100, perMail: 3));
        await client.RegisterAsync("ana@example.com");

        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 2; i++) Assert.Equal(Wrong, (await client.SignInAsync("ana@example.com", "nope")).Body);
            Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
        }
    }

    [Fact]
    public async Task Successful_sign_ins_do_not_count_against_the_address()
    {
        var client = Client(await Start(perAddress: 3, perMail: 100));
        await client.RegisterAsync("ana@example.com");

        for (var i = 0; i < 2; i++) Assert.Equal(Wrong, (await client.SignInAsync("x@example.com", "nope")).Body);
        for (var i = 0; i < 5; i++) Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
        Assert.Equal(Wrong, (await client.SignInAsync("x@example.com", "nope")).Body); // the third failure
        Assert.Equal(TooMany, (await client.SignInAsync("ana@example.com", "clave123")).Body); // a success does not clear the address
    }

    [Fact]
    public async Task Parallel_failures_cannot_slip_past_the_limit()
    {
        var server = await Start(perAddress: 100, perMail: 3);
        var client = Client(server);
        await client.RegisterAsync("ana@example.com");

        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => client.SignInAsync("ana@example.com", "nope" + i)));

        Assert.Equal(3, answers.Count(a => a.Body == Wrong));
        Assert.Equal(9, answers.Count(a => a.Body == TooMany));
    }

    [Fact]
    public async Task Registrations_from_one_address_are_limited_too()
    {
        var server = await StartServerAsync(o =>
        {
            o.MaxRegistrationsPerAddress = 2;
            o.RegistrationWindow = TimeSpan.FromMinutes(10);
            o.TimeProvider = _clock;
        });
        var client = Client(server);
        Assert.Equal("OK|Cuenta creada", (await client.RegisterAsync("ana@example.com")).Body);
        Assert.Equal("NO|El correo ya está registrado", (await client.RegisterAsync("ana@example.com")).Body);
        Assert.Equal(TooMany, (await client.RegisterAsync("bea@example.com")).Body);
        Assert.Equal("OK|Cuenta creada", (await Client(server, IPAddress.Parse("127.0.0.2")).RegisterAsync("bea@example.com")).Body);
        _clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("OK|Cuenta creada", (await client.RegisterAsync("cai@example.com")).Body);
    }
}
