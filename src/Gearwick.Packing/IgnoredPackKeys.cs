using Packer.Work;

namespace Gearwick.Packer;

/// <summary>
/// The keys of the asset-pack rules that this packer reads and does not act on, each with the value that
/// says what the packer does anyway (the folder it writes, the name it gives). A key set to anything else
/// would change nothing, so <see cref="Warnings"/> gives one line for each such key. One thread.
/// </summary>
internal static class IgnoredPackKeys
{
    static readonly (string Key, Func<AssetPackSetting, string?> Value, string Default)[] Texts =
    {
        (nameof(AssetPackSetting.absAudioOutterPath), s => s.absAudioOutterPath, AudioBankIndex.ContentFolder),
        (nameof(AssetPackSetting.absVideoOutterPath), s => s.absVideoOutterPath, "video"),
        (nameof(AssetPackSetting.absConfigOutterPath), s => s.absConfigOutterPath, "config"),
        (nameof(AssetPackSetting.absOutterPath), s => s.absOutterPath, ""),
        (nameof(AssetPackSetting.aBInfoSuffix), s => s.aBInfoSuffix, "ab"),
        (nameof(AssetPackSetting.manifest), s => s.manifest, "bundle"),
        (nameof(AssetPackSetting.audio), s => s.audio, AudioBankIndex.ContentFolder),
        (nameof(AssetPackSetting.video), s => s.video, "video"),
        (nameof(AssetPackSetting.install), s => s.install, ""),
        (nameof(AssetPackSetting.svn), s => s.svn, ""),
        (nameof(AssetPackSetting.AssetInfoPath), s => s.AssetInfoPath, "assetinfo"),
        (nameof(AssetPackSetting.BuildMapPath), s => s.BuildMapPath, ""),
    };

    static readonly (string Key, Func<AssetPackSetting, List<string>?> Value)[] Lists =
    {
        (nameof(AssetPackSetting.replaceShaderKeywordPaths), s => s.replaceShaderKeywordPaths),
        (nameof(AssetPackSetting.depExcludes), s => s.depExcludes),
    };

    /// <summary>One line per ignored key of the file set to a value other than its default (empty counts as unset).</summary>
    public static IEnumerable<string> Warnings(AssetPackSetting setting, string file)
    {
        foreach (var (key, value, fallback) in Texts)
            if (value(setting) is { Length: > 0 } v && v != fallback)
                yield return $"packer: warning: {file}: \"{key}\" is \"{v}\", but this packer ignores it and keeps " + (fallback.Length > 0 ? $"\"{fallback}\"" : "its own layout");
        foreach (var (key, value) in Lists)
            if (value(setting) is { Count: > 0 } list)
                yield return $"packer: warning: {file}: \"{key}\" lists {list.Count} " + (list.Count == 1 ? "entry" : "entries") + ", but this packer ignores it";
    }
}
