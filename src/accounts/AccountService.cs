using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Vorlek.Accounts.Storage;

namespace Vorlek.Accounts;

/// <summary>
/// The two pages. Every answered request is HTTP 200 with "OK|text" or "NO|reason": the game shows the
/// reason only for a post that succeeded. Only requests that are not a form post at all get 4xx.
/// </summary>
internal sealed class AccountService
{
    public const string SignInPath = "/app/logintesk.php";
    public const string CreatePath = "/app/create.php";

    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 32,
        KeyLengthLimit = 64,
        ValueLengthLimit = MaxBody, // the body limit is the one that counts; overlong fields get their reason
    };
    public const int MaxBody = 16 * 1024;

    private readonly AccountStore _store;
    private readonly AccountServerOptions _options;
    private readonly ILogger _log;
    private readonly PasswordHasher<Learner> _hasher;
    private readonly Task<string> _decoyHash;
    private readonly HashingPool _pool;
    private readonly SignInLimiter _signIns;
    private readonly AttemptLimiter _registrations;
    private readonly RefusalLog _signInRefusals;
    private readonly RefusalLog _registrationRefusals;

    private sealed class Learner;

    public AccountService(AccountStore store, AccountServerOptions options, ILogger log, HashingPool pool)
    {
        _pool = pool;
        _store = store;
        _options = options;
        _log = log;
        _hasher = new PasswordHasher<Learner>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = options.PasswordHashIterations,
        }));
        // Checked against when the e-mail is unknown, so that answer costs the same time as a wrong password.
        // Made on the pool, off the start.
        _decoyHash = _pool.Run(() => _hasher.HashPassword(null!, Convert.ToHexString(RandomNumberGenerator.GetBytes(16))));
        _signIns = new SignInLimiter(options);
        _registrations = new AttemptLimiter(options.RegistrationWindow, options.TimeProvider);
        _signInRefusals = new RefusalLog(log, options.TimeProvider, "Sign-in");
        _registrationRefusals = new RefusalLog(log, options.TimeProvider, "Registration");
    }

    /// <summary>Writes the refusal summaries still open (when the server stops).</summary>
    public void FlushLogs()
    {
        _signInRefusals.Dispose();
        _registrationRefusals.Dispose();
    }

    public Task SignInAsync(HttpContext http) => Answer(http, SignInAsync);
    public Task CreateAsync(HttpContext http) => Answer(http, CreateAsync);

    private async Task<string> SignInAsync(IFormCollection form, HttpContext http)
    {
        // Typed e-mails may arrive composed or decomposed ("é" as one or two characters); they are the same address.
        var mail = AccountRules.Composed(form["mail"].ToString().Trim());
        var password = form["password"].ToString();
        if (mail.Length == 0 || password.Length == 0) return No(Reasons.FillAllFields);

        var address = ClientKey(http.Connection.RemoteIpAddress);
        var plausible = AccountRules.IsMail(mail) && password.Length <= AccountRules.MaxPassword;
        // Text that cannot be an address shares one key per client: it names no account to protect.
        using var attempt = await _signIns.BeginAsync(address, plausible ? AccountRules.MailKey(mail) : "(not an address)",
            http.RequestAborted);
        if (attempt.Refusal != SignInRefusal.None)
        {
            _signInRefusals.Refused(address, attempt.Refusal switch
            {
                SignInRefusal.Address => "too many failed sign-ins from this address",
                SignInRefusal.AddressAndMail => "too many failed sign-ins for one e-mail from this address",
                _ => "this address must wait before trying this e-mail again",
            });
            return No(Reasons.TooManyAttempts);
        }

        // Text that cannot be a stored address is never looked up, but still costs one hash check.
        var account = plausible ? await _store.FindAsync(AccountRules.MailKey(mail), http.RequestAborted) : null;
        var stored = account?.PasswordHash ?? await _decoyHash;
        var given = password.Length <= AccountRules.MaxPassword ? password : "";
        var result = await _pool.Run(() => _hasher.VerifyHashedPassword(null!, stored, given));
        if (account is null || result == PasswordVerificationResult.Failed)
        {
            attempt.Failed();
            _log.LogInformation("Sign-in failed from {Address}", address);
            return No(Reasons.WrongCredentials);
        }

        attempt.Succeeded();
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            await _store.UpdatePasswordHashAsync(account.Id, await _pool.Run(() => _hasher.HashPassword(null!, password)), http.RequestAborted);
        _log.LogInformation("Account {Id} signed in", account.Id);
        return Ok(account.Name);
    }

    private async Task<string> CreateAsync(IFormCollection form, HttpContext http)
    {
        var reason = AccountRules.CheckRegistration(form["name"], form["lastname"], form["mail"], form["password"],
            form["age"], form["sex"], form["code"], out var r);
        if (reason is not null) return No(reason);

        // Bounds how fast one address can probe which e-mails are registered.
        var address = ClientKey(http.Connection.RemoteIpAddress);
        if (!_registrations.TryTake([("ip:" + address, _options.MaxRegistrationsPerAddress)], out _))
        {
            _registrationRefusals.Refused(address, "too many registrations from this address");
            return No(Reasons.TooManyAttempts);
        }

        var mailKey = AccountRules.MailKey(r!.Mail);
        if (await _store.MailExistsAsync(mailKey, http.RequestAborted)) return No(Reasons.MailTaken);

        var hash = await _pool.Run(() => _hasher.HashPassword(null!, r.Password));
        var account = new NewAccount(r.Name, r.Lastname, r.Mail, mailKey, hash,
            r.Age, r.Sex, r.Code, _options.TimeProvider.GetUtcNow());
        if (!await _store.InsertAsync(account, http.RequestAborted)) return No(Reasons.MailTaken);
        _log.LogInformation("Account created from {Address}", address);
        return Ok(Reasons.AccountCreated);
    }

    private async Task Answer(HttpContext http, Func<IFormCollection, HttpContext, Task<string>> handle)
    {
        http.Response.Headers.CacheControl = "no-store";
        if (!MediaTypeHeaderValue.TryParse(http.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await Write(http, StatusCodes.Status415UnsupportedMediaType, No(Reasons.WrongContentType));
            return;
        }

        IFormCollection form;
        try
        {
            form = await new FormFeature(http.Request, FormLimits).ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            await Write(http, e.StatusCode, No(Reasons.BadRequest));
            return;
        }
        catch (InvalidDataException)
        {
            await Write(http, StatusCodes.Status400BadRequest, No(Reasons.BadRequest));
            return;
        }
        // A field sent twice is no form the game makes; refuse rather than guess which one counts.
        if (form.Any(f => f.Value.Count > 1))
        {
            await Write(http, StatusCodes.Status400BadRequest, No(Reasons.BadRequest));
            return;
        }

        string answer;
        try
        {
            answer = await handle(form, http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request to {Path} failed", http.Request.Path.Value);
            await Write(http, StatusCodes.Status500InternalServerError, No(Reasons.Unavailable));
            return;
        }
        await Write(http, StatusCodes.Status200OK, answer);
    }

    private static Task Write(HttpContext http, int status, string body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(body, http.RequestAborted);
    }

    private static string Ok(string text) => Reasons.Ok + "|" + Field(text);
    private static string No(string reason) => Reasons.No + "|" + reason;

    // The answer is one line of '|'-separated fields; keep stored text from breaking it.
    private static string Field(string text) =>
        string.Concat(text.Select(c => c == '|' ? '/' : char.IsControl(c) ? ' ' : c));

    /// <summary>One key per client: an IPv4 address, or the /64 network of an IPv6 one.</summary>
    internal static string ClientKey(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
