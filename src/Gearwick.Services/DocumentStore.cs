using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>The server-timestamp marker: a value the store replaces by its own time when it writes.</summary>
public static class FieldValue
{
    public static JsonObject ServerTimestamp => new() { ["$serverTimestamp"] = true };
}

/// <summary>A document as read: id, whether it exists, its fields and its version (0 when absent).</summary>
public sealed record DocumentSnapshot(string Id, bool Exists, JsonObject? Data, long Version)
{
    internal static DocumentSnapshot From(JsonNode? s) =>
        new((string?)s?["id"] ?? "", (bool?)s?["exists"] ?? false, s?["data"] as JsonObject, (long?)s?["version"] ?? 0);
}

/// <summary>
/// The cloud document store: collections, documents, queries, transactions and listeners, over the
/// service host. Every call acts for the signed-in user. Thread-safe; continuations on pool threads.
/// </summary>
public sealed class DocumentStore(ServiceConnection connection)
{
    /// <summary>How often a transaction body runs before the commit gives up on conflicts.</summary>
    public const int MaxAttempts = 10;

    /// <summary>The first wait after a conflict; each further one doubles, up to <see cref="MaxBackoff"/>.</summary>
    static readonly TimeSpan FirstBackoff = TimeSpan.FromMilliseconds(10);
    static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(1);

    internal ServiceConnection Connection => connection;

    public CollectionReference Collection(string name) => new(this, name);

    /// <summary>
    /// Runs the body, which reads through the transaction and queues writes, then commits; when a
    /// document it read changed in between, the body runs again (at most <see cref="MaxAttempts"/> times),
    /// after a wait that doubles with each conflict and is drawn at random below that bound, so the
    /// writers that collided do not collide again in step.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(Func<Transaction, Task<T>> body, CancellationToken cancel = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            var tx = new Transaction(this);
            T result = await body(tx).ConfigureAwait(false);
            try
            {
                await connection.SendAsync(HttpMethod.Post, "v1/commit", tx.Request(), asUser: true, cancel).ConfigureAwait(false);
                return result;
            }
            catch (ServiceException e) when (e.Status == 409 && attempt < MaxAttempts)
            {
                // Someone else changed what the body read: run it again on fresh reads, a little later.
                await Task.Delay(Backoff(attempt), cancel).ConfigureAwait(false);
            }
        }
    }

    /// <summary>A random wait up to the attempt's bound (the first attempt's bound is <see cref="FirstBackoff"/>).</summary>
    static TimeSpan Backoff(int attempt)
    {
        double bound = Math.Min(MaxBackoff.TotalMilliseconds, FirstBackoff.TotalMilliseconds * Math.Pow(2, attempt - 1));
        return TimeSpan.FromMilliseconds(bound * (0.5 + Random.Shared.NextDouble() / 2));
    }

    internal static string Path(string collection, string id) => Uri.EscapeDataString(collection) + "/" + Uri.EscapeDataString(id);
}

public sealed class CollectionReference
{
    readonly DocumentStore _store;

    internal CollectionReference(DocumentStore store, string name)
    {
        _store = store;
        Name = name;
    }

    public string Name { get; }

    public DocumentReference Document(string id) => new(_store, Name, id);

    /// <summary>Adds a document under an id the store chooses; the new document's reference.</summary>
    public async Task<DocumentReference> AddAsync(JsonObject data, CancellationToken cancel = default)
    {
        var a = await _store.Connection.SendAsync(HttpMethod.Post, "v1/docs/" + Uri.EscapeDataString(Name), new JsonObject { ["data"] = data }, true, cancel)
            .ConfigureAwait(false);
        return Document((string?)a["id"] ?? "");
    }

    public Query WhereEqualTo(string path, JsonNode? value) => new Query(_store, Name).WhereEqualTo(path, value);
    public Query OrderBy(string path) => new Query(_store, Name).OrderBy(path);
    public Query OrderByDescending(string path) => new Query(_store, Name).OrderByDescending(path);
    public Query Limit(int count) => new Query(_store, Name).Limit(count);
}

public sealed class DocumentReference
{
    readonly DocumentStore _store;

    internal DocumentReference(DocumentStore store, string collection, string id)
    {
        _store = store;
        Collection = collection;
        Id = id;
    }

    public string Collection { get; }
    public string Id { get; }

    string Url => "v1/docs/" + DocumentStore.Path(Collection, Id);

    /// <summary>Replaces the whole document.</summary>
    public Task SetAsync(JsonObject data, CancellationToken cancel = default) =>
        _store.Connection.SendAsync(HttpMethod.Put, Url, new JsonObject { ["data"] = data }, true, cancel);

    /// <summary>Writes the document only when it does not exist yet; true when it was written.</summary>
    public async Task<bool> CreateIfAbsentAsync(JsonObject data, CancellationToken cancel = default)
    {
        var a = await _store.Connection.SendAsync(HttpMethod.Put, Url + "?mode=create", new JsonObject { ["data"] = data }, true, cancel).ConfigureAwait(false);
        return (bool?)a["written"] ?? false;
    }

