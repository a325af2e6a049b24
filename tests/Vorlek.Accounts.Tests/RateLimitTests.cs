/*
 * Proves the limits on sign-in and registration by driving a real server over HTTP from two
 * loopback addresses. Sign-in failures are counted per address, per address and e-mail together,
 * and per e-mail, where they bring a growing delay instead of a fixed stop. Each test lowers the
 * limit it studies and leaves the others at 1000, so a refusal can be traced to one rule. Time
 * moves only when a test advances the manual clock, which makes windows and delays exact. The
 * tests sit in an abstract class and run once per database through the two subclasses at the end.
 */
using System.Net;
using Vorlek.Accounts.Tests.Support;

namespace Vorlek.Accounts.Tests;

/// <summary>Sign-in and registration limits: a stranger slows only himself, a classroom behind one address signs in.</summary>
public abstract class RateLimitTests : ServerTestBase
{
    private const string TooMany = "NO|Demasiados intentos, espere unos minutos";
    private const string Wrong = "NO|Correo o contraseña incorrectos";
    /// <summary>
    /// A second loopback address, so that one machine can play two callers that the server counts
    /// apart; the default client shows up as 127.0.0.1.
    /// </summary>
    private static readonly IPAddress Stranger = IPAddress.Parse("127.0.0.2");
    /// <summary>
    /// xUnit creates a new instance for each test, so no test inherits another's advanced time.
    /// </summary>
    private readonly ManualClock _clock = new();

    /// <summary>
    /// Starts a server on the manual clock with a five-minute failure window. The defaults of 1000
    /// are more than any test reaches, so only the limits passed in take effect.
    /// </summary>
    private Task<RunningAccountServer> Start(int perAddress = 1000, int perPair = 1000, int freePerMail = 1000, int maxDelaySeconds = 60) =>
        StartServerAsync(o =>
    {
        o.MaxSignInFailuresPerAddress = perAddress;
        o.MaxSignInFailuresPerAddressAndMail = perPair;
        o.SignInFailuresPerMailBeforeDelay = freePerMail;
        o.MaxSignInDelay = TimeSpan.FromSeconds(maxDelaySeconds);
        o.SignInWindow = TimeSpan.FromMinutes(5);
        o.TimeProvider = _clock;
    });

    [BackendFact]
    public async Task A_stranger_s_wrong_passwords_never_lock_the_owner_out()
    {
        var server = await Start(perPair: 10, freePerMail: 5);
        var owner = Client(server);
        var stranger = Client(server, Stranger);
        await owner.RegisterAsync("ana@example.com");

        for (var round = 0; round < 3; round++) // the attack goes on, window after window
        {
            var answers = new List<string>();
            // The capitals matter: the lower-case attempt below is refused as well, so both
            // spellings must share one count.
            for (var i = 0; i < 40; i++) answers.Add((await stranger.SignInAsync("ANA@example.com", "guess" + i)).Body);
            // An upper bound, not an exact count: the clock stands still, so the delay that starts
            // after five failures can cut the guesses off before the pair limit of 10.
            Assert.True(answers.Count(a => a == Wrong) <= 10, string.Join(", ", answers));
            Assert.Equal(TooMany, answers[^1]);
            Assert.Equal(TooMany, (await stranger.SignInAsync("ana@example.com", "clave123")).Body); // refused unchecked, even when right

            Assert.Equal("OK|Ana", (await owner.SignInAsync("ana@example.com", "clave123")).Body);
            // A full window passes, so the stranger's old failures expire and the next round
            // starts afresh.
            _clock.Advance(TimeSpan.FromMinutes(5));
        }
    }

