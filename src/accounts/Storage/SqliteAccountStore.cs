using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vorlek.Accounts.Storage;

internal sealed class SqliteAccountStore : AccountStore
{
    public const string FileName = "accounts.db";

    private readonly string _connectionString;
    private readonly string _path;

    public SqliteAccountStore(string dataDirectory)
    {
        var dir = Path.GetFullPath(dataDirectory);
        if (!Directory.Exists(dir))
        {
            // Hashes and learners' names live here: keep the folder to the service's user.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        _path = Path.Combine(dir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // also how long a writer waits for a busy database
        }.ToString();
    }

    public override string Description => "SQLite " + _path;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        return conn;
    }

    protected override async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        foreach (var sql in new[]
        {
            "PRAGMA journal_mode = WAL",
            """
            CREATE TABLE IF NOT EXISTS accounts (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                lastname TEXT NOT NULL,
                mail TEXT NOT NULL,
                mail_key TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                age INTEGER NOT NULL,
                sex TEXT NOT NULL,
                code TEXT NOT NULL,
                created_at TEXT NOT NULL)
            """,
            "CREATE UNIQUE INDEX IF NOT EXISTS accounts_mail_key ON accounts (mail_key)",
        })
        {
            await using var cmd = Command(conn, sql);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 /* SQLITE_CONSTRAINT */ };

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; let go of it when the server stops.
        using (var conn = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(conn);
        return ValueTask.CompletedTask;
    }
}
