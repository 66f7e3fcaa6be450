using System.Text.Json;

/// <summary>
/// Reads the text members of one JSON object by name, for the small configuration records of the
/// updater (a record takes the keys equal to its field names and ignores the rest). Any thread.
/// </summary>
static class JsonFields
{
    /// <summary>The string members of the object; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Dictionary<string, string> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return map;
    }

    public static string Get(this Dictionary<string, string> map, string key) => map.TryGetValue(key, out var v) ? v : "";
}
