namespace Gearwick.Packer;

/// <summary>
/// Packs content where the game reads it: under the content folder (the program's --content), the
/// platform folder "win" holds "bundle/" with every bundle, the asset-info bundle "assetinfo" and the
/// manifest bundle "bundle", "script/script.ab" with the scripts (packed from the folder "script"), and
/// "video/sample.mp4", the sample's video made with ffmpeg for content that plays it.
/// The folder "db" holds the game data database "game.db", which the game opens as a file: it is copied
/// as it is to "win/db/". The content's asset-pack rules (<see cref="PackRules"/>) can move these places
/// and choose the files each bundle takes.
/// </summary>
public static class HostLayout
{
    public const string PlatformFolder = "win";
    public const string ScriptBundle = "script.ab";

    /// <summary>
    /// Packs <paramref name="contentDir"/> into <paramref name="contentRoot"/> as its asset-pack rules say;
    /// returns the files written, at their final places.
    /// </summary>
    public static IReadOnlyList<string> Pack(string contentDir, string contentRoot, IPackProgress? progress = null)
    {
        if (!Directory.Exists(contentDir)) throw new PackException("content folder not found: " + contentDir);
        var rules = PackRules.For(contentDir);
        foreach (string script in ScriptsWithoutBytes(contentDir, rules))
            Console.Error.WriteLine($"Gearwick.Packer: warning: {script} is not packed: a script is stored as NAME.lua.bytes (rename it {Path.GetFileName(script)}.bytes)");
        string platform = Path.Combine(contentRoot, PlatformFolder);
        string bundles = Path.Combine(platform, rules.BundleFolder);
        var written = BundlePacker.Pack(contentDir, bundles, withAssetInfo: true, looseFolders: [rules.DataFolder, AudioBankIndex.ContentFolder], rules, progress).ToList();
        written.AddRange(CopyLoose(Path.Combine(contentDir, rules.DataFolder), Path.Combine(platform, rules.DataOutputFolder)));
        written.AddRange(AudioBankIndex.Pack(contentDir, contentRoot));
        if (SampleVideo.IsUsedBy(contentDir) && SampleVideo.Make(contentRoot) is { } video) written.Add(video);
        string packedScripts = Path.Combine(bundles, BundlePacker.BundleName(rules.ScriptFolder));
        int index = written.IndexOf(packedScripts);
        if (index < 0) return written;
        string target = Path.Combine(platform, rules.ScriptOutputFolder, ScriptBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(packedScripts, target, overwrite: true);
        written[index] = target;
        return written;
    }

    /// <summary>Files "NAME.lua" in the script folder (content-relative): the game loads only "NAME.lua.bytes", so they would be left out unseen.</summary>
    public static IEnumerable<string> ScriptsWithoutBytes(string contentDir, PackRules rules)
    {
        string scripts = Path.Combine(contentDir, rules.ScriptFolder);
        if (!Directory.Exists(scripts)) return [];
        return Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    static IEnumerable<string> CopyLoose(string from, string to)
    {
        if (!Directory.Exists(from)) yield break;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from).Order(StringComparer.Ordinal))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target, overwrite: true);
            yield return target;
        }
    }
}
