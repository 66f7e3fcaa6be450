using Packer.Work;

namespace Gearwick.Packer;

/// <summary>
/// The asset-pack rules of a content folder, read from its "ProjectConfig/AssetPackCfg.json" (without
/// that file every file of every folder is packed, into the default places). They decide which files a
/// folder's bundle takes and which bundle an asset goes to:
/// - <c>removePaths</c>: content paths (files or folders) left out;
/// - a rule covers the files below its <c>AssetPath</c> (the longest matching path wins) and leaves out
///   files ending in "." + one of its suffix filters, files named in <c>filterFile</c> and files below a
///   folder named in <c>filterFolder</c>; when <c>includeKey</c> or <c>includeSuffix</c> is given, only
///   files whose path holds one of the keys, or that end in one of those suffixes, are kept;
/// - a group (<c>abname</c>, <c>files</c>) takes the assets it names into the bundle "abname.ab";
/// - a combine (and <c>sharePath</c>) splits the files below its <c>AssetPath</c>, filtered by its rule,
///   into bundles of at most <c>MaxCombine</c> assets, "FOLDER_PATH_N.ab";
/// - <c>absBundleOutterPath</c>, <c>absScriptOutterPath</c>, <c>absDatabaseOutterPath</c>: where
///   bundles, the script bundle and the database go below the platform folder; <c>script</c> and <c>database</c> name the content folders of the
///   scripts and the database.
/// The other keys are read and ignored: each one set to a value other than what the packer does anyway is
/// named once, when the rules are read (<see cref="Warnings"/>, also written to standard error).
/// Made once per packing run; one thread.
/// </summary>
public sealed class PackRules
{
    public const string DefaultBundleFolder = "bundle";
    public const string DefaultScriptFolder = "script";
    public const string DefaultDataFolder = "db";

    PackRules(AssetPackSetting setting, string? file)
    {
        Setting = setting;
        File = file;
        Warnings = file is null ? [] : IgnoredPackKeys.Warnings(setting, file).ToList();
    }

    /// <summary>A line for each ignored key that the configuration sets to a value other than its default.</summary>
    public IReadOnlyList<string> Warnings { get; }

    public AssetPackSetting Setting { get; }

    /// <summary>The configuration file the rules came from; null for the defaults.</summary>
    public string? File { get; }

    public string BundleFolder => Or(Setting.absBundleOutterPath, DefaultBundleFolder);
    public string ScriptOutputFolder => Or(Setting.absScriptOutterPath, DefaultScriptFolder);
    public string DataOutputFolder => Or(Setting.absDatabaseOutterPath, DefaultDataFolder);

    /// <summary>The content folder of the scripts (packed as "script.ab").</summary>
    public string ScriptFolder => Or(Setting.script, DefaultScriptFolder);

    /// <summary>The content folder of the game database (copied as it is).</summary>
    public string DataFolder => Or(Setting.database, DefaultDataFolder);

    /// <summary>The rules of the content folder; a bad configuration gives a <see cref="PackException"/> naming the file.</summary>
    public static PackRules For(string contentDir)
    {
        string file = AssetPackSetting.ConfigPathIn(contentDir);
        if (!System.IO.File.Exists(file)) return new PackRules(new AssetPackSetting(), null);
        try
        {
            var rules = new PackRules(AssetPackSetting.Load(file), file);
            foreach (string warning in rules.Warnings) Console.Error.WriteLine(warning);
            return rules;
        }
        catch (InvalidDataException e)
        {
            throw new PackException(e.Message);
        }
    }

    /// <summary>Whether a content file (path relative to the content folder, "/" separated) is packed.</summary>
    public bool Keeps(string contentPath)
    {
        foreach (string removed in Setting.removePaths)
            if (Below(contentPath, removed.Replace('\\', '/').TrimEnd('/'))) return false;
        var rule = RuleFor(contentPath);
        return rule == null || Passes(rule, contentPath[rule.AssetPath.TrimEnd('/').Length..].TrimStart('/'));
    }

    /// <summary>
    /// The bundle an asset goes to: a group's, a combine's chunk, or its folder's. <paramref name="chunks"/>
    /// counts the assets each combine has taken so far (the caller visits assets in order).
    /// </summary>
    public string BundleOf(string folderBundle, string contentPath, Dictionary<AssetsCombine, int> chunks)
    {
        foreach (var group in Setting.groups)
            if (group.isGroup(contentPath)) return BundlePacker.BundleName(group.abname);
        foreach (var combine in Setting.combines.Append(Setting.sharePath).OfType<AssetsCombine>())
        {
            string path = combine.AssetPath.Replace('\\', '/').TrimEnd('/');
            if (!Below(contentPath, path)) continue;
            var rule = Setting.rules.First(r => r.ruleId == combine.Rule);
            if (!Passes(rule, contentPath[path.Length..].TrimStart('/'))) continue;
            int taken = chunks.GetValueOrDefault(combine);
            chunks[combine] = taken + 1;
            return BundlePacker.BundleName(path.Replace('/', '_') + "_" + taken / combine.MaxCombine);
        }
        return folderBundle;
    }

    AssetPackRule? RuleFor(string contentPath) => Setting.rules
        .Where(r => Below(contentPath, r.AssetPath.Replace('\\', '/').TrimEnd('/')))
        .OrderByDescending(r => r.AssetPath.Length)
        .FirstOrDefault();

    static bool Passes(AssetPackRule rule, string relative)
    {
        string name = relative[(relative.LastIndexOf('/') + 1)..];
        string lower = name.ToLowerInvariant();
        if (rule.getSuffixFilters().Any(s => lower.EndsWith("." + s.ToLowerInvariant(), StringComparison.Ordinal))) return false;
        if (rule.getFileFilters()?.Contains(name) == true) return false;
        var folders = relative.Split('/')[..^1];
        if (rule.getFileFolders() is { } skipped && folders.Any(skipped.Contains)) return false;
        if (rule.getIncludeKeys() is { } keys && !keys.Any(k => relative.Contains(k, StringComparison.Ordinal))) return false;
        if (rule.getIncludeSuffix() is { } suffixes && !suffixes.Any(s => lower.EndsWith("." + s.ToLowerInvariant(), StringComparison.Ordinal))) return false;
        return true;
    }

    static bool Below(string path, string folder) =>
        folder.Length > 0 && (path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal));

    static string Or(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;
}
