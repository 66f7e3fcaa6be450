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
        if (node is not JsonObject root || root["objects"] is not JsonArray objects)
            throw new FormatException("scene file has no \"objects\" array");
        foreach (var o in objects)
            if (o is not JsonObject) throw new FormatException("scene file has an entry in \"objects\" that is not an object");
        return new SceneDocument(root);
    }

    public string ToJson() => Root.ToJsonString(Indented);

    public override string ToString() => ToJson();
}
