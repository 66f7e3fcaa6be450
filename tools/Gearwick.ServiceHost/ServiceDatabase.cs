using Gearwick.Services;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Gearwick.ServiceHost;

/// <summary>
/// The service host's SQLite file: users, sessions, provider links, documents, purchases, recorded
/// events and scripted outcomes. One connection behind one lock; any request thread may call it.
/// Every value goes in through parameters, never into the SQL text.
/// </summary>
public sealed class ServiceDatabase : IDisposable
{
    readonly SqliteConnection _connection;

    public ServiceDatabase(string path)
    {
        OwnerOnly(path);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        Execute("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS users (uid TEXT PRIMARY KEY, display_name TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, uid TEXT, kind TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash TEXT PRIMARY KEY, uid TEXT NOT NULL, kind TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS links (provider TEXT NOT NULL, subject TEXT NOT NULL, uid TEXT NOT NULL, PRIMARY KEY (provider, subject));
            CREATE TABLE IF NOT EXISTS idp_tokens (token_hash TEXT PRIMARY KEY, provider TEXT NOT NULL, subject TEXT NOT NULL, nonce_hash TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS idp_accounts (provider TEXT PRIMARY KEY, subject TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS documents (collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, version INTEGER NOT NULL, PRIMARY KEY (collection, id));
            CREATE TABLE IF NOT EXISTS purchases (id TEXT PRIMARY KEY, uid TEXT NOT NULL, product TEXT NOT NULL, state TEXT NOT NULL, receipt TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, sink TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS script (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """);
        // One transaction, so a start stopped half way cannot leave the column added and the sessions not moved.
        InTransaction(tx =>
        {
            if (AddColumn(tx, "sessions", "expires INTEGER"))
            {
                // Sessions of a file from before tokens expired become refresh tokens, so their holders keep their accounts.
                Execute(tx, "INSERT OR IGNORE INTO refresh_tokens (token_hash, uid, kind) SELECT token_hash, uid, kind FROM sessions");
                Execute(tx, "DELETE FROM sessions");
            }
            AddColumn(tx, "idp_tokens", "expires INTEGER NOT NULL DEFAULT 0");
            return 0;
        });
    }

    /// <summary>Adds the column when the table lacks it; true when it was added.</summary>
    bool AddColumn(SqliteTransaction tx, string table, string column)
    {
        string name = column.Split(' ')[0];
        if (Query(tx, "SELECT 1 FROM pragma_table_info($t) WHERE name = $n", ("$t", table), ("$n", name)).Count > 0) return false;
        Execute(tx, "ALTER TABLE " + table + " ADD COLUMN " + column);
        return true;
    }

    /// <summary>
    /// The database holds every player's data: only the host's own user may read it. SQLite gives its
    /// WAL and shared-memory files the database file's mode.
    /// </summary>
    static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path)) PrivateFile.WriteAllText(path, "");
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file)) File.SetUnixFileMode(file, mode);
    }

    /// <summary>Runs the work alone on the connection, inside one SQLite transaction.</summary>
    public T InTransaction<T>(Func<SqliteTransaction, T> work)
    {
        lock (_connection)
        {
            using var tx = _connection.BeginTransaction();
            var result = work(tx);
            tx.Commit();
            return result;
        }
    }

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        lock (_connection)
        {
            using var cmd = Command(sql, null, args);
            return cmd.ExecuteNonQuery();
        }
    }

    public List<object?[]> Query(string sql, params (string Name, object? Value)[] args)
    {
        lock (_connection) return Rows(sql, null, args);
    }

    public int Execute(SqliteTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, tx, args);
        return cmd.ExecuteNonQuery();
    }

    public List<object?[]> Query(SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) => Rows(sql, tx, args);

    List<object?[]> Rows(string sql, SqliteTransaction? tx, (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, tx, args);
        using var reader = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    SqliteCommand Command(string sql, SqliteTransaction? tx, (string Name, object? Value)[] args)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>Tokens and nonces are kept only as digests, so the file never holds a usable secret.</summary>
    public static string Digest(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A random URL-safe text of the given number of random bytes.</summary>
    public static string NewSecret(int bytes = 32) =>
        Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(bytes));

    public static string NewId(int length = 28)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(letters, length);
    }

    // Scripted outcomes: tests and developers choose what a service answers next.

    public string? Scripted(string key) => Query("SELECT value FROM script WHERE key = $k", ("$k", key)).FirstOrDefault()?[0] as string;

    public void Script(string key, string? value)
    {
        if (value is null) Execute("DELETE FROM script WHERE key = $k", ("$k", key));
        else Execute("INSERT INTO script (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = $v", ("$k", key), ("$v", value));
    }

    public void Dispose() => _connection.Dispose();
}
