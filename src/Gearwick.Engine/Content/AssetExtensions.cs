namespace Gearwick.Engine;

/// <summary>
/// The file-name endings that decide an asset's type tag, shared by the packer and the loose-file
/// resources. Compound endings are checked before single ones; an ending not listed is stored as bytes.
/// </summary>
public static class AssetExtensions
{
    /// <summary>A file "X.meta.json" beside asset X holds X's metadata and is not an asset itself.</summary>
    public const string MetadataSuffix = ".meta.json";

    /// <summary>The ending of scene files in content ("assets/scenes/launcher.scene.json").</summary>
    public const string SceneEnding = ".scene.json";

    static readonly (string Ending, string Tag)[] Compound =
    {
        (".prefab.json", AssetTypeTag.Prefab),
        (SceneEnding, AssetTypeTag.Scene),
        (".sprite.json", AssetTypeTag.Sprite),
        (".atlas.json", AssetTypeTag.Atlas),
        (".spriteatlas", AssetTypeTag.Atlas),
        (".material.json", AssetTypeTag.Material),
        (".data.json", AssetTypeTag.Data),
    };

    static readonly Dictionary<string, string> Single = new(StringComparer.OrdinalIgnoreCase)
    {
        [".lua"] = AssetTypeTag.Text, [".txt"] = AssetTypeTag.Text, [".json"] = AssetTypeTag.Text,
        [".csv"] = AssetTypeTag.Text, [".xml"] = AssetTypeTag.Text, [".md"] = AssetTypeTag.Text,
        [".bytes"] = AssetTypeTag.Bytes, [".bin"] = AssetTypeTag.Bytes, [".pb"] = AssetTypeTag.Bytes,
        [".db"] = AssetTypeTag.Bytes,
        [".png"] = AssetTypeTag.Texture, [".jpg"] = AssetTypeTag.Texture, [".jpeg"] = AssetTypeTag.Texture,
        [".bmp"] = AssetTypeTag.Texture, [".tga"] = AssetTypeTag.Texture,
        [".shader"] = AssetTypeTag.Shader, [".glsl"] = AssetTypeTag.Shader,
        [".obj"] = AssetTypeTag.Mesh,
        [".wav"] = AssetTypeTag.AudioClip, [".ogg"] = AssetTypeTag.AudioClip, [".mp3"] = AssetTypeTag.AudioClip,
        [".ttf"] = AssetTypeTag.Font, [".otf"] = AssetTypeTag.Font,
    };

    /// <summary>Every ending and its tag, compound endings first (for documentation and tools).</summary>
    public static IEnumerable<(string Ending, string Tag)> Table => Compound.Concat(Single.Select(p => (p.Key, p.Value)));

    public static bool IsMetadataFile(string fileName) => fileName.EndsWith(MetadataSuffix, StringComparison.OrdinalIgnoreCase);

    public static string TypeTagFor(string fileName)
    {
        foreach (var (ending, tag) in Compound)
            if (fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) return tag;
        return Single.TryGetValue(Path.GetExtension(fileName), out var t) ? t : AssetTypeTag.Bytes;
    }

    /// <summary>The type ending of a file name: a compound one when it has one, else its last extension.</summary>
    public static string EndingOf(string fileName)
    {
        foreach (var (ending, _) in Compound)
            if (fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) return fileName[^ending.Length..];
        return Path.GetExtension(fileName);
    }

    /// <summary>The object name of an asset: its file name without folders and without its type ending.</summary>
    public static string ObjectName(string assetName)
    {
        string file = assetName[(assetName.LastIndexOf('/') + 1)..];
        return file[..^EndingOf(file).Length];
    }

    /// <summary>The asset name without its type ending ("ui/icon.png" → "ui/icon").</summary>
    public static string WithoutEnding(string assetName) => assetName[..^EndingOf(assetName).Length];
}
