/*
 * Stores, finds and updates accounts through the general ADO.NET types, while a subclass supplies
 * the connections, the schema and the test for a duplicate key. InitializeAsync has to finish
 * first, because it creates the table the queries use. Each query opens its own connection and
 * disposes it on the way out, so calls share no connection or transaction. Rows are found by mail
 * key, and its unique index settles who gets an address.
 */
using System.Data.Common;

namespace Vorlek.Accounts.Storage;

/// <summary>
/// Mail is only stored; MailKey is what lookups compare and what must be unique. PasswordHash is
/// written as given, so hashing comes before this record is made.
/// </summary>
internal sealed record NewAccount(string Name, string Lastname, string Mail, string MailKey, string PasswordHash,
    int Age, string Sex, string Code, DateTimeOffset CreatedAt);

/// <summary>
/// Carries Id so that a caller can pass it to UpdatePasswordHashAsync after a lookup.
/// </summary>
internal sealed record StoredAccount(long Id, string Name, string PasswordHash);

/// <summary>
/// The accounts table, the same on both databases. Every value goes in as a parameter; the SQL text is constant.
/// </summary>
internal abstract class AccountStore : IAsyncDisposable
{
    public abstract string Description { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);
    protected abstract Task CreateSchemaAsync(CancellationToken ct);
    /// <summary>
    /// Decides which database errors InsertAsync reports as a taken e-mail; the others reach its
    /// caller as exceptions.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>Makes the storage ready (files, schema); <paramref name="log"/> hears what had to be mended.</summary>
    public Task InitializeAsync(ILogger log, CancellationToken ct)
    {
        // Runs before the schema step opens a connection, since the SQLite store must create its
        // file with narrow permissions first. A failure here is thrown at the call itself, not
        // through the returned task.
        Prepare(log);
        return CreateSchemaAsync(ct);
    }

    protected virtual void Prepare(ILogger log) { }

    /// <summary>
    /// The answer may be outdated by the time an account is inserted, so only the result of
    /// InsertAsync is final.
    /// </summary>
    public async Task<bool> MailExistsAsync(string mailKey, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, "SELECT 1 FROM accounts WHERE mail_key = @mail_key", ("@mail_key", mailKey));
        // ExecuteScalarAsync gives null when no row matches, and the selected 1 otherwise.
        return await cmd.ExecuteScalarAsync(ct) is not null;
    }

    /// <summary>False when the e-mail is already taken (also when a parallel registration won the race).</summary>
    public async Task<bool> InsertAsync(NewAccount a, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn,
            "INSERT INTO accounts (name, lastname, mail, mail_key, password_hash, age, sex, code, created_at) " +
            "VALUES (@name, @lastname, @mail, @mail_key, @password_hash, @age, @sex, @code, @created_at)",
            ("@name", a.Name), ("@lastname", a.Lastname), ("@mail", a.Mail), ("@mail_key", a.MailKey),
            ("@password_hash", a.PasswordHash), ("@age", a.Age), ("@sex", a.Sex), ("@code", a.Code),
            ("@created_at", a.CreatedAt));
        try
        {
            await cmd.ExecuteNonQueryAsync(ct);
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<StoredAccount?> FindAsync(string mailKey, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, "SELECT id, name, password_hash FROM accounts WHERE mail_key = @mail_key",
            ("@mail_key", mailKey));
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        // The ordinals follow the column order of the SELECT above; change both together.
        return new StoredAccount(reader.GetInt64(0), reader.GetString(1), reader.GetString(2));
    }

    public async Task UpdatePasswordHashAsync(long id, string hash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, "UPDATE accounts SET password_hash = @password_hash WHERE id = @id",
            ("@password_hash", hash), ("@id", id));
        // The row count is ignored: an id that no longer exists changes nothing and raises no
        // error.
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public abstract ValueTask DisposeAsync();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "Callers pass constant SQL; every value travels as a parameter.")]
    protected static DbCommand Command(DbConnection conn, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            // Names must match the @ placeholders in the SQL. The caller owns the returned command
            // and disposes it.
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
