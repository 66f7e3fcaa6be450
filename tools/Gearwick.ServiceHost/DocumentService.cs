using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Gearwick.ServiceHost;

/// <summary>
/// The document store: get, set (or create only when absent), add with a generated id, dotted update,
/// delete, equality/order/limit queries, transactions with version checks (a conflict answers 409 and
/// the client runs its body again) and server-sent-event listeners. Every call is checked by
/// <see cref="DocumentRules"/>, every request field by its type (400), and every document as it will
/// be stored by <see cref="DocumentLimits"/>. Request threads; writes go through the database lock.
/// </summary>
public static class DocumentService
{
    sealed class Refused(int status, string message) : Exception(message)
    {
        public int Status { get; } = status;
    }

    public static void Map(WebApplication app, ServiceHost host)
    {
        var rules = new DocumentRules(host.Settings);

        app.MapGet("/v1/docs/{collection}/{id}", (string collection, string id, HttpContext context) => Sessions.User(host, context, session =>
            Task.FromResult(Guard(() =>
            {
                var (body, version) = Read(host, null, collection, id);
                Check(rules.CanRead(session.Uid, collection, id, body));
                return Snapshot(id, body, version);
            }))));

        app.MapPut("/v1/docs/{collection}/{id}", (string collection, string id, HttpContext context) => Sessions.User(host, context, session =>
            RequestBody.With(context, request => Guard(() =>
            {
                bool createOnly = context.Request.Query["mode"] == "create";
                var data = Data(request, "data");
                bool written = host.Database.InTransaction(tx => Set(host, rules, tx, session.Uid, collection, id, data, createOnly));
                if (written) host.Feed.Changed(collection, id);
                return new JsonObject { ["written"] = written };
            }))));

        app.MapPost("/v1/docs/{collection}", (string collection, HttpContext context) => Sessions.User(host, context, session =>
            RequestBody.With(context, request => Guard(() =>
            {
                var data = Data(request, "data");
                Check(rules.CanAdd(session.Uid, collection, data));
                string id = ServiceDatabase.NewId(20);
                host.Database.InTransaction(tx => Write(host, tx, collection, id, data, 0));
                return new JsonObject { ["id"] = id };
            }))));

        app.MapMethods("/v1/docs/{collection}/{id}", ["PATCH"], (string collection, string id, HttpContext context) => Sessions.User(host, context, session =>
            RequestBody.With(context, request => Guard(() =>
            {
                var fields = Data(request, "fields");
                host.Database.InTransaction(tx => Update(host, rules, tx, session.Uid, collection, id, fields));
                host.Feed.Changed(collection, id);
                return new JsonObject { ["written"] = true };
            }))));

        app.MapDelete("/v1/docs/{collection}/{id}", (string collection, string id, HttpContext context) => Sessions.User(host, context, session =>
            Task.FromResult(Guard(() =>
            {
                host.Database.InTransaction(tx =>
                {
                    var (body, _) = Read(host, tx, collection, id);
                    Check(rules.CanDelete(session.Uid, collection, id, body));
                    return host.Database.Execute(tx, "DELETE FROM documents WHERE collection = $c AND id = $i", ("$c", collection), ("$i", id));
                });
                host.Feed.Changed(collection, id);
                return new JsonObject { ["deleted"] = true };
            }))));

        app.MapPost("/v1/query", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session =>
            RequestBody.With(context, request => Guard(() => Query(host, rules, session.Uid, request)))));

