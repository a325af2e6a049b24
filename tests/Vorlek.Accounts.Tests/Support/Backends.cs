/*
 * Gives each test its own account storage, either a SQLite file in a temporary folder or a schema
 * in a PostgreSQL database, and reads it directly so that results do not depend on the service
 * under test. A test awaits InitializeAsync, passes the service's options through Apply, lets the
 * service work, then checks rows with ReadAsync or CountAsync. Disposal removes the storage. Both
 * backends share the row mapping in SqliteBackend.Row and the rename statement in Sql.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vorlek.Accounts.Tests.Support;

public sealed record AccountRow(string Name, string Lastname, string Mail, string MailKey, string PasswordHash,
    int Age, string Sex, string Code);

/// <summary>Fresh, private storage for one test, and a way to look at it behind the service's back.</summary>
public interface ITestBackend : IAsyncDisposable
{
    /// <summary>
    /// Must be awaited before the service starts and before the other storage calls; the PostgreSQL
    /// backend has no data source until then.
    /// </summary>
    Task InitializeAsync();
    /// <summary>Points the options at this backend's storage (the same storage on every call).</summary>
    void Apply(AccountServerOptions options);
    /// <summary>
    /// Looks up by the mail_key column, not by mail, and gives null when no row has that key.
    /// </summary>
    Task<AccountRow?> ReadAsync(string mailKey);
    Task<long> CountAsync();
    /// <summary>Takes the table away (or brings it back) while the service runs: its queries then fail.</summary>
    Task RenameTableAsync(string from, string to);
}

public sealed class SqliteBackend : ITestBackend
{
    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "vorlek-accounts-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The direct reads expect the service to keep its database under this name inside
    /// DataDirectory.
    /// </summary>
    public string DatabasePath => Path.Combine(Directory, "accounts.db");

    public Task InitializeAsync() => Task.CompletedTask;

    public void Apply(AccountServerOptions options)
    {
        options.DataDirectory = Directory;
        // Clears any connection string already in the options, so no PostgreSQL server stays
        // configured beside the folder.
        options.PostgresConnectionString = null;
    }

    /// <summary>
    /// Read-only mode means a check can neither change the data nor create an empty database:
    /// opening fails until the file exists. Pooling is off so that closing really releases the file
    /// and the folder can be deleted.
    /// </summary>
    private SqliteConnection Open()
    {
        var settings = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        var conn = new SqliteConnection(settings.ToString());
        conn.Open();
        return conn;
    }

    public async Task<AccountRow?> ReadAsync(string mailKey)
    {
        await using var conn = Open();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name, lastname, mail, mail_key, password_hash, age, sex, code FROM accounts WHERE mail_key = $k";
        cmd.Parameters.AddWithValue("$k", mailKey);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? Row(r) : null;
    }

    public async Task<long> CountAsync()
    {
        await using var conn = Open();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM accounts";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "Both names are checked identifiers.")]
    public async Task RenameTableAsync(string from, string to)
    {
        // Opens its own connection because the one from Open is read-only and could not alter the
        // table.
        await using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = Sql.RenameTable(from, to);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Reads by position, so the SELECT lists in both backends must keep this column order: age is
    /// number 5, code number 7. A NULL in a column throws instead of becoming an empty string.
    /// </summary>
    internal static AccountRow Row(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetString(6), r.GetString(7));

    public ValueTask DisposeAsync()
    {
        // A folder that was never created or is still in use raises an IOException, which is
        // swallowed so that cleanup does not fail the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

/// <summary>A schema of its own in the database named by VORLEK_TEST_PG, dropped afterwards.</summary>
public sealed class PostgresBackend : ITestBackend
{
    public const string Variable = "VORLEK_TEST_PG";

    /// <summary>
    /// Lower-case letters, digits and underscores only, so the name works unquoted in SQL. Its 9 +
    /// 32 = 41 characters stay under PostgreSQL's limit of 63 bytes.
    /// </summary>
    private readonly string _schema = "vorlek_t_" + Guid.NewGuid().ToString("N");
    private readonly string _connectionString;
    private NpgsqlDataSource? _source;

    public PostgresBackend()
    {
        var baseString = Environment.GetEnvironmentVariable(Variable)
            ?? throw new InvalidOperationException(Variable + " is not set");
        // The search path makes the unqualified name "accounts" resolve to this test's schema, for
        // the service as well as for the queries here. Connecting gives up after 10 seconds.
        _connectionString = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = _schema, Timeout = 10 }.ConnectionString;
        Password = new NpgsqlConnectionStringBuilder(baseString).Password;
    }

    /// <summary>The database password, which must never reach a log.</summary>
    public string? Password { get; }

    /// <summary>
    /// Creates the schema first, because a search path that names a missing schema leaves new
    /// tables with nowhere to go.
    /// </summary>
    public async Task InitializeAsync()
    {
        _source = NpgsqlDataSource.Create(_connectionString);
        await using var cmd = _source.CreateCommand($"CREATE SCHEMA {_schema}");
        await cmd.ExecuteNonQueryAsync();
    }

    public void Apply(AccountServerOptions options) => options.PostgresConnectionString = _connectionString;

    public async Task<AccountRow?> ReadAsync(string mailKey)
    {
        await using var cmd = _source!.CreateCommand(
            "SELECT name, lastname, mail, mail_key, password_hash, age, sex, code FROM accounts WHERE mail_key = $1");
        cmd.Parameters.AddWithValue(mailKey);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? SqliteBackend.Row(r) : null;
    }

    public async Task<long> CountAsync()
    {
        await using var cmd = _source!.CreateCommand("SELECT count(*) FROM accounts");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "Both names are checked identifiers.")]
    public async Task RenameTableAsync(string from, string to)
    {
        await using var cmd = _source!.CreateCommand(Sql.RenameTable(from, to));
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Without InitializeAsync there is nothing to drop. Otherwise the schema goes with its
        // tables through CASCADE, IF EXISTS covers a failed creation, and the data source is
        // closed last because the command needs it.
        if (_source is null) return;
        await using (var cmd = _source.CreateCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE"))
            await cmd.ExecuteNonQueryAsync();
        await _source.DisposeAsync();
    }
}

/// <summary>
/// Builds the rename statement for both backends. "accounts" or "accounts_away" passes; "Accounts"
/// or "a b" throws an ArgumentException before any SQL is run.
/// </summary>
static class Sql
{
    // Table names cannot travel as parameters: only plain identifiers are let through.
    public static string RenameTable(string from, string to)
    {
        foreach (var name in new[] { from, to })
            if (!System.Text.RegularExpressions.Regex.IsMatch(name, "^[a-z_][a-z0-9_]*$"))
                throw new ArgumentException($"not a plain table name: {name}");
        return $"ALTER TABLE {from} RENAME TO {to}";
    }
}
