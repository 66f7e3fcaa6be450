using System.Text.Json.Nodes;

namespace Gearwick.ServiceHost;

/// <summary>
/// Who may read and write which document. A client reads and writes only its own documents (the
/// document id is its uid, or an added document carries its uid in "uid"), except in the shared
/// collections of the settings, which every user reads and where each writes only what its mode
/// allows. Each check answers null when allowed, else the refusal text. Pure; any thread.
/// </summary>
public sealed class DocumentRules(HostSettings settings)
{
    public const string Denied = "PERMISSION_DENIED: ";

    public SharedRule? Shared(string collection, string id) => settings.Shared.FirstOrDefault(r => r.Matches(collection, id));

    bool IsSharedCollection(string collection) => settings.Shared.Any(r => r.Collection == collection);

    static bool Owns(string uid, string id, JsonObject? stored) => id == uid || (string?)stored?["uid"] == uid;

    public string? CanRead(string uid, string collection, string id, JsonObject? stored)
    {
        if (Shared(collection, id) != null) return null;
        return Owns(uid, id, stored) ? null : Denied + "a client reads only its own documents";
    }

    /// <summary>Whether a query result may be shown: all of a shared collection, else only own documents.</summary>
    public bool CanSeeInQuery(string uid, string collection, string id, JsonObject stored) =>
        IsSharedCollection(collection) ? Shared(collection, id) != null || Owns(uid, id, stored) : Owns(uid, id, stored);

    /// <summary>A whole-document write; <paramref name="createOnly"/> when the writer asked for create-if-absent.</summary>
    public string? CanSet(string uid, string collection, string id, JsonObject? stored, JsonObject data, bool createOnly)
    {
        if (!FieldPaths.IsValidId(id)) return Denied + "bad document id";
        switch (Shared(collection, id)?.Mode)
        {
            case SharedMode.Entries:
                if (stored != null || !createOnly) return Denied + "a shared document is only created when absent, never replaced";
                return data["data"] is JsonObject entries && entries.All(e => e.Key == uid) ? null : Denied + "a client writes only its own entry";
            case SharedMode.Counter:
                return stored == null && createOnly ? null : Denied + "a counter is only created when absent";
            default:
                return Owns(uid, id, stored) && (stored != null || id == uid) ? null : Denied + "a client writes only its own documents";
        }
    }

    public string? CanAdd(string uid, string collection, JsonObject data)
    {
        if (IsSharedCollection(collection)) return Denied + "no generated ids in a shared collection";
        return (string?)data["uid"] == uid ? null : Denied + "an added document must carry the writer's uid in \"uid\"";
    }

    public string? CanUpdate(string uid, string collection, string id, JsonObject? stored, JsonObject fields)
    {
        foreach (var (path, _) in fields)
            if (!FieldPaths.IsValid(path, out _)) return Denied + "bad field path";
        switch (Shared(collection, id)?.Mode)
        {
            case SharedMode.Entries:
                return fields.All(f => f.Key == "data." + uid) ? null : Denied + "a client writes only its own entry";
            case SharedMode.Counter:
                return fields.All(f => f.Key.StartsWith("data.", StringComparison.Ordinal) && f.Value is JsonValue v && v.TryGetValue(out double _))
                    ? null : Denied + "a counter takes only numbers below \"data\"";
            default:
                return Owns(uid, id, stored) ? null : Denied + "a client writes only its own documents";
        }
    }

    public string? CanDelete(string uid, string collection, string id, JsonObject? stored) =>
        Shared(collection, id)?.Mode is SharedMode.Entries or SharedMode.Counter || !Owns(uid, id, stored)
            ? Denied + "a client deletes only its own documents" : null;
}
