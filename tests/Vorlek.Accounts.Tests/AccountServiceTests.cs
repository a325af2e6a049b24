/*
 * Posts forms to the service's two pages, "create" to register and "logintesk" to sign in, and
 * compares the "OK|…" or "NO|…" bodies with the exact Spanish texts. The abstract class holds the
 * tests that do not depend on a database, and two sealed classes run them, the SQLite one adding
 * checks of its files on disk. A test starts a server, posts through the client, then looks behind
 * the pages with Backend for stored rows and Log for written lines. The expected account counts
 * rely on a test beginning with no accounts. Backend outlives a single server, which lets the
 * restart tests dispose one server and start another on the same data.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Identity;
using Vorlek.Accounts.Tests.Support;

namespace Vorlek.Accounts.Tests;

/// <summary>The two pages end to end over HTTP; every test runs once per database.</summary>
public abstract class AccountServiceTests : ServerTestBase
{
    /// <summary>
    /// The whole body of a successful registration. A successful sign-in differs: it answers "OK|"
    /// and the stored first name, so this constant cannot be used for it.
    /// </summary>
    private const string Ok = "OK|Cuenta creada";

    /// <summary>
    /// Sends non-ASCII text through the form, the database and the plain-text answer, so a wrong
    /// encoding at any of these stages breaks the test. Comparing whole Answer records also fixes
    /// the status and the content type, not just the body.
    /// </summary>
    [BackendFact]
    public async Task Registration_then_sign_in_greets_the_learner_by_first_name()
    {
        var client = await StartAsync();
        var created = await client.PostAsync("create",
            ("name", "Ñusta"), ("lastname", "Quispe Mamani"), ("mail", "nusta@example.pe"), ("password", "kusi-2026"),
            ("age", "9"), ("sex", "Mujer"), ("code", "AULA-3"));
        Assert.Equal(new Answer(HttpStatusCode.OK, Ok, "text/plain; charset=utf-8"), created);

        var signedIn = await client.SignInAsync("nusta@example.pe", "kusi-2026");
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK|Ñusta", "text/plain; charset=utf-8"), signedIn);

        // Reads the row directly because the pages return only the first name. Swapped or dropped
        // columns would otherwise go unnoticed, and the age must have become the number 9 from the
        // text "9".
        var row = await Backend.ReadAsync("nusta@example.pe");
        Assert.Equal(("Ñusta", "Quispe Mamani", "nusta@example.pe", 9, "Mujer", "AULA-3"),
            (row!.Name, row.Lastname, row.Mail, row.Age, row.Sex, row.Code));
    }

    /// <summary>
    /// Each row is the field to spoil, the value to send and the reason expected; a null value
    /// leaves the field out. The length rows are one past the limit: the long mail is 64 + 1 + 186
    /// + 4 = 255 characters against 254. The age 99999999999 does not fit an int, so parsing has to
    /// fail with the ordinary range message rather than an exception.
    /// </summary>
    public static TheoryData<string, string?, string> BadRegistrations => new()
    {
        { "name", "", "Complete los campos" },
        { "name", "   ", "Complete los campos" },
        { "lastname", "", "Complete los campos" },
        { "mail", "", "Complete los campos" },
        { "password", "", "Complete los campos" },
        { "age", "", "Complete los campos" },
        { "sex", "", "Complete los campos" },
        { "code", "", "Complete los campos" },
        { "code", null, "Complete los campos" }, // field not sent at all
        { "mail", "ana.example.com", "Correo no válido" },
        { "mail", "ana@example", "Correo no válido" },
        { "mail", "ana maria@example.com", "Correo no válido" },
        { "mail", "ana@@example.com", "Correo no válido" },
        { "mail", "ana@example..com", "Correo no válido" },
        { "mail", ".ana@example.com", "Correo no válido" },
        { "age", "abc", "La edad debe ser un número entero entre 3 y 120" },
        { "age", "2", "La edad debe ser un número entero entre 3 y 120" },
        { "age", "121", "La edad debe ser un número entero entre 3 y 120" },
        { "age", "-", "La edad debe ser un número entero entre 3 y 120" },
        { "age", "9.5", "La edad debe ser un número entero entre 3 y 120" },
        { "age", "99999999999", "La edad debe ser un número entero entre 3 y 120" },
        { "name", new string('a', 101), "El nombre es demasiado largo (máximo 100 caracteres)" },
        { "lastname", new string('a', 101), "El apellido es demasiado largo (máximo 100 caracteres)" },
        { "mail", new string('a', 64) + "@" + new string('b', 186) + ".com", "El correo es demasiado largo (máximo 254 caracteres)" },
        { "password", new string('p', 129), "La contraseña es demasiado larga (máximo 128 caracteres)" },
        { "sex", new string('s', 33), "El sexo es demasiado largo (máximo 32 caracteres)" },
        { "code", new string('c', 65), "El código es demasiado largo (máximo 64 caracteres)" },
        { "name", "Ana|OK", "El nombre contiene caracteres no permitidos" }, // would split the greeting
        { "lastname", "Quispe\nMamani", "El apellido contiene caracteres no permitidos" },
        { "code", "A\tB", "El código contiene caracteres no permitidos" },
        { "sex", "M\u0007", "El sexo contiene caracteres no permitidos" },
        { "password", "abc", "La contraseña debe tener al menos 4 caracteres" },
    };

    /// <summary>
    /// Spoils one field of an otherwise valid form, so the reason that comes back can only be about
    /// that field. The body must match in full, which means a reworded message has to be changed in
    /// the table as well.
    /// </summary>
    [BackendTheory]
    [MemberData(nameof(BadRegistrations))]
    public async Task A_bad_registration_is_answered_with_its_reason_and_stores_nothing(string field, string? value, string reason)
    {
        var client = await StartAsync();
        // Starts from a valid learner and changes only the named field. For ("code", null) the
        // Where drops the pair, so the Select never meets a null; for ("code", "") the pair stays
        // and is sent empty.
        var fields = ServiceClient.Learner("ana@example.com")
            .Where(f => f.Item1 != field || value is not null)
            .Select(f => f.Item1 == field ? (f.Item1, value!) : f)
            .ToArray();

        var answer = await client.PostAsync("create", fields);

        Assert.Equal(HttpStatusCode.OK, answer.Status); // the game shows the reason only for a successful post
        Assert.Equal("NO|" + reason, answer.Body);
        // A refusal must come before anything is written; a row stored and then reported as bad
        // would show up here as a count of 1.
        Assert.Equal(0, await Backend.CountAsync());
    }

    /// <summary>
    /// The accepted side of the limits in BadRegistrations: ages 3 and 120 pass where 2 and 121
    /// fail, and four password characters pass where three fail. The age " 7 " shows that blanks
    /// around the number are tolerated.
    /// </summary>
    [BackendTheory]
    [InlineData("age", "3")]
    [InlineData("age", "120")]
    [InlineData("age", " 7 ")]
    [InlineData("name", "N")]
    [InlineData("password", "abcd")]
    [InlineData("password", "    ")] // a password is taken as typed, blanks included
    public async Task Values_at_the_edges_are_accepted(string field, string value)
    {
        var client = await StartAsync();
        var fields = ServiceClient.Learner("ana@example.com").Select(f => f.Item1 == field ? (f.Item1, value) : f).ToArray();
        Assert.Equal(Ok, (await client.PostAsync("create", fields)).Body);
        // When the password is the field under test, signing in has to use that value; otherwise
        // it is the default of the sample learner. With four blanks, trimming at either page would
        // make this sign-in fail.
        var password = field == "password" ? value : "clave123";
        // Only the prefix is compared because the greeting changes with the case: the name "N"
        // gives "OK|N", the others give the sample learner's name.
        Assert.StartsWith("OK|", (await client.SignInAsync("ana@example.com", password)).Body);
    }

    /// <summary>
    /// Sends name, mail, password and code at their greatest length at once and signs in with them,
    /// so a column or check that is shorter than the form's limit would be caught.
    /// </summary>
    [BackendFact]
    public async Task Longest_allowed_fields_round_trip()
    {
        var client = await StartAsync();
        // Adds up to 64 + 1 + 63 + 1 + 63 + 1 + 57 + 4 = 254. The domain is split by dots because
        // a DNS label may hold at most 63 characters; the assertion below guards the sum if a part
        // is edited.
        var mail = new string('a', 64) + "@" + new string('b', 63) + "." + new string('c', 63) + "." + new string('d', 57) + ".com";
        Assert.Equal(254, mail.Length);
        // Each ñ takes two bytes in UTF-8, so these 100 characters are 200 bytes. A limit counted
        // in bytes instead of characters would refuse or cut the name.
        var name = new string('ñ', 100);
        var password = new string('p', 128);
        var fields = ServiceClient.Learner(mail, password, name)
            .Select(f => f.Item1 == "code" ? (f.Item1, new string('c', 64)) : f).ToArray();
        Assert.Equal(Ok, (await client.PostAsync("create", fields)).Body);
        Assert.Equal("OK|" + name, (await client.SignInAsync(mail, password)).Body);
    }

    /// <summary>
    /// The address is matched without regard to case or surrounding blanks, while the stored one
    /// keeps its capitals. Lookup therefore has to work on a normalised form, not on the text in
    /// the Mail column as it stands.
    /// </summary>
    [BackendFact]
    public async Task E_mail_is_unique_regardless_of_case_and_signs_in_in_any_case()
    {
        var client = await StartAsync();
        Assert.Equal(Ok, (await client.RegisterAsync("Ana.Perez@Example.COM")).Body);

        var again = await client.RegisterAsync("ana.perez@example.com", name: "Otra");
        Assert.Equal(new Answer(HttpStatusCode.OK, "NO|El correo ya está registrado", "text/plain; charset=utf-8"), again);

        Assert.Equal("OK|Ana", (await client.SignInAsync("ANA.PEREZ@EXAMPLE.COM", "clave123")).Body);
        Assert.Equal("OK|Ana", (await client.SignInAsync(" ana.perez@example.com ", "clave123")).Body);
        Assert.Equal(1, await Backend.CountAsync());
        Assert.Equal("Ana.Perez@Example.COM", (await Backend.ReadAsync("ana.perez@example.com"))!.Mail); // kept as typed
    }

    [BackendTheory]
    [InlineData("jose\u0301@correo.pe", "jos\u00e9@correo.pe")] // typed with a combining accent, then with a composed one
    [InlineData("jos\u00e9@correo.pe", "JOSE\u0301@correo.pe")]
    public async Task An_e_mail_is_the_same_whether_its_accents_are_composed_or_not(string registered, string other)
    {
        var client = await StartAsync();
        Assert.Equal(Ok, (await client.RegisterAsync(registered, name: "José")).Body);

        Assert.Equal("OK|José", (await client.SignInAsync(other, "clave123")).Body);
        Assert.Equal("OK|José", (await client.SignInAsync(registered, "clave123")).Body);
        Assert.Equal("NO|El correo ya está registrado", (await client.RegisterAsync(other)).Body);
        var row = await Backend.ReadAsync("jos\u00e9@correo.pe");
        Assert.Equal(registered.Normalize(NormalizationForm.FormC), row!.Mail); // stored composed
    }

    /// <summary>
    /// Ten requests run together, even ones in lower case and odd ones with a capital LUZ. A check
    /// followed by an insert could let two through, so uniqueness has to hold at the moment of
    /// writing.
    /// </summary>
    [BackendFact]
    public async Task Parallel_registrations_of_one_e_mail_make_one_account()
    {
        var client = await StartAsync();
        // WhenAll walks the lazy sequence and starts each request without waiting for the one
        // before it; awaiting them one by one would remove the race being tested.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10)
            .Select(i => client.RegisterAsync(i % 2 == 0 ? "luz@example.com" : "LUZ@example.com", name: "L" + i)));

        Assert.Single(answers, a => a.Body == Ok);
        // The nine that lose must get the normal duplicate message, so a conflict raised by the
        // database may not surface as a server error.
        Assert.All(answers.Where(a => a.Body != Ok), a => Assert.Equal("NO|El correo ya está registrado", a.Body));
        Assert.Equal(1, await Backend.CountAsync());
    }

    /// <summary>
    /// Different wording, status or content type would tell a caller which addresses have accounts.
    /// The 5000-character password goes past the registration limit of 128, yet it must get the
    /// same answer and not a message about length.
    /// </summary>
    [BackendFact]
    public async Task A_failed_sign_in_says_the_same_whether_or_not_the_e_mail_exists()
    {
        var client = await StartAsync();
        await client.RegisterAsync("ana@example.com", "clave123");

        var answers = new[]
        {
            await client.SignInAsync("ana@example.com", "clave124"),       // wrong password
            await client.SignInAsync("nadie@example.com", "clave123"),     // unknown e-mail
            await client.SignInAsync("not-an-address", "clave123"),        // could not be one
            await client.SignInAsync("ana@example.com", new string('x', 5000)),
            await client.SignInAsync("ana@example.com", "CLAVE123"),       // passwords are case-sensitive
        };
        Assert.All(answers, a => Assert.Equal(
            new Answer(HttpStatusCode.OK, "NO|Correo o contraseña incorrectos", "text/plain; charset=utf-8"), a));
    }

    /// <summary>
    /// No account is registered here: the empty-field message has to come from the form alone,
    /// ahead of any credential check. A null mail leaves the field out of the post, and must be
    /// answered like an empty one.
    /// </summary>
    [BackendTheory]
    [InlineData("", "clave123")]
    [InlineData("   ", "clave123")]
    [InlineData("ana@example.com", "")]
    [InlineData(null, "clave123")]
    public async Task Sign_in_with_an_empty_field_asks_to_complete_them(string? mail, string password)
    {
        var client = await StartAsync();
        var fields = mail is null ? new[] { ("password", password) } : [("mail", mail), ("password", password)];
        Assert.Equal("NO|Complete los campos", (await client.PostAsync("logintesk", fields)).Body);
    }

    /// <summary>
    /// Quotes and SQL fragments go into both pages, which must treat them as values and not as part
    /// of a statement. The code also begins and ends with blanks, so the comparison of the row
    /// shows that this field is stored untrimmed.
    /// </summary>
    [BackendFact]
    public async Task Injection_attempts_are_plain_text_stored_verbatim()
    {
        const string name = "Robert'); DROP TABLE accounts;--";
        const string lastname = "\" OR \"1\"=\"1";
        const string code = "  '; DELETE FROM accounts WHERE '1'='1 ";
        const string mail = "o'hara@example.com";
        var client = await StartAsync();
        await client.RegisterAsync("first@example.com");

        var fields = ServiceClient.Learner(mail, "x' OR 'x'='x", name)
            .Select(f => f.Item1 switch { "lastname" => (f.Item1, lastname), "code" => (f.Item1, code), _ => f }).ToArray();
        Assert.Equal(Ok, (await client.PostAsync("create", fields)).Body);

        Assert.Equal("OK|" + name, (await client.SignInAsync(mail, "x' OR 'x'='x")).Body);
        Assert.Equal("NO|Correo o contraseña incorrectos", (await client.SignInAsync("' OR '1'='1", "' OR '1'='1")).Body);
        Assert.Equal("NO|Correo o contraseña incorrectos", (await client.SignInAsync(mail + "' --", "anything")).Body);

        var row = await Backend.ReadAsync(mail);
        Assert.Equal((name, lastname, code), (row!.Name, row.Lastname, row.Code));
        Assert.Equal(2, await Backend.CountAsync()); // the table and the other account survive
    }

    /// <summary>
    /// Registers two accounts with one password, then signs in once rightly and once wrongly, so
    /// the log covers both outcomes before it is searched.
    /// </summary>
    [BackendFact]
    public async Task The_password_is_kept_only_as_a_salted_slow_hash_and_never_logged()
    {
        const string password = "Secreto-Quinua-42";
        var client = await StartAsync();
        await client.RegisterAsync("ana@example.com", password);
        await client.RegisterAsync("bea@example.com", password);
        await client.SignInAsync("ana@example.com", password);
        await client.SignInAsync("ana@example.com", password + "!");

        var ana = (await Backend.ReadAsync("ana@example.com"))!.PasswordHash;
        var bea = (await Backend.ReadAsync("bea@example.com"))!.PasswordHash;
        Assert.DoesNotContain(password, ana);
        Assert.NotEqual(ana, bea); // salted
        // In the ASP.NET Core Identity layout byte 0 is the format marker, bytes 1 to 4 name the
        // hash function and bytes 5 to 8 hold the iteration count, big-endian. That is why the
        // count is read at offset 5.
        var bytes = Convert.FromBase64String(ana);
        Assert.Equal(0x01, bytes[0]); // PBKDF2 format
        Assert.Equal(1000u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(5))); // the iteration count asked for
        // Compares with Failed rather than Success: a hasher with default options asks for more
        // than 1000 iterations, so a correct password may come back as SuccessRehashNeeded.
        Assert.NotEqual(PasswordVerificationResult.Failed, new PasswordHasher<object>().VerifyHashedPassword(new object(), ana, password));

        // Without any captured lines the searches below would pass without proving anything.
        Assert.NotEmpty(Log.Lines);
        Assert.DoesNotContain(Log.Lines, l => l.Contains(password, StringComparison.Ordinal));
        // The length pattern matters because every string contains the empty string, so a
        // connection without a password would make the check fail on the first line.
        if (Backend is PostgresBackend { Password: { Length: > 0 } dbPassword })
            Assert.DoesNotContain(Log.Lines, l => l.Contains(dbPassword, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first server stores a hash with 1000 iterations; the second asks for 2000. Only at
    /// sign-in is the clear password at hand to compute a stronger hash, so the upgrade is expected
    /// there and is read back from the row.
    /// </summary>
    [BackendFact]
    public async Task Accounts_outlive_a_restart_and_weaker_hashes_are_upgraded_on_sign_in()
    {
        // Uses StartServerAsync to hold the server itself, since it has to be disposed before the
        // second one opens the same database.
        var first = await StartServerAsync();
        using (var client = new ServiceClient(first.BaseAddress))
            Assert.Equal(Ok, (await client.RegisterAsync("ana@example.com")).Body);
        await first.DisposeAsync();

        var client2 = await StartAsync(o => o.PasswordHashIterations = 2000); // the schema step must accept an existing table
        Assert.Equal("OK|Ana", (await client2.SignInAsync("ana@example.com", "clave123")).Body);
        var hash = Convert.FromBase64String((await Backend.ReadAsync("ana@example.com"))!.PasswordHash);
        Assert.Equal(2000u, BinaryPrimitives.ReadUInt32BigEndian(hash.AsSpan(5)));
        // Signs in again because the first sign-in was checked against the old hash; this one
        // proves that the replacement verifies too.
        Assert.Equal("OK|Ana", (await client2.SignInAsync("ana@example.com", "clave123")).Body);
        Assert.Equal("NO|El correo ya está registrado", (await client2.RegisterAsync("ANA@example.com")).Body);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite and adds those that need to reach the database files. The
/// casts to SqliteBackend hold as long as the base class creates that backend when CreateBackend is
/// not overridden.
/// </summary>
public sealed class SqliteAccountServiceTests : AccountServiceTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Database_files_are_the_service_user_s_alone_and_wider_modes_are_narrowed()
    {
        // Unix modes do not exist on Windows, where the calls below would throw; the test then
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var sqlite = (SqliteBackend)Backend;
        // In octal, file is 600 and folder is 700; the folder needs the execute bit for its owner
        // to reach the files inside.
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite, folder = file | UnixFileMode.UserExecute;
        var server = await StartServerAsync();
        using (var client = new ServiceClient(server.BaseAddress))
        {
            await client.RegisterAsync("ana@example.com");
            Assert.Equal("OK|Ana", (await client.SignInAsync("ana@example.com", "clave123")).Body);
        }
        Assert.Equal(folder, File.GetUnixFileMode(sqlite.Directory));
        // The -wal and -shm files are SQLite's write-ahead log and its shared index, present while
        // the database is in use, so they are checked before the server is disposed. Pairing the
        // mode with the suffix makes a failure name its file.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            Assert.Equal((suffix, file), (suffix, File.GetUnixFileMode(sqlite.DatabasePath + suffix)));

        // An earlier install left them open to everyone.
        await server.DisposeAsync();
        // Lists what is in the folder now, since SQLite normally removes the -wal and -shm files
        // when the last connection closes.
        var files = Directory.GetFiles(sqlite.Directory);
        foreach (var f in files) File.SetUnixFileMode(f, file | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Opens the folder to 755 and, in the line above, the files to 644. The next start has to
        // bring them back to 700 and 600.
        File.SetUnixFileMode(sqlite.Directory, folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        using var again = await StartAsync();
        // Proves that narrowing the modes leaves the data usable, and has the database in use
        // again before its files are listed.
        Assert.Equal("OK|Ana", (await again.SignInAsync("ana@example.com", "clave123")).Body);
        Assert.Equal(folder, File.GetUnixFileMode(sqlite.Directory));
        Assert.All(Directory.GetFiles(sqlite.Directory), f => Assert.Equal(file, File.GetUnixFileMode(f)));
        Assert.Contains(Log.Lines, l => l.Contains(sqlite.Directory + " was open to other users"));
        Assert.Contains(Log.Lines, l => l.Contains(sqlite.DatabasePath + " was readable by other users"));
    }

    /// <summary>
    /// Complements the check of the hash column by searching the raw files, where a password could
    /// also linger in the log or in unused pages. The server keeps running, so the -wal file is
    /// still there to be read.
    /// </summary>
    [Fact]
    public async Task The_database_files_hold_no_clear_password()
    {
        const string password = "Secreto-Quinua-42";
        var client = await StartAsync();
        await client.RegisterAsync("ana@example.com", password);
        await client.SignInAsync("ana@example.com", password);

        var sqlite = (SqliteBackend)Backend;
        var files = Directory.GetFiles(sqlite.Directory);
        Assert.Contains(sqlite.DatabasePath, files);
        foreach (var file in files)
        {
            var bytes = await File.ReadAllBytesAsync(file);
            // Searches for the password as UTF-8 and, in the next line, as UTF-16, the two
            // encodings SQLite can store text in; the file name is the failure message.
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)) < 0, file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(password)) < 0, file);
        }
        // A row may still be in the write-ahead log or already be moved to the main file, so
        // finding the address in either one is enough.
        Assert.True(Encoding.UTF8.GetString(await File.ReadAllBytesAsync(sqlite.DatabasePath + "-wal")).Contains("ana@example.com")
                    || Encoding.UTF8.GetString(await File.ReadAllBytesAsync(sqlite.DatabasePath)).Contains("ana@example.com"),
            "the scan must look where the rows are");
    }
}

/// <summary>
/// Runs the inherited tests with PostgreSQL when the environment names one.
/// </summary>
public sealed class PostgresAccountServiceTests : AccountServiceTests, INeedsPostgres
{
    /// <summary>
    /// A missing or blank variable yields a SQLite backend, so creating the class needs no
    /// PostgreSQL server. Shared tests must therefore check the backend's type before using
    /// anything specific to PostgreSQL, as the log test does with its pattern.
    /// </summary>
    protected override ITestBackend CreateBackend() =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresBackend.Variable)) ? new SqliteBackend() : new PostgresBackend();
}
