/*
 * Keeps the accounts in PostgreSQL, using one data source that lives as long as the store and
 * lends a pooled connection to each operation. The queries are inherited; this class adds the
 * connection, the schema and the recognition of a duplicate key.
 */
using System.Data.Common;
using Npgsql;

namespace Vorlek.Accounts.Storage;

internal sealed class PostgresAccountStore : AccountStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _description;

    public PostgresAccountStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Never the password: only where the data lives.
        _description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Description => _description;

    /// <summary>
    /// The await is needed to turn the Npgsql connection into the base type, as a ValueTask of one
    /// does not convert to a ValueTask of the other.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _source.OpenConnectionAsync(ct);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "The schema statements are constants.")]
    protected override async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var conn = await _source.OpenConnectionAsync(ct);
        // The advisory lock belongs to this transaction and is held until it ends, so it must be
        // the first statement. A second service waits there, then finds the table and index in
        // place. An error before the commit undoes the whole schema step.
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Two services starting at once would race on CREATE ... IF NOT EXISTS; serialise them.
        foreach (var sql in new[]
        {
            "SELECT pg_advisory_xact_lock(7310042)",
            """
            CREATE TABLE IF NOT EXISTS accounts (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                name text NOT NULL,
                lastname text NOT NULL,
                mail text NOT NULL,
                mail_key text NOT NULL,
                password_hash text NOT NULL,
                age integer NOT NULL,
                sex text NOT NULL,
                code text NOT NULL,
                created_at timestamptz NOT NULL)
            """,
            "CREATE UNIQUE INDEX IF NOT EXISTS accounts_mail_key ON accounts (mail_key)",
        })
        {
            await using var cmd = new NpgsqlCommand(sql, conn, tx);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Other constraint errors, such as a null in a NOT NULL column, do not match and stay
    /// exceptions.
    /// </summary>
    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
