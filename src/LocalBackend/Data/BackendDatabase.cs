/*
 * Opens one SQLite connection for the life of the object and lends it to callers one at a time.
 * The constructor first sees that the file exists with owner-only permissions, then opens it and
 * runs the schema script. After that, work enters through Run, which holds the lock while the
 * caller's function uses the connection. Inside that function the extension methods build
 * parameterised commands and either return them, execute them or fetch the new row id.
 */
using Microsoft.Data.Sqlite;

namespace Quenzel.LocalBackend.Data;

/// <summary>The backend's SQLite file: one connection, used under a lock, with the schema created at open.</summary>
internal sealed class BackendDatabase : IDisposable
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA foreign_keys = ON;
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            os INTEGER NOT NULL,
            os_string TEXT,
            token_hash TEXT NOT NULL UNIQUE,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS app_accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            app_key TEXT NOT NULL,
            name TEXT NOT NULL,
            avatar_url TEXT,
            country TEXT NOT NULL,
            session_id INTEGER NOT NULL,
            platform INTEGER NOT NULL,
            app_version TEXT,
            last_seen_ms INTEGER NOT NULL,
            UNIQUE (account_id, app_key));
        CREATE TABLE IF NOT EXISTS leaderboard_records (
            leaderboard_id INTEGER NOT NULL,
            app_account_id INTEGER NOT NULL REFERENCES app_accounts(id),
            value REAL NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_id, app_account_id));
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL,
            app_account_id INTEGER,
            name TEXT NOT NULL,
            message TEXT,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS heartbeats (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL,
            app_account_id INTEGER,
            session_play_time INTEGER NOT NULL,
            total_play_time INTEGER NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS install_referrers (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL,
            app_account_id INTEGER,
            referrer TEXT NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS ad_revenue (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL,
            app_account_id INTEGER,
            ad_format INTEGER NOT NULL,
            currency TEXT,
            price REAL NOT NULL,
            precision_type INTEGER NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS attribution_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL,
            app_account_id INTEGER,
            attribution TEXT NOT NULL,
            created_ms INTEGER NOT NULL);
        """;

    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the connection for both Run and Dispose, since a SqliteConnection may not be used by
    /// several threads at once.
    /// </summary>
    private readonly Lock gate = new();

    public BackendDatabase(string path)
    {
        // Must come before the connection opens: SQLite would otherwise create the file itself
        // with the process's default permissions. An empty file is a valid new database to it.
        CreateUserOnly(path);
        // With pooling off, disposing the connection really closes the file instead of parking the
        // handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    // The file holds device ids, names and token digests: it and a folder made for it are the user's alone.
    // SQLite gives its journal files the database file's mode.
    private static void CreateUserOnly(string path)
    {
        // The full path is taken first because a bare file name such as "data.db" has no directory
        // part of its own.
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        // Unix modes do not exist on Windows, where the mode overload of CreateDirectory throws;
        // there the folder is made plainly and SQLite creates the file.
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            return;
        }
        // The mode applies to a folder created here; one that already exists keeps its
        // permissions.
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // OpenOrCreate keeps the content of an existing database, and UnixCreateMode counts only
        // when the file is new. The handle closes on return, before SQLite opens the same path.
        using var file = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.ReadWrite,
            UnixCreateMode = userOnly,
        });
        // Narrows a file that existed with wider rights. For example 0644 leaves 0044 after
        // masking out 0600, so the mode is reset; 0600 leaves 0 and is not touched.
        if ((File.GetUnixFileMode(file.SafeFileHandle) & ~userOnly) != 0)
            File.SetUnixFileMode(file.SafeFileHandle, userOnly);
    }

    /// <summary>Runs <paramref name="work"/> with the connection, one caller at a time.</summary>
    public T Run<T>(Func<SqliteConnection, T> work)
    {
        // The work must read its results out before returning: a reader or command that escapes
        // would use the connection without the lock. An exception from the work releases the lock
        // and reaches the caller.
        lock (gate)
            return work(connection);
    }

    public void Dispose()
    {
        // Waits for work in progress, so the connection is not closed beneath a running query.
        lock (gate)
            connection.Dispose();
    }
}

internal static class SqliteCommandExtensions
{
    /// <summary>A command with its parameters given as ("$name", value) pairs; null values become NULL.</summary>
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        // The caller owns the returned command and has to dispose it.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Runs an INSERT and returns the id of the new row. The statement must really insert:
    /// last_insert_rowid keeps its earlier value when a conflict clause skips the row.
    /// </summary>
    public static long Insert(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        // Both statements go in one command on one connection, so inside Run no other insert can
        // come between them.
        using var command = connection.Command(sql + "; SELECT last_insert_rowid();", parameters);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Returns the number of rows changed, which is 0 when an upsert's WHERE clause rejects the
    /// update.
    /// </summary>
    public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }
}
