using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>One asset path (as the game asks for it, lower case) and the bundle that holds it.</summary>
public class AssetInfoRecord
{
    public string AssetName { get; set; } = "";
    public string BundleName { get; set; } = "";
}

/// <summary>Equality of records by asset path, for sets and maps of records.</summary>
public class AssetInfoRecordComparer : IEqualityComparer<AssetInfoRecord>
{
    public bool Equals(AssetInfoRecord? x, AssetInfoRecord? y) =>
        ReferenceEquals(x, y) || (x != null && y != null && string.Equals(x.AssetName, y.AssetName, StringComparison.Ordinal));

    public int GetHashCode(AssetInfoRecord obj) => obj.AssetName?.GetHashCode(StringComparison.Ordinal) ?? 0;
}

/// <summary>Digest of one bundle, written by the content build; nothing at run time reads it.</summary>
public class AssetHashInfo
{
    public string BundleName { get; set; } = "";
    public string Hash { get; set; } = "";
    public int len { get; set; }
}

public class AssetHashInfoScriptable
{
    public List<AssetHashInfo> Hashs { get; set; } = new();
}

/// <summary>
/// The asset-info record, the one data asset of the bundle file "bundle/assetinfo": asset path to
/// bundle, and the name fragments of white (never unloaded) and temporary bundles. Stored as JSON.
/// </summary>
public class AssetInfoScriptable
{
    public string aBInfoSuffix { get; set; } = "";
    public string manifest { get; set; } = "";
    public string absBundleOutterPath { get; set; } = "";
    public List<AssetInfoRecord> Infos { get; set; } = new();
    public List<string> bundleWhiteNames { get; set; } = new();
    public List<string> temporaryStorage { get; set; } = new();

    /// <summary>Reads the record; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static AssetInfoScriptable FromJson(string json)
    {
        var record = JsonSerializer.Deserialize(json, AssetInfoJson.Default.AssetInfoScriptable) ?? throw new JsonException("assetinfo is null");
        record.Infos ??= new();
        record.bundleWhiteNames ??= new();
        record.temporaryStorage ??= new();
        return record;
    }

    public string ToJson() => JsonSerializer.Serialize(this, AssetInfoJson.Default.AssetInfoScriptable);
}

/// <summary>
/// The record's reader and writer, generated at build time: it is read at every start, and a reader
/// made by reflection would be built (and its setters compiled) then.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never, WriteIndented = false)]
[JsonSerializable(typeof(AssetInfoScriptable))]
internal sealed partial class AssetInfoJson : JsonSerializerContext;
