using System.Text.Json.Nodes;
using static Gearwick.ServiceHost.FieldPaths;

namespace Gearwick.ServiceHost;

/// <summary>
/// Who may read and write which document. A client reads and writes only its own documents (the
/// document id is its uid, or an added document carries its uid in "uid"), except in the shared
/// collections of the settings, which every user reads and where each writes only what its mode
/// allows. Every write must leave "uid" the writer's own (or absent, in a document named by the
/// writer's uid). Each check answers null when allowed, else the refusal text; the checks come before
/// the store says whether a document exists.
/// Pure; any thread.
/// </summary>
public sealed class DocumentRules(HostSettings settings)
{
    public const string Denied = "PERMISSION_DENIED: ";

    /// <summary>The fields of a group counter below "data", all integers.</summary>
    static readonly string[] CounterFields = ["rank", "count", "timestamp"];

    /// <summary>Top-level fields a shared document may have besides "data".</summary>
    static readonly string[] SharedExtras = ["timestamp", "secret"];

    public SharedRule? Shared(string collection, string id) => settings.Shared.FirstOrDefault(r => r.Matches(collection, id));

    public bool IsSharedCollection(string collection) => settings.Shared.Any(r => r.Collection == collection);

    /// <summary>Documents that belong to every player: no account's deletion takes them.</summary>
    public bool IsCommon(string collection, string id) => Shared(collection, id)?.Mode is SharedMode.Entries or SharedMode.Counter or SharedMode.Flags;

    static bool Owns(string uid, string id, JsonObject? stored) => id == uid || Text(stored, "uid") == uid;

    /// <summary><see cref="Owns"/> as a condition on the documents table, with the user's id as "$u".</summary>
    internal const string OwnedSql = "(id = $u OR json_extract(body, '$.uid') = $u)";

    public string? CanRead(string uid, string collection, string id, JsonObject? stored)
    {
        if (Shared(collection, id) != null) return null;
        return Owns(uid, id, stored) ? null : Denied + "a client reads only its own documents";
    }

    /// <summary>Whether a query result may be shown: all of a shared collection, else only own documents.</summary>
    public bool CanSeeInQuery(string uid, string collection, string id, JsonObject stored) =>
        IsSharedCollection(collection) ? Shared(collection, id) != null || Owns(uid, id, stored) : Owns(uid, id, stored);

    /// <summary>
    /// A whole-document write; <paramref name="createOnly"/> when the writer asked for create-if-absent
    /// (which then writes nothing over an existing document the writer may see).
    /// </summary>
    public string? CanSet(string uid, string collection, string id, JsonObject? stored, JsonObject data, bool createOnly)
    {
        if (!FieldPaths.IsValidId(id)) return Denied + "bad document id";
        switch (Shared(collection, id)?.Mode)
        {
            case SharedMode.Entries or SharedMode.Flags:
                if (!createOnly) return Denied + "a shared document is only created when absent, never replaced";
                return OnlyExtras(data) && data["data"] is JsonObject entries && entries.All(e => e.Key == uid) ? null : Denied + "a client writes only its own entry";
            case SharedMode.Counter:
                if (!createOnly) return Denied + "a counter is only created when absent";
                return IsFreshCounter(data) ? null : Denied + "a counter is created with integer \"data.rank\" and \"data.count\" of 0 only";
            default:
                if (!Owns(uid, id, stored) || (stored is null && id != uid)) return Denied + "a client writes only its own documents";
                // A document owned through its "uid" keeps it; one named by the uid may go without.
                return (data["uid"] is null && id == uid) || Text(data, "uid") == uid ? null : Denied + "\"uid\" must be the writer's own";
        }
    }

    public string? CanAdd(string uid, string collection, JsonObject data)
    {
        if (IsSharedCollection(collection)) return Denied + "no generated ids in a shared collection";
        return Text(data, "uid") == uid ? null : Denied + "an added document must carry the writer's uid in \"uid\"";
    }

    public string? CanUpdate(string uid, string collection, string id, JsonObject? stored, JsonObject fields)
    {
        foreach (var (path, _) in fields)
            if (!FieldPaths.IsValid(path, out _)) return Denied + "bad field path";
        switch (Shared(collection, id)?.Mode)
        {
            case SharedMode.Entries:
                return fields.All(f => f.Key == "data." + uid) ? null : Denied + "a client writes only its own entry";
            case SharedMode.Flags:
                if (!fields.All(f => f.Key == "data." + uid)) return Denied + "a client writes only its own entry";
                return stored != null && FieldPaths.Has(stored, "data." + uid) ? Denied + "a flag is changed or cleared only with the admin key" : null;
            case SharedMode.Counter:
                return CounterStep(stored, fields);
            default:
                if (!Owns(uid, id, stored)) return Denied + "a client writes only its own documents";
                foreach (var (path, value) in fields)
                {
                    bool touchesUid = path == "uid" || path.StartsWith("uid.", StringComparison.Ordinal);
                    if (touchesUid && !(path == "uid" && FieldPaths.TryValue(value, out string? s) && s == uid))
                        return Denied + "\"uid\" must be the writer's own";
                }
                return null;
        }
    }

    public string? CanDelete(string uid, string collection, string id, JsonObject? stored) =>
        IsCommon(collection, id) || !Owns(uid, id, stored) ? Denied + "a client deletes only its own documents" : null;

    static bool OnlyExtras(JsonObject data) => data.All(f => f.Key == "data" || SharedExtras.Contains(f.Key));

    static bool IsFreshCounter(JsonObject data)
    {
        if (!OnlyExtras(data)) return false;
        if (data["data"] is null) return true;
        if (data["data"] is not JsonObject fields) return false;
        foreach (var (key, value) in fields)
        {
            if (!CounterFields.Contains(key) || !FieldPaths.TryValue(value, out long n)) return false;
            if (key != "timestamp" && n != 0) return false;
        }
        return true;
    }

    static long CounterValue(JsonObject? stored, string field) =>
        FieldPaths.TryValue(stored?["data"] is JsonObject data ? data[field] : null, out long n) ? n : 0;

    /// <summary>One registration: "count" up by one in the newest group, or the next group ("rank" up by one) with "count" 1.</summary>
    static string? CounterStep(JsonObject? stored, JsonObject fields)
    {
        long rank = CounterValue(stored, "rank"), count = CounterValue(stored, "count");
        long newRank = rank, newCount = count;
        foreach (var (path, value) in fields)
        {
            string field = path.StartsWith("data.", StringComparison.Ordinal) ? path["data.".Length..] : "";
            if (!CounterFields.Contains(field) || !FieldPaths.TryValue(value, out long n))
                return Denied + "a counter takes only integers at \"data.rank\", \"data.count\" and \"data.timestamp\"";
            if (field == "rank") newRank = n;
            if (field == "count") newCount = n;
        }
        bool joins = newRank == rank && newCount == count + 1;
        bool opens = newRank == rank + 1 && newCount == 1;
        return (joins || opens) && newRank <= int.MaxValue && newCount <= int.MaxValue
            ? null : Denied + "a counter only counts one player in, into the newest group or a new one";
    }
}