    [BackendFact]
    public async Task An_address_that_failed_for_an_e_mail_waits_longer_after_each_further_failure()
    {
        var server = await Start(freePerMail: 2, maxDelaySeconds: 10);
        var owner = Client(server);
        var stranger = Client(server, Stranger);
        await owner.RegisterAsync("ana@example.com");
        for (var i = 0; i < 2; i++) Assert.Equal(Wrong, (await stranger.SignInAsync("ana@example.com", "nope")).Body);

        // The two free failures are used up, so the second already costs 1 s and each further one
        // doubles the wait. The refused try 1 ms early must not count or restart the wait, or the
        // try 1 ms later would be refused too.
        foreach (var wait in new[] { 1, 2, 4, 8 })
        {
            _clock.Advance(TimeSpan.FromSeconds(wait) - TimeSpan.FromMilliseconds(1));
            Assert.Equal(TooMany, (await stranger.SignInAsync("ana@example.com", "nope")).Body);
            _clock.Advance(TimeSpan.FromMilliseconds(1));
            Assert.Equal(Wrong, (await stranger.SignInAsync("ana@example.com", "nope")).Body);
        }
        Assert.Equal("OK|Ana", (await owner.SignInAsync("ana@example.com", "clave123")).Body); // a clean address is not delayed

        // The owner's own typo makes the owner's address wait too (32 s by now), but never beyond the longest delay.
        Assert.Equal(Wrong, (await owner.SignInAsync("ana@example.com", "typo")).Body);
        // The stranger failed six times and the typo is the seventh: 1 s doubled five times is 32
        // s, cut to the limit of 10. So 9 s is too early and 10 s is enough. It also shows that
        // the owner's success just before did not clear the e-mail's count.
        _clock.Advance(TimeSpan.FromSeconds(9));
        Assert.Equal(TooMany, (await owner.SignInAsync("ana@example.com", "clave123")).Body);
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("OK|Ana", (await owner.SignInAsync("ana@example.com", "clave123")).Body);
    }

