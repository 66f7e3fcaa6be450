namespace Gearwick.Engine;

/// <summary>
/// A template of one object tree: a parsed document with a single root, and the resolver for its
/// asset references. <see cref="EngineObject.Instantiate(Prefab, Transform?)"/> builds copies.
/// </summary>
public sealed class Prefab : EngineObject
{
    Prefab(string name, SceneDocument document, IAssetResolver? assets) : base(name)
    {
        Document = document;
        Assets = assets;
    }

    public SceneDocument Document { get; }

    public IAssetResolver? Assets { get; }

    /// <summary>Parses a prefab file; a text that is not a document with exactly one root gives a <see cref="FormatException"/>.</summary>
    public static Prefab FromJson(string name, string json, IAssetResolver? assets = null)
    {
        var document = SceneDocument.Parse(json);
        if (document.RootCount != 1) throw new FormatException($"prefab '{name}' must have exactly one root object, it has {document.RootCount}");
        return new Prefab(name, document, assets);
    }

    /// <summary>Captures an object tree as it is now; references to other assets are kept by name.</summary>
    public static Prefab FromObject(SceneObject root, IAssetResolver? assets = null) =>
        new(root.Name, SceneWriter.Write(new[] { root }), assets);

    public string ToJson() => Document.ToJson();
}
