/*
 * Fixed strings that tie file endings to decoders; lookup is case-sensitive, so after a value
 * changes, bundles storing the old one find no decoder and yield a RawAsset.
 */
namespace Gearwick.Engine;

/// <summary>The type tags stored with each bundle entry; decoders are registered under these.</summary>
public static class AssetTypeTag
{
    public const string Text = "text";
    public const string Bytes = "bytes";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Atlas = "atlas";
    public const string Material = "material";
    public const string Shader = "shader";
    public const string Mesh = "mesh";
    public const string AudioClip = "audio";
    public const string Font = "font";
    public const string Prefab = "prefab";
    /// <summary>
    /// Opening a bundle registers entries with this tag in BundleScenes, besides their decoding as
    /// text.
    /// </summary>
    public const string Scene = "scene";
    public const string Data = "data";
    public const string Manifest = "manifest";
}
