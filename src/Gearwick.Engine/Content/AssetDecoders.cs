namespace Gearwick.Engine;

/// <summary>
/// Decoders by type tag. Text, bytes, data records and scenes become <see cref="TextAsset"/>s, prefabs a
/// <see cref="Prefab"/> (with its text as a sub-asset) and the manifest a <see cref="BundleManifest"/>;
/// a type without a decoder becomes a <see cref="RawAsset"/>. Rendering, audio
/// and the scene format register their own decoders here.
/// </summary>
public static class AssetDecoders
{
    static readonly Dictionary<string, AssetDecoder> Decoders = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>
    /// Held while an asset is decoded (bundles and resources alike): decoding is serialised, and a
    /// decoder may load the assets it refers to on the same thread.
    /// </summary>
    internal static readonly object DecodeLock = new();

    static AssetDecoders()
    {
        AssetDecoder text = s => new DecodedAsset(new TextAsset(s.ObjectName, s.Bytes));
        Decoders[AssetTypeTag.Text] = text;
        Decoders[AssetTypeTag.Bytes] = text;
        Decoders[AssetTypeTag.Data] = text;
        // A prefab keeps its text as a sub-asset, so its payload stays reachable as text.
        Decoders[AssetTypeTag.Prefab] = s =>
        {
            string json = TextAsset.DecodeUtf8(s.Bytes);
            return new DecodedAsset(Prefab.FromJson(s.ObjectName, json, s.Assets), new EngineObject[] { new TextAsset(s.ObjectName, s.Bytes) });
        };
        Decoders[AssetTypeTag.Scene] = text;
        Decoders[AssetTypeTag.Atlas] = SpriteAtlas.Decode;
        Decoders[AssetTypeTag.Manifest] = s => new DecodedAsset(BundleManifest.FromJson(s.ObjectName, s.Bytes));
    }

    /// <summary>Sets (or replaces) the decoder of a type tag.</summary>
    public static void Register(string typeTag, AssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeTag);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate) Decoders[typeTag] = decoder;
    }

    public static AssetDecoder? Get(string typeTag)
    {
        lock (Gate) return Decoders.TryGetValue(typeTag, out var d) ? d : null;
    }

    /// <summary>Decodes with the registered decoder; a decoder that fails is logged and gives null.</summary>
    public static DecodedAsset? Decode(AssetSource source)
    {
        var decoder = Get(source.TypeTag);
        if (decoder == null)
            return new DecodedAsset(new RawAsset(source.ObjectName, source.TypeTag, source.Bytes, source.MetadataJson));
        try
        {
            return decoder(source);
        }
        catch (Exception e)
        {
            EngineLog.LogError("Asset: " + source.Name + " (" + source.TypeTag + ") could not be decoded: " + e.Message);
            return null;
        }
    }
}
