using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The JSON readings the service wrappers share: text from Lua or a service as an object, and a value
/// as the text Lua is handed. Stateless; any thread.
/// </summary>
static class ServiceJson
{
    /// <summary>The JSON text as a map; null for anything that is not a JSON object (an array, a number, no JSON at all).</summary>
    public static JsonObject? ReadMap(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>A string value as it stands; any other value as its JSON text; "" for none.</summary>
    public static string TextOf(JsonNode? value) => value is JsonValue v && v.TryGetValue(out string? s) ? s : value?.ToJsonString() ?? "";
}
