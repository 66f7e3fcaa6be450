using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gearwick.Engine;

/// <summary>
/// A parsed scene or prefab file: { "version": 1, "objects": [ root objects ] }. Each object holds
/// "id", "name", "tag", "layer", "active", a "transform" or "rectTransform", "components" and
/// "children"; see the engine README for every key.
/// </summary>
public sealed class SceneDocument
{
    public const int CurrentVersion = 1;

    static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        // Files stay readable: letters outside ASCII are written as they are.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal SceneDocument(JsonObject root) => Root = root;

    internal JsonObject Root { get; }

    internal JsonArray Objects => Root["objects"]!.AsArray();

    public int RootCount => Objects.Count;

    /// <summary>Parses a scene or prefab file; a text that is not one gives a <see cref="FormatException"/>.</summary>
    public static SceneDocument Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException("scene file is not valid JSON: " + e.Message, e); }
        if (node is JsonObject top && RepeatedKey(top, deep: false) is string repeated)
            throw new FormatException("scene file " + repeated);
        if (node is not JsonObject root || root["objects"] is not JsonArray objects)
            throw new FormatException("scene file has no \"objects\" array");
        foreach (var o in objects)
            if (o is not JsonObject) throw new FormatException("scene file has an entry in \"objects\" that is not an object");
        return new SceneDocument(root);
    }

    /// <summary>
    /// Null when <paramref name="node"/> (with <paramref name="deep"/>, everything inside it too) gives
    /// each key once, else what is wrong. An object parsed from a text that repeats a key throws on its
    /// first use, so readers ask this before they read one.
    /// </summary>
    internal static string? RepeatedKey(JsonNode? node, bool deep)
    {
        try
        {
            Visit(node, deep);
            return null;
        }
        catch (ArgumentException e)
        {
            return "gives a key twice (" + e.Message + ")";
        }

        static void Visit(JsonNode? node, bool deep)
        {
            if (node is JsonObject o)
                foreach (var pair in o)
                    if (deep) Visit(pair.Value, true);
            if (deep && node is JsonArray a)
                foreach (var item in a) Visit(item, true);
        }
    }

    public string ToJson() => Root.ToJsonString(Indented);

    public override string ToString() => ToJson();
}
