using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vorlek.Accounts.Storage;

internal sealed class SqliteAccountStore : AccountStore
{
    public const string FileName = "accounts.db";

    private readonly string _connectionString;
    private readonly string _path;

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    private readonly string _dir;

    public SqliteAccountStore(string dataDirectory)
    {
        var dir = _dir = Path.GetFullPath(dataDirectory);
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

    /// <summary>
    /// Hashes, names and e-mails live here: the folder is the service's user's alone (0700) and so is every
    /// file of the database (0600). The database file is made before SQLite opens it, because SQLite gives
    /// its journal, WAL and shared-memory files the mode of the database file. Wider modes left by an
    /// earlier version are narrowed, with a log line.
    /// </summary>
    protected override void Prepare(ILogger log)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(_dir);
            return;
        }
        if (!Directory.Exists(_dir)) Directory.CreateDirectory(_dir, UserOnlyFolder);
        else if (IsOurs(_dir) && (File.GetUnixFileMode(_dir) & ~UserOnlyFolder) != 0)
        {
            File.SetUnixFileMode(_dir, File.GetUnixFileMode(_dir) & UserOnlyFolder);
            log.LogWarning("{Folder} was open to other users; now only its owner can enter it", _dir);
        }
        if (!File.Exists(_path))
            new FileStream(_path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UserOnlyFile }).Dispose();
        foreach (var file in new[] { _path, _path + "-wal", _path + "-shm", _path + "-journal" })
        {
            if (!File.Exists(file)) continue;
            var mode = File.GetUnixFileMode(file);
            if ((mode & ~UserOnlyFile) == 0) continue;
            File.SetUnixFileMode(file, mode & UserOnlyFile);
            log.LogWarning("{File} was readable by other users; now only its owner can read it", file);
        }
    }

    // Only a folder that holds the database (or nothing) is narrowed: --data pointed at a shared folder
    // (a home, /tmp) must not change who can use that folder.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private bool IsOurs(string dir)
    {
        if ((File.GetUnixFileMode(dir) & UnixFileMode.StickyBit) != 0) return false;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Path.GetDirectoryName(dir) is null || (home.Length > 0 && Path.GetFullPath(home).TrimEnd('/') == dir.TrimEnd('/'))) return false;
        return File.Exists(_path) || !Directory.EnumerateFileSystemEntries(dir).Any();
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
