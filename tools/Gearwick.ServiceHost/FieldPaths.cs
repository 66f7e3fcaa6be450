using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Gearwick.ServiceHost;

/// <summary>
/// Dotted field paths ("data.rank") over JSON documents, and the server-timestamp marker
/// ({"$serverTimestamp": true}, replaced by the server's Unix time in milliseconds). Pure functions.
/// </summary>
public static partial class FieldPaths
{
    /// <summary>Segments of letters, digits, "_" and "-" only: an id can never reach another field.</summary>
    [GeneratedRegex("^[A-Za-z0-9_\\-]{1,128}$")]
    private static partial Regex Segment();

    public static bool IsValid(string path, out string[] segments)
    {
        segments = path.Split('.');
        return segments.Length is > 0 and <= 16 && segments.All(s => Segment().IsMatch(s));
    }

    public static bool IsValidId(string id) => Segment().IsMatch(id);

    /// <summary>The text at the key, or null when it is absent or not text.</summary>
    public static string? Text(JsonObject? doc, string key) => TryValue(doc?[key], out string? s) ? s : null;

    /// <summary>True when the node is a JSON value of that type (text, a whole number that fits, true or false).</summary>
    public static bool TryValue<T>(JsonNode? node, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
    {
        if (node is JsonValue v && v.TryGetValue(out value)) return true;
        value = default;
        return false;
    }

    /// <summary>True when the node is absent or a JSON value of that type.</summary>
    public static bool IsAbsentOr<T>(JsonNode? node) => node is null || TryValue<T>(node, out _);

    public static JsonNode? Get(JsonObject doc, string path)
    {
        JsonNode? node = doc;
        foreach (string s in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(s, out node)) return null;
        }
        return node;
    }

    public static bool Has(JsonObject doc, string path)
    {
        JsonNode? node = doc;
        foreach (string s in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(s, out node)) return false;
        }
        return true;
    }

    /// <summary>Sets the value, making the maps on the way (a non-map on the way is replaced by one).</summary>
    public static void Set(JsonObject doc, string[] segments, JsonNode? value)
    {
        var obj = doc;
        for (int i = 0; i < segments.Length - 1; i++)
        {
            if (obj[segments[i]] is not JsonObject next)
            {
                next = new JsonObject();
                obj[segments[i]] = next;
            }
            obj = next;
        }
        obj[segments[^1]] = value;
    }

    /// <summary>A copy with every server-timestamp marker replaced by the time.</summary>
    public static JsonNode? ResolveTimestamps(JsonNode? node, long nowMs)
    {
        switch (node)
        {
            case JsonObject obj when obj.Count == 1 && obj["$serverTimestamp"] is JsonValue:
                return JsonValue.Create(nowMs);
            case JsonObject obj:
                var copy = new JsonObject();
                foreach (var (k, v) in obj) copy[k] = ResolveTimestamps(v, nowMs);
                return copy;
            case JsonArray arr:
                var list = new JsonArray();
                foreach (var v in arr) list.Add(ResolveTimestamps(v, nowMs));
                return list;
            default:
                return node?.DeepClone();
        }
    }
}
