using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>
/// The asset-info record: the one data asset of the bundle file "assetinfo" beside the other bundles.
/// It maps each asset's full game path ("assets/&lt;folder&gt;/&lt;path in the folder&gt;", lower case) to its
/// bundle and lists the name fragments of white (never unloaded) and temporary bundles. JSON:
/// {"aBInfoSuffix", "manifest", "absBundleOutterPath", "Infos": [{"AssetName", "BundleName"}],
/// "bundleWhiteNames": [...], "temporaryStorage": [...]}.
/// </summary>
public static class AssetInfoFile
{
    public const string BundleFileName = "assetinfo";
    public const string AssetName = "assetinfo.data.json";

    /// <summary>The folder every game path starts with.</summary>
    public const string GamePathRoot = "assets/";

    /// <summary>The full game path of an asset: "assets/" + folder + "/" + path in the folder, lower case.</summary>
    public static string GamePath(string folderName, string assetName) =>
        (GamePathRoot + folderName + "/" + assetName).ToLowerInvariant();

    public static byte[] ToJson(IEnumerable<(string AssetName, string BundleName)> infos, IEnumerable<string> whiteNames,
        IEnumerable<string> temporaryNames)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("aBInfoSuffix", "ab");
            w.WriteString("manifest", BundleManifest.BundleFileName);
            w.WriteString("absBundleOutterPath", "");
            w.WriteStartArray("Infos");
            foreach (var (asset, bundle) in infos)
            {
                w.WriteStartObject();
                w.WriteString("AssetName", asset);
                w.WriteString("BundleName", bundle);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("bundleWhiteNames");
            foreach (var n in whiteNames) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartArray("temporaryStorage");
            foreach (var n in temporaryNames) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
