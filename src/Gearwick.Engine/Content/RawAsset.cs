using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>
/// An asset whose type has no decoder registered (yet): its type tag, stored bytes and metadata,
/// kept so the payload stays reachable.
/// </summary>
public sealed class RawAsset : EngineObject
{
    public RawAsset(string name, string typeTag, byte[] bytes, string metadataJson) : base(name)
    {
        TypeTag = typeTag;
        Bytes = bytes;
        MetadataJson = metadataJson;
    }

    public string TypeTag { get; }
    public byte[] Bytes { get; }
    public string MetadataJson { get; }

    public JsonElement Metadata => AssetSource.ParseMetadata(MetadataJson);
}
