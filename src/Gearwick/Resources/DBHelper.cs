/*
 * Answers cell lookups from a row cache and queries SQLite only when the row is not there yet.
 * Init opens the connection and creates the one command that the queries share; getInter and
 * getString go through ReadCell, which on a miss runs SQL_Select and ExecuteReader and stores the
 * row. Connection, command, reader, cache and string builder are static and unlocked, so calls
 * must not overlap. Init has to succeed before an uncached read can work. Close drops the
 * connection but keeps the cache, so rows already read still answer.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Gearwick.Engine;
using Microsoft.Data.Sqlite;

/// <summary>
/// Cells of the game data tables in "db/game.db": the value in column <c>index</c> of the row whose
/// <c>_id</c> is <c>id</c>. The packaged database is copied into the content root on first use; every row
/// read is cached whole, so a row costs one query. Table names must be plain identifiers.
/// </summary>
public static partial class DBHelper
{
    public static SqliteConnection? SqlConnection;
    public static SqliteCommand? SqlCommand;
    /// <summary>
    /// The reader of the query in progress, handed from ExecuteReader to ReadCell through this
    /// field; ReadCell closes it and sets it to null.
    /// </summary>
    public static SqliteDataReader? SqlDataReader;
    public static readonly string DB_PATH = "db/game.db";
    /// <summary>
    /// Table name, then row id, then the values in the column order of "select *". The key is
    /// case-sensitive, so "Cards" and "cards" are cached apart although SQLite takes them as one
    /// table.
    /// </summary>
    public static readonly Dictionary<string, Dictionary<int, List<object?>>> db_values_cache = new();
    static readonly StringBuilder stringBuilder = new();

    /// <summary>
    /// GetDataPath puts this in front of the path and Init cuts it off again, because the
    /// connection string builder wants a plain file path.
    /// </summary>
    const string ConnectionPrefix = "URI=file:";

    /// <summary>Queries run since start (for tests and reports).</summary>
    internal static int QueryCount;

    /// <summary>
    /// SQL cannot bind a table name as a parameter, so the name is pasted into the query text and
    /// this pattern decides what may go there: "card_2" passes, while "2card", "a b" and "a;b" do
    /// not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex TableNamePattern();

    public static bool IsValidTableName(string? name) => name != null && TableNamePattern().IsMatch(name);

    /// <summary>
    /// Can be called again: it closes the old connection and empties the cache, so rows of the
    /// earlier database are not served. A failure is only logged and leaves everything closed; the
    /// caller notices it when an uncached read throws.
    /// </summary>
    public static void Init()
    {
        Close();
        db_values_cache.Clear();
        try
        {
            string c = GetDataPath();
            EngineLog.Log("DB dataPath: " + c);
            string file = c.StartsWith(ConnectionPrefix, StringComparison.Ordinal) ? c[ConnectionPrefix.Length..] : c;
            // ReadWrite, unlike the library's default mode, does not create a missing file, so
            // Open throws instead of starting an empty database.
            SqlConnection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite }.ToString());
            SqlConnection.Open();
            SqlCommand = SqlConnection.CreateCommand();
        }
        catch (Exception e)
        {
            EngineLog.Log("DB init error:" + e);
            Close();
        }
    }

    /// <summary>
    /// Each handle is checked for null and then cleared, so this also works twice in a row or after
    /// an Init that failed halfway.
    /// </summary>
    public static void Close()
    {
        SqlCommand?.Dispose();
        SqlCommand = null;
        SqlDataReader?.Close();
        SqlDataReader = null;
        SqlConnection?.Close();
        SqlConnection?.Dispose();
        SqlConnection = null;
    }

    /// <summary>The connection text of the writable copy, copying the packaged one there first when there is none yet.</summary>
    public static string GetDataPath()
    {
        string path = ResUtils.GetDataFilePath(DB_PATH) ?? throw new InvalidOperationException("no content root on this platform");
        // A copy that is already there is used as it stands; it is not compared with the packaged
        // database.
        if (!File.Exists(path))
        {
            string d = ResUtils.GetDataFilePath("db")!;
            EngineLog.Log("db dir 1111:" + d);
            Directory.CreateDirectory(d);
            path = d + "/game.db";
            EngineLog.Log("db dir 2222:" + path);
            // This may leave no file behind, for instance when there is no packaged database. The
            // path is returned all the same, and opening it in Init then fails.
            CopyPackagedCopy(path);
        }
        EngineLog.Log("db dir 3333:" + path);
        EngineLog.Log(File.Exists(path) ? "DB exist!" : "DB not exist!");
        return ConnectionPrefix + path;
    }

    /// <summary>Writes the packaged database to <paramref name="target"/> only when it was read whole (temporary file, then rename).</summary>
    static void CopyPackagedCopy(string target)
    {
        string? packaged = ResUtils.GetStreamingFilePath(DB_PATH);
        if (packaged == null) return;
        byte[]? bytes = null;
        // The packaged path can be a URL, which the File methods cannot read, so it is fetched
        // instead, and the calling thread waits for it.
        if (packaged.Contains("://", StringComparison.Ordinal))
        {
            var fetch = WebRequest.Get(packaged).SendAndWait(WebRequest.DefaultTimeoutSeconds);
            if (fetch.Error == null) bytes = fetch.Bytes;
            else EngineLog.LogError("DB copy: cannot read " + packaged + ": " + fetch.Error);
        }
        else if (File.Exists(packaged)) bytes = File.ReadAllBytes(packaged);
        // With nothing read, nothing is written, so the target stays absent and the next
        // GetDataPath tries the copy again.
        if (bytes == null || bytes.Length == 0) return;
        // The temporary file lies beside the target, so the move is a rename within one folder,
        // and the GUID keeps its name unique.
        string temp = target + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, overwrite: false);
        }
        finally
        {
            // After a successful move the temporary name is gone; this removes what a failed write
            // or move left.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static int getInter(string tableName, int id, int index)
    {
        var cell = ReadCell(tableName, id, index, out bool missing);
        if (missing) return 0;
        // SQLite gives integers as long, and checked makes 3000000000 throw instead of wrapping. A
        // double loses its fraction (2.9 gives 2) and the text "12" is parsed. A NULL cell or
        // other text throws; only a missing row gives 0.
        return cell switch
        {
            long l => checked((int)l),
            int i => i,
            double d => checked((int)d),
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) => parsed,
            _ => throw new InvalidCastException($"{tableName}[{id}][{index}] is not an integer"),
        };
    }

    public static string getString(string tableName, int id, int index)
    {
        var cell = ReadCell(tableName, id, index, out bool missing);
        if (missing) return "";
        // No conversion is done: a number or a NULL cell throws, and only a missing row gives "".
        return cell as string ?? throw new InvalidCastException($"{tableName}[{id}][{index}] is not a text");
    }

    /// <summary>
    /// The cell of a cached or freshly read row. A row id the table does not have is logged and answers
    /// the caller's default (missing); it is not cached, so a later read asks again.
    /// </summary>
    static object? ReadCell(string tableName, int id, int index, out bool missing)
    {
        missing = false;
        if (!IsValidTableName(tableName))
            throw new ArgumentException($"the table name \"{tableName}\" is not a plain identifier ([A-Za-z_][A-Za-z0-9_]*)");
        if (!db_values_cache.TryGetValue(tableName, out var rows))
            db_values_cache[tableName] = rows = new Dictionary<int, List<object?>>();
        if (!rows.TryGetValue(id, out var row))
        {
            if (!SQL_Select(tableName, id)) throw new InvalidOperationException($"query of {tableName} failed");
            var reader = SqlDataReader!;
            try
            {
                if (!reader.Read())
                {
                    EngineLog.LogError($"DBHelper: {tableName} has no row with _id {id}");
                    missing = true;
                    return null;
                }
                row = new List<object?>(reader.FieldCount);
                // NULL is stored as a plain null, so the callers' type tests need not know DBNull.
                for (int i = 0; i < reader.FieldCount; i++) row.Add(reader.IsDBNull(i) ? null : reader.GetValue(i));
            }
            finally
            {
                // Closed on every way out, since the shared command cannot take its next query
                // while this reader is open.
                reader.Close();
                SqlDataReader = null;
            }
            rows[id] = row;
        }
        // Checked after the row is cached, so a bad column index throws but does not cost another
        // query next time. Column 0 is the first one.
        if (index < 0 || index >= row.Count) throw new IndexOutOfRangeException($"{tableName} has no column {index}");
        return row[index];
    }

    /// <summary>
    /// On true, SqlDataReader is open and the caller must close it. Exceptions are logged here and
    /// become false.
    /// </summary>
    public static bool SQL_Select(string tableName, int id)
    {
        try
        {
            if (!IsValidTableName(tableName)) throw new ArgumentException("bad table name " + tableName);
            stringBuilder.Clear();
            // For table "cards" and id 7 the text is "select * from cards where _id = 7". The
            // invariant culture keeps the digits and minus sign in the form SQL expects.
            stringBuilder.Append("select * from ").Append(tableName).Append(" where _id = ").Append(id.ToString(CultureInfo.InvariantCulture));
            ExecuteReader(stringBuilder.ToString());
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            return false;
        }
    }

    public static SqliteDataReader ExecuteReader(string command)
    {
        var cmd = SqlCommand ?? throw new InvalidOperationException("the database is not open");
        // Closes a reader that is still open before the command text changes, so a reader returned
        // earlier cannot be used after the next call.
        SqlDataReader?.Close();
        cmd.CommandText = command;
        // Counted before execution, so a query that fails counts too.
        QueryCount++;
        SqlDataReader = cmd.ExecuteReader();
        return SqlDataReader;
    }
}
