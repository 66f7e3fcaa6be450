using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>What a decoder gets: one stored asset and a way to load the assets it points to.</summary>
public sealed class AssetSource
{
    static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    readonly Func<string, Type, EngineObject?> _loadOther;
    JsonElement? _metadata;

    public AssetSource(string name, string typeTag, byte[] bytes, string metadataJson, Func<string, Type, EngineObject?> loadOther)
    {
        Name = name;
        TypeTag = typeTag;
        Bytes = bytes;
        MetadataJson = metadataJson ?? "";
        _loadOther = loadOther;
    }

    /// <summary>The asset's full lower-case name ("ui/icons.png").</summary>
    public string Name { get; }

    /// <summary>The name to give the decoded object: the file name without folders and type ending ("icons").</summary>
    public string ObjectName => AssetExtensions.ObjectName(Name);

    public string TypeTag { get; }
    public byte[] Bytes { get; }
    public string MetadataJson { get; }

    /// <summary>The metadata as JSON; an empty object when there is none or it does not parse.</summary>
    public JsonElement Metadata => _metadata ??= ParseMetadata(MetadataJson);

    /// <summary>Loads another asset of the same bundle (or resources folder) by its full name.</summary>
    public EngineObject? Load(string name, Type type) => _loadOther(name, type);

    public T? Load<T>(string name) where T : EngineObject => Load(name, typeof(T)) as T;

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

/// <summary>A decoded asset and the sub-assets that came with it (the sprites of a texture, say).</summary>
public sealed record DecodedAsset(EngineObject Main, IReadOnlyList<EngineObject> SubAssets)
{
    public DecodedAsset(EngineObject main) : this(main, Array.Empty<EngineObject>()) { }

    public IEnumerable<EngineObject> All => SubAssets.Prepend(Main);
}

/// <summary>Turns a stored asset into an engine object; null when the payload cannot be used.</summary>
public delegate DecodedAsset? AssetDecoder(AssetSource source);