    [BackendFact]
    public async Task A_classroom_behind_one_address_signs_in_at_once_and_typos_block_only_their_typist()
    {
        // Uses the shipped defaults for these three limits, so changing them to values that would
        // hurt a classroom breaks this test. Registrations keep the test limit of 1000, which lets
        // all 50 through.
        var real = new AccountServerOptions();
        var server = await Start(real.MaxSignInFailuresPerAddress, real.MaxSignInFailuresPerAddressAndMail, real.SignInFailuresPerMailBeforeDelay);
        var room = Client(server);
        var mails = Enumerable.Range(0, 50).Select(i => $"nino{i}@escuela.pe").ToArray();
        foreach (var mail in mails) Assert.Equal("OK|Cuenta creada", (await room.RegisterAsync(mail, name: "N")).Body);

        // Twelve typos must exhaust what this address may try for the first e-mail, yet stay below
        // the limit for the address as a whole, or the other 49 pupils would be refused too.
        for (var i = 0; i < 12; i++) await room.SignInAsync(mails[0], "typo" + i);
        Assert.Equal(TooMany, (await room.SignInAsync(mails[0], "clave123")).Body);

        var answers = await Task.WhenAll(mails.Skip(1).Select(m => room.SignInAsync(m, "clave123")));
        Assert.All(answers, a => Assert.Equal("OK|N", a.Body));
        // Fifty correct sign-ins to one account at the same moment: attempts still being checked
        // must not be taken for failures.
        var sameAccount = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => room.SignInAsync(mails[1], "clave123")));
        Assert.All(sameAccount, a => Assert.Equal("OK|N", a.Body));

        _clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("OK|N", (await room.SignInAsync(mails[0], "clave123")).Body);
    }

    [BackendFact]
    public async Task Parallel_guesses_cannot_slip_past_the_count()
    {
        var server = await Start(perPair: 3);
        var client = Client(server);
        await client.RegisterAsync("ana@example.com");

        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => client.SignInAsync("ana@example.com", "nope" + i)));

        // Exactly three are checked, although all twelve arrive together. That needs a place in
        // the count to be taken before the password is checked; counting only afterwards would let
        // more through.
        Assert.Equal(3, answers.Count(a => a.Body == Wrong));
        Assert.Equal(9, answers.Count(a => a.Body == TooMany));
    }

    [BackendFact]
    public async Task Failures_from_one_address_over_many_e_mails_stop_that_address_only()
    {
        var server = await Start(perAddress: 3);
        var client = Client(server);
        await client.RegisterAsync("ana@example.com");

        // Unknown and malformed e-mails count like any other and get the same answer, so they
        // reveal nothing about which accounts exist. Three different ones fill the address limit
        // of 3.
        foreach (var mail in new[] { "x1@example.com", "x2@example.com", "not-an-address" })
            Assert.Equal(Wrong, (await client.SignInAsync(mail, "whatever")).Body);
        for (var i = 0; i < 5; i++) Assert.Equal(TooMany, (await client.SignInAsync("ana@example.com", "clave123")).Body);
        Assert.Equal("OK|Ana", (await Client(server, Stranger).SignInAsync("ana@example.com", "clave123")).Body);
        _clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
    }

    [BackendFact]
    public async Task Only_checked_failures_count_not_successes_nor_database_errors()
    {
        var server = await Start(perPair: 2);
        var client = Client(server);
        await client.RegisterAsync("ana@example.com");
        for (var i = 0; i < 5; i++) Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);

        // Moving the table away makes the password lookup fail with a 500. Five such errors would
        // exceed the limit of 2 if they counted, but the next guess is still checked.
        await Backend.RenameTableAsync("accounts", "accounts_away");
        for (var i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.InternalServerError, (await client.SignInAsync("ana@example.com", "nope")).Status);
        await Backend.RenameTableAsync("accounts_away", "accounts");

        Assert.Equal(Wrong, (await client.SignInAsync("ana@example.com", "nope")).Body);
        Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body); // forgives the typo
        // Two failures fit again only because the success cleared the earlier one; otherwise the
        // second would already be refused.
        for (var i = 0; i < 2; i++) Assert.Equal(Wrong, (await client.SignInAsync("ana@example.com", "nope")).Body);
        Assert.Equal(TooMany, (await client.SignInAsync("ana@example.com", "clave123")).Body);
    }

    [BackendFact]
    public async Task Refusals_are_logged_once_per_address_and_minute()
    {
        var server = await Start(perAddress: 1);
        var client = Client(server);
        var other = Client(server, Stranger);
        Assert.Equal(Wrong, (await client.SignInAsync("x@example.com", "nope")).Body);
        Assert.Equal(Wrong, (await other.SignInAsync("x@example.com", "nope")).Body);
        // The first of the 200 refusals is logged at once and the other 199 are only counted; the
        // other address likewise gives one line and a count of 2.
        for (var i = 0; i < 200; i++) await client.SignInAsync("x@example.com", "nope");
        for (var i = 0; i < 3; i++) await other.SignInAsync("y@example.com", "nope");
        // One minute closes the logging interval but not the five-minute failure window, so the
        // next attempt is still refused.
        _clock.Advance(TimeSpan.FromMinutes(1));
        await client.SignInAsync("x@example.com", "nope"); // opens the next minute and closes the last one

        var refusals = Log.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, refusals.Length);
        Assert.Single(refusals, l => l.Contains("199 more time(s) for 127.0.0.1"));
        Assert.Single(refusals, l => l.Contains("2 more time(s) for 127.0.0.2"));
    }

    [BackendFact]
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
        // A registration that fails on a duplicate e-mail still uses up one of the two allowed, so
        // the next one is refused.
        Assert.Equal("NO|El correo ya está registrado", (await client.RegisterAsync("ana@example.com")).Body);
        Assert.Equal(TooMany, (await client.RegisterAsync("bea@example.com")).Body);
        // Success here also shows that the refused attempt left no account behind for this e-mail.
        Assert.Equal("OK|Cuenta creada", (await Client(server, Stranger).RegisterAsync("bea@example.com")).Body);
        _clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("OK|Cuenta creada", (await client.RegisterAsync("cai@example.com")).Body);
    }
}

public sealed class SqliteRateLimitTests : RateLimitTests;

/// <summary>
/// Runs the inherited tests against PostgreSQL; only the backend differs, so a rule that holds on
/// one database must hold on both.
/// </summary>
public sealed class PostgresRateLimitTests : RateLimitTests, INeedsPostgres
{
    protected override ITestBackend CreateBackend() => new PostgresBackend();
}