        app.MapPost("/v1/commit", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session =>
            RequestBody.With(context, request => Guard(() => Commit(host, rules, session.Uid, request)))));

        app.MapGet("/v1/listen/{collection}/{id}", (string collection, string id, HttpContext context) => Listen(host, rules, collection, id, context));
    }

    /// <summary>Answers may carry documents written before the nesting limit, deeper than a serializer's default.</summary>
    static readonly JsonSerializerOptions AnswerJson = new() { MaxDepth = DocumentLimits.ReadDepth + 8 };

    static IResult Guard(Func<JsonObject> work)
    {
        try
        {
            return Results.Json(work(), AnswerJson);
        }
        catch (Refused e)
        {
            return Sessions.Error(e.Status, e.Message);
        }
    }

    static void Check(string? refusal)
    {
        if (refusal != null) throw new Refused(403, refusal);
    }

    static Refused BadArgument(string message) => new(400, "INVALID_ARGUMENT: " + message);

    /// <summary>The request's map under that key; anything else is refused before the store is touched.</summary>
    static JsonObject Data(JsonObject request, string key) =>
        request[key] as JsonObject ?? throw BadArgument("\"" + key + "\" must be a JSON object");

    static string TextOf(JsonObject? o, string key, bool required = true)
    {
        var node = o?[key];
        if (node is null && !required) return "";
        return FieldPaths.TryValue(node, out string? s) ? s : throw BadArgument("\"" + key + "\" must be text");
    }

    static T ValueOf<T>(JsonObject o, string key, T absent)
    {
        var node = o[key];
        if (node is null) return absent;
        return FieldPaths.TryValue(node, out T? value) ? value : throw BadArgument("\"" + key + "\" has the wrong type");
    }

    static IEnumerable<JsonObject> ListOf(JsonObject o, string key)
    {
        var node = o[key];
        if (node is null) return [];
        if (node is not JsonArray list || list.Any(e => e is not JsonObject)) throw BadArgument("\"" + key + "\" must be a list of JSON objects");
        return list.Cast<JsonObject>();
    }

    static JsonObject Snapshot(string id, JsonObject? body, long version) =>
        new() { ["id"] = id, ["exists"] = body != null, ["data"] = body?.DeepClone(), ["version"] = version };

    static (JsonObject? Body, long Version) Read(ServiceHost host, SqliteTransaction? tx, string collection, string id)
    {
        const string sql = "SELECT body, version FROM documents WHERE collection = $c AND id = $i";
        var rows = tx is null ? host.Database.Query(sql, ("$c", collection), ("$i", id)) : host.Database.Query(tx, sql, ("$c", collection), ("$i", id));
        var row = rows.FirstOrDefault();
        if (row is null) return (null, 0);
        // A stored body the host cannot read reads as an empty document: its owner can still rewrite or delete it.
        return (Parse((string)row[0]!) ?? new JsonObject(), (long)row[1]!);
    }

    /// <summary>A stored body, or null when it cannot be read (written before the limits held).</summary>
    static JsonObject? Parse(string body)
    {
        try
        {
            return JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = DocumentLimits.ReadDepth }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Stores the document as it will be kept, refusing one past the nesting or size limit.</summary>
    static bool Write(ServiceHost host, SqliteTransaction tx, string collection, string id, JsonObject data, long oldVersion)
    {
        var resolved = (JsonObject)FieldPaths.ResolveTimestamps(data, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())!;
        string text = resolved.ToJsonString();
        if (DocumentLimits.Check(resolved, Encoding.UTF8.GetByteCount(text)) is { } tooMuch) throw new Refused(400, tooMuch);
        host.Database.Execute(tx, """
            INSERT INTO documents (collection, id, body, version) VALUES ($c, $i, $b, $v)
            ON CONFLICT (collection, id) DO UPDATE SET body = $b, version = $v
            """, ("$c", collection), ("$i", id), ("$b", text), ("$v", oldVersion + 1));
        return true;
    }

    /// <summary>
    /// A whole write; a create-only one over an existing document writes nothing (false), or, inside a
    /// commit, aborts it. The rules are asked first, so the answer tells nothing of documents the
    /// writer may not touch.
    /// </summary>
    static bool Set(ServiceHost host, DocumentRules rules, SqliteTransaction tx, string uid, string collection, string id, JsonObject data,
        bool createOnly, bool failIfExists = false)
    {
        var (stored, version) = Read(host, tx, collection, id);
        Check(rules.CanSet(uid, collection, id, stored, data, createOnly));
        if (createOnly && stored != null)
            return failIfExists ? throw new Refused(409, "ALREADY_EXISTS: Document already exists: " + collection + "/" + id) : false;
        return Write(host, tx, collection, id, data, version);
    }

    static bool Update(ServiceHost host, DocumentRules rules, SqliteTransaction tx, string uid, string collection, string id, JsonObject fields)
    {
        var (stored, version) = Read(host, tx, collection, id);
        Check(rules.CanUpdate(uid, collection, id, stored, fields));
        if (stored is null) throw new Refused(404, "NOT_FOUND: No document to update: " + collection + "/" + id);
        foreach (var (path, value) in fields)
        {
            FieldPaths.IsValid(path, out var segments);
            FieldPaths.Set(stored, segments, value?.DeepClone());
        }
        return Write(host, tx, collection, id, stored, version);
    }

    static JsonObject Query(ServiceHost host, DocumentRules rules, string uid, JsonObject request)
    {
        string collection = TextOf(request, "collection");
        var conditions = ListOf(request, "where").Select(c => (Field: Path(TextOf(c, "field")), Value: c["value"])).ToList();
        string order = TextOf(request, "orderBy", required: false);
        if (order.Length > 0) Path(order);
        bool descending = ValueOf(request, "descending", false);
        int limit = ValueOf(request, "limit", 0);
        var rows = host.Database.Query(Candidates(rules, collection, uid, conditions, out var args), args);
        // A document that cannot be read is left out; it never fails the rest of the collection.
        var docs = rows.Select(r => (Id: (string)r[0]!, Body: Parse((string)r[1]!)!))
            .Where(d => d.Body != null && rules.CanSeeInQuery(uid, collection, d.Id, d.Body));
        foreach (var (field, value) in conditions)
            docs = docs.Where(d => FieldPaths.Has(d.Body, field) && JsonNode.DeepEquals(FieldPaths.Get(d.Body, field), value));
        if (order.Length > 0)
        {
            docs = docs.Where(d => FieldPaths.Has(d.Body, order));
            var key = new Func<(string Id, JsonObject Body), IComparable>(d => SortKey(FieldPaths.Get(d.Body, order)));
            docs = descending ? docs.OrderByDescending(key) : docs.OrderBy(key);
        }
        if (limit > 0) docs = docs.Take(limit);
        var list = new JsonArray();
        foreach (var d in docs) list.Add(new JsonObject { ["id"] = d.Id, ["data"] = d.Body.DeepClone() });
        return new JsonObject { ["documents"] = list };
    }

    /// <summary>
    /// The SQL that picks the documents a query may return, so that only those are parsed here: in a
    /// collection that is not shared only the caller's own, and only those whose fields equal the
    /// scalar values asked for (a wider pick than the exact comparison after it, never a narrower one).
    /// </summary>
    static string Candidates(DocumentRules rules, string collection, string uid, List<(string Field, JsonNode? Value)> conditions,
        out (string Name, object? Value)[] args)
    {
        var sql = new StringBuilder("SELECT id, body FROM documents WHERE collection = $c");
        var values = new List<(string Name, object? Value)> { ("$c", collection) };
        if (!rules.IsSharedCollection(collection))
        {
            sql.Append(" AND " + DocumentRules.OwnedSql);
            values.Add(("$u", uid));
        }
        for (int i = 0; i < conditions.Count; i++)
        {
            object? scalar = conditions[i].Value is JsonValue v
                ? v.TryGetValue(out string? text) ? text : v.TryGetValue(out long whole) ? whole : v.TryGetValue(out double real) ? real
                : v.TryGetValue(out bool flag) ? flag : null
                : null;
            if (scalar is null) continue;
            sql.Append($" AND json_extract(body, $p{i}) = $v{i}");
            values.Add(("$p" + i, "$." + string.Join('.', conditions[i].Field.Split('.').Select(s => "\"" + s + "\""))));
            values.Add(("$v" + i, scalar));
        }
        args = values.ToArray();
        return sql.Append(" ORDER BY id").ToString();
    }

    static string Path(string path) => FieldPaths.IsValid(path, out _) ? path : throw BadArgument("bad field path " + path);

    /// <summary>Numbers sort before texts, texts before anything else, as in the store's ordering of types.</summary>
    static IComparable SortKey(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out double d) => (0, d, ""),
        JsonValue v when v.TryGetValue(out string? s) => (1, 0.0, s ?? ""),
        _ => (2, 0.0, node?.ToJsonString() ?? ""),
    };

    /// <summary>Checks every read version, then applies the writes; a changed document aborts the whole commit.</summary>
    static JsonObject Commit(ServiceHost host, DocumentRules rules, string uid, JsonObject request)
    {
        var touched = new List<(string, string)>();
        host.Database.InTransaction(tx =>
        {
            foreach (var read in ListOf(request, "reads"))
            {
                string c = TextOf(read, "collection"), i = TextOf(read, "id");
                var (body, version) = Read(host, tx, c, i);
                Check(rules.CanRead(uid, c, i, body));
                if (version != ValueOf(read, "version", 0L))
                    throw new Refused(409, "ABORTED: Transaction was aborted: " + c + "/" + i + " changed since it was read");
            }
            foreach (var write in ListOf(request, "writes"))
            {
                string op = TextOf(write, "op"), c = TextOf(write, "collection"), i = TextOf(write, "id");
                switch (op)
                {
                    case "update": Update(host, rules, tx, uid, c, i, Data(write, "fields")); break;
                    case "set" or "create": Set(host, rules, tx, uid, c, i, Data(write, "data"), op == "create", failIfExists: true); break;
                    default: throw BadArgument("unknown write " + op);
                }
                touched.Add((c, i));
            }
            return true;
        });
        foreach (var (c, i) in touched) host.Feed.Changed(c, i);
        return new JsonObject { ["committed"] = true };
    }

    /// <summary>Takes every queued change signal: one snapshot answers them all.</summary>
    static bool DrainAll(System.Threading.Channels.ChannelReader<bool> changes)
    {
        while (changes.TryRead(out _)) { }
        return true;
    }

    /// <summary>Server-sent events: one "data:" line with the snapshot now, and again after each change.</summary>
    static async Task Listen(ServiceHost host, DocumentRules rules, string collection, string id, HttpContext context)
    {
        var session = Sessions.Find(host, context);
        if (session is not { IsUser: true })
        {
            await (session is null ? Sessions.Unauthorized() : Sessions.NeedsUser()).ExecuteAsync(context);
            return;
        }
        var (first, _) = Read(host, null, collection, id);
        if (rules.CanRead(session.Uid, collection, id, first) is { } refusal)
        {
            await Sessions.Error(403, refusal).ExecuteAsync(context);
            return;
        }
        context.Response.ContentType = "text/event-stream";
        context.Response.Headers.CacheControl = "no-cache";
        var (changes, stop) = host.Feed.Listen(collection, id, session.Uid);
        using (stop)
        {
            try
            {
                var abort = context.RequestAborted;
                do
                {
                    var (body, version) = Read(host, null, collection, id);
                    await context.Response.WriteAsync("data: " + Snapshot(id, body, version).ToJsonString() + "\n\n", abort);
                    await context.Response.Body.FlushAsync(abort);
                }
                while (await changes.WaitToReadAsync(abort) && DrainAll(changes));
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
