using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Gearwick.App.Tests;

/// <summary>
/// Raw HTTP against a service host process, as a hostile client would talk to it (any method, header,
/// content type and bytes), and a read of what the host has stored.
/// </summary>
sealed class ServiceHostClient(string address, string dataDir) : IDisposable
{
    public const string AdminKey = "hostile-admin-key";

    readonly HttpClient _http = new() { BaseAddress = new Uri(address) };

    public string DataDir { get; } = dataDir;

    public sealed record Answer(int Status, JsonObject? Json)
    {
        public override string ToString() => Status + " " + Json?.ToJsonString();
    }

    /// <summary>A request; <paramref name="auth"/> is the whole Authorization header (null: none).</summary>
    public async Task<Answer> Send(string method, string path, string? auth = null, byte[]? body = null, string? contentType = "application/json",
        bool admin = false)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (auth != null) request.Headers.TryAddWithoutValidation("Authorization", auth);
        if (admin) request.Headers.Add("X-Admin-Key", AdminKey);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            if (contentType != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        using var response = await _http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        JsonObject? json = null;
        try { json = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 256 }) as JsonObject; }
        catch (System.Text.Json.JsonException) { }
        return new Answer((int)response.StatusCode, json);
    }

    public Task<Answer> Send(string method, string path, string? auth, string body) => Send(method, path, auth, Encoding.UTF8.GetBytes(body));

    public Task<Answer> Json(string method, string path, string? token, JsonNode body) =>
        Send(method, path, token is null ? null : "Bearer " + token, Encoding.UTF8.GetBytes(body.ToJsonString()));

    /// <summary>A new guest: its uid and token.</summary>
    public async Task<(string Uid, string Token)> Guest()
    {
        var a = await Send("POST", "v1/auth/anonymous");
        return ((string)a.Json!["user"]!["uid"]!, (string)a.Json["token"]!);
    }

    /// <summary>Every stored document, purchase, link, user and scheduled notification, as one text: what a refused request must leave alone.</summary>
    public string Stored()
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(DataDir, "services.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        var text = new StringBuilder();
        foreach (string sql in new[]
                 {
                     "SELECT collection, id, body, version FROM documents ORDER BY collection, id",
                     "SELECT id, uid, product, state FROM purchases ORDER BY id",
                     "SELECT provider, subject, uid FROM links ORDER BY provider, subject",
                     "SELECT uid FROM users ORDER BY uid",
                 })
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                for (int i = 0; i < reader.FieldCount; i++) text.Append(reader.GetValue(i)).Append('|');
                text.Append('\n');
            }
        }
        string schedule = Path.Combine(DataDir, "notifications.json");
        if (File.Exists(schedule)) text.Append(File.ReadAllText(schedule));
        return text.ToString();
    }

    /// <summary>Runs SQL on the host's file directly (a document from an older host, for example); the first value of the first row.</summary>
    public object? Execute(string sql, params (string Name, object Value)[] args) => Execute(DataDir, sql, args);

    public static object? Execute(string dataDir, string sql, params (string Name, object Value)[] args)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "services.db"), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteScalar();
    }

    public void Dispose() => _http.Dispose();
}