    /// <summary>Sets the fields named by dotted paths ("data.rank"); the document must exist.</summary>
    public Task UpdateAsync(IEnumerable<KeyValuePair<string, JsonNode?>> fields, CancellationToken cancel = default) =>
        _store.Connection.SendAsync(HttpMethod.Patch, Url, new JsonObject { ["fields"] = Fields(fields) }, true, cancel);

    public Task UpdateAsync(string path, JsonNode? value, CancellationToken cancel = default) =>
        UpdateAsync([new KeyValuePair<string, JsonNode?>(path, value)], cancel);

    public Task DeleteAsync(CancellationToken cancel = default) => _store.Connection.SendAsync(HttpMethod.Delete, Url, null, true, cancel);

    public async Task<DocumentSnapshot> GetSnapshotAsync(CancellationToken cancel = default) =>
        DocumentSnapshot.From(await _store.Connection.SendAsync(HttpMethod.Get, Url, null, true, cancel).ConfigureAwait(false));

    /// <summary>
    /// Calls <paramref name="onSnapshot"/> with the document now and after every change, on a pool
    /// thread, until the returned handle is disposed; <paramref name="onError"/> gets a broken stream.
    /// </summary>
    public IDisposable Listen(Action<DocumentSnapshot> onSnapshot, Action<Exception>? onError = null) =>
        DocumentListener.Start(_store.Connection, "v1/listen/" + DocumentStore.Path(Collection, Id), onSnapshot, onError);

    internal static JsonObject Fields(IEnumerable<KeyValuePair<string, JsonNode?>> fields)
    {
        var o = new JsonObject();
        foreach (var (k, v) in fields) o[k] = v?.DeepClone();
        return o;
    }
}

/// <summary>An equality, order and limit query over one collection; each call gives a new query.</summary>
public sealed class Query
{
    readonly DocumentStore _store;
    readonly string _collection;
    readonly List<(string Path, JsonNode? Value)> _where = [];
    string? _orderBy;
    bool _descending;
    int _limit;

    internal Query(DocumentStore store, string collection)
    {
        _store = store;
        _collection = collection;
    }

    Query Copy()
    {
        var q = new Query(_store, _collection) { _orderBy = _orderBy, _descending = _descending, _limit = _limit };
        q._where.AddRange(_where);
        return q;
    }

    public Query WhereEqualTo(string path, JsonNode? value)
    {
        var q = Copy();
        q._where.Add((path, value?.DeepClone()));
        return q;
    }

    public Query OrderBy(string path) => Order(path, false);
    public Query OrderByDescending(string path) => Order(path, true);

    Query Order(string path, bool descending)
    {
        var q = Copy();
        q._orderBy = path;
        q._descending = descending;
        return q;
    }

    public Query Limit(int count)
    {
        var q = Copy();
        q._limit = count;
        return q;
    }

    /// <summary>The matching documents in the store's order.</summary>
    public async Task<IReadOnlyList<DocumentSnapshot>> GetSnapshotAsync(CancellationToken cancel = default)
    {
        var where = new JsonArray();
        foreach (var (p, v) in _where) where.Add(new JsonObject { ["field"] = p, ["value"] = v?.DeepClone() });
        var body = new JsonObject { ["collection"] = _collection, ["where"] = where, ["orderBy"] = _orderBy, ["descending"] = _descending, ["limit"] = _limit };
        var a = await _store.Connection.SendAsync(HttpMethod.Post, "v1/query", body, true, cancel).ConfigureAwait(false);
        return (a["documents"] as JsonArray ?? []).Select(d => new DocumentSnapshot((string?)d?["id"] ?? "", true, d?["data"] as JsonObject, 0)).ToList();
    }
}

/// <summary>One run of a transaction body: reads go to the store now, writes wait for the commit. One body's thread at a time.</summary>
public sealed class Transaction
{
    readonly DocumentStore _store;
    readonly JsonArray _reads = [];
    readonly JsonArray _writes = [];

    internal Transaction(DocumentStore store) => _store = store;

    public async Task<DocumentSnapshot> GetSnapshotAsync(DocumentReference document, CancellationToken cancel = default)
    {
        var s = await document.GetSnapshotAsync(cancel).ConfigureAwait(false);
        lock (_reads) _reads.Add(new JsonObject { ["collection"] = document.Collection, ["id"] = document.Id, ["version"] = s.Version });
        return s;
    }

    public void Set(DocumentReference document, JsonObject data) => Add("set", document, "data", data.DeepClone());

    /// <summary>Writes the document only when it does not exist (shared documents take no other whole write).</summary>
    public void Create(DocumentReference document, JsonObject data) => Add("create", document, "data", data.DeepClone());

    public void Update(DocumentReference document, IEnumerable<KeyValuePair<string, JsonNode?>> fields) =>
        Add("update", document, "fields", DocumentReference.Fields(fields));

    void Add(string op, DocumentReference d, string key, JsonNode value)
    {
        lock (_reads) _writes.Add(new JsonObject { ["op"] = op, ["collection"] = d.Collection, ["id"] = d.Id, [key] = value });
    }

    internal JsonObject Request()
    {
        lock (_reads) return new JsonObject { ["reads"] = _reads.DeepClone(), ["writes"] = _writes.DeepClone() };
    }
}
