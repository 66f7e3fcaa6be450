using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>What a decoder gets: one stored asset and a way to load the assets it points to.</summary>
public sealed class AssetSource
{
    static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    JsonElement? _metadata;

    public AssetSource(string name, string typeTag, byte[] bytes, string metadataJson, IAssetResolver assets)
    {
        Name = name;
        TypeTag = typeTag;
        Bytes = bytes;
        MetadataJson = metadataJson ?? "";
        Assets = assets;
    }

    /// <summary>The asset's full lower-case name ("ui/icons.png").</summary>
    public string Name { get; }

    /// <summary>
    /// The name to give the decoded object: the file's own spelling kept in the metadata ("name") by the
    /// packer, else the file name without folders and type ending ("icons").
    /// </summary>
    public string ObjectName => MetadataName(Metadata) ?? AssetExtensions.ObjectName(Name);

    public string TypeTag { get; }
    public byte[] Bytes { get; }
    public string MetadataJson { get; }

    /// <summary>The metadata as JSON; an empty object when there is none or it does not parse.</summary>
    public JsonElement Metadata => _metadata ??= ParseMetadata(MetadataJson);

    /// <summary>Finds the assets this one refers to: the same bundle first (or the resources folder).</summary>
    public IAssetResolver Assets { get; }

    /// <summary>Loads another asset by its full name (or its object name).</summary>
    public EngineObject? Load(string name, Type type) => Assets.Resolve(name, type);

    public T? Load<T>(string name) where T : EngineObject => Load(name, typeof(T)) as T;

    /// <summary>Another asset and its sub-assets, those of <paramref name="type"/> only.</summary>
    public EngineObject[] LoadWithSubAssets(string name, Type type) =>
        Assets is ISubAssetResolver all
            ? all.ResolveWithSubAssets(name, type)
            : Load(name, type) is { } one ? new[] { one } : Array.Empty<EngineObject>();

    internal static string? MetadataName(JsonElement metadata) =>
        metadata.ValueKind == JsonValueKind.Object && metadata.TryGetProperty("name", out var n)
        && n.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(n.GetString())
            ? n.GetString()
            : null;

    internal static JsonElement ParseMetadata(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return EmptyObject;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return EmptyObject;
        }
    }
}

/// <summary>A resolver that can also give an asset's sub-assets.</summary>
internal interface ISubAssetResolver
{
    EngineObject[] ResolveWithSubAssets(string name, Type type);
}

/// <summary>A decoded asset and the sub-assets that came with it (the sprites of a texture, say).</summary>
public sealed record DecodedAsset(EngineObject Main, IReadOnlyList<EngineObject> SubAssets)
{
    public DecodedAsset(EngineObject main) : this(main, Array.Empty<EngineObject>()) { }

    public IEnumerable<EngineObject> All => SubAssets.Prepend(Main);
}

/// <summary>Turns a stored asset into an engine object; null when the payload cannot be used.</summary>
public delegate DecodedAsset? AssetDecoder(AssetSource source);
