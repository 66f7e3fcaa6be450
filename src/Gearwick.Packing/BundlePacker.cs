using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwick.Engine;

namespace Gearwick.Packer;

/// <summary>What went wrong while packing (a bad folder, a clash of names, a broken bundle.json).</summary>
public sealed class PackException(string message) : Exception(message);

/// <summary>
/// Packs a content folder: each top-level folder becomes the bundle "&lt;folder&gt;.ab" (lower case), its files
/// the assets (name = lower-case relative path with "/", type from the file ending), and the dependency
/// manifest goes into the bundle file "bundle". A folder's optional "bundle.json" lists the bundles it
/// needs: {"dependencies": ["common"]}, and may mark it "white" (never unloaded by the game) or
/// "temporary" (kept until the game clears its temporary bundles).
/// With the asset-info record on, each asset's metadata also carries "path", its full game path
/// ("assets/&lt;folder&gt;/&lt;path&gt;"), and the bundle file "assetinfo" maps those paths to their bundles.
/// </summary>
public static class BundlePacker
{
    public const string BundleSuffix = ".ab";
    public const string FolderSettingsFile = "bundle.json";

    /// <summary>
    /// Packs every folder, as the content's asset-pack rules say (<see cref="PackRules"/>), and returns
    /// the paths of the files written (the asset-info bundle, when asked for, before the manifest
    /// bundle, which is last). <paramref name="progress"/> hears each bundle's name as it is written.
    /// </summary>
    public static IReadOnlyList<string> Pack(string contentDir, string outputDir, bool withAssetInfo = false,
        IReadOnlyCollection<string>? looseFolders = null, PackRules? rules = null, IPackProgress? progress = null)
    {
        var content = new DirectoryInfo(Path.GetFullPath(contentDir));
        if (!content.Exists) throw new PackException("content folder not found: " + contentDir);
        rules ??= PackRules.For(content.FullName);
        Directory.CreateDirectory(outputDir);

        var folders = content.GetDirectories()
            .Where(d => !d.Name.StartsWith('.') && d.Name != global::Packer.Work.AssetPackSetting.ConfigFolder && looseFolders?.Contains(d.Name) != true)
            .OrderBy(d => d.Name, StringComparer.Ordinal)
            .ToList();

        var bundleOf = new Dictionary<string, DirectoryInfo>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            string bundle = BundleName(folder.Name);
            if (!bundleOf.TryAdd(bundle, folder))
                throw new PackException("folders " + bundleOf[bundle].Name + " and " + folder.Name + " both make " + bundle);
        }

        // Each folder's assets, placed into their bundles (the folder's own, a group's or a combine's).
        var contents = new SortedDictionary<string, List<(string, string, string?, byte[])>>(StringComparer.Ordinal);
        var folderDependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var madeFrom = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var infos = new List<(string, string)>();
        var white = new List<string>();
        var temporary = new List<string>();
        var chunks = new Dictionary<global::Packer.Work.AssetsCombine, int>();
        foreach (var (bundle, folder) in bundleOf)
        {
            var settings = ReadSettings(folder, bundle, bundleOf);
            folderDependencies[bundle] = settings.Dependencies;
            madeFrom[bundle] = new SortedSet<string>(StringComparer.Ordinal) { bundle };
            if (!contents.ContainsKey(bundle)) contents[bundle] = new();
            foreach (var asset in CollectAssets(folder, withAssetInfo, rules))
            {
                string target = rules.BundleOf(bundle, folder.Name + "/" + asset.Item1, chunks);
                if (!contents.TryGetValue(target, out var list)) contents[target] = list = new();
                if (list.Any(a => a.Item1 == asset.Item1))
                    throw new PackException($"{target}: two assets have the same name {asset.Item1}" + (rules.File is { } f ? " (see " + f + ")" : ""));
                list.Add(asset);
                madeFrom[bundle].Add(target);
                infos.Add((AssetInfoFile.GamePath(folder.Name, asset.Item1), target));
                if (settings.White && !white.Contains(target)) white.Add(target);
                if (settings.Temporary && !temporary.Contains(target)) temporary.Add(target);
            }
            if (settings.White && !white.Contains(bundle)) white.Add(bundle);
            if (settings.Temporary && !temporary.Contains(bundle)) temporary.Add(bundle);
        }

        var dependencies = new List<KeyValuePair<string, string[]>>();
        var written = new List<string>();
        foreach (var (bundle, assets) in contents)
        {
            // A bundle needs what the folders of its assets need, and what those folders were split into.
            var needs = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var (folderBundle, targets) in madeFrom)
                if (targets.Contains(bundle))
                    foreach (string dep in folderDependencies[folderBundle])
                        needs.UnionWith(madeFrom[dep]);
            needs.Remove(bundle);
            dependencies.Add(new(bundle, needs.ToArray()));
            progress?.Writing(bundle, contents.Count);
            string target = Path.Combine(outputDir, bundle);
            WriteBundle(target, assets);
            written.Add(target);
        }
        white.Sort(StringComparer.Ordinal);
        temporary.Sort(StringComparer.Ordinal);

        if (withAssetInfo)
        {
            string infoPath = Path.Combine(outputDir, AssetInfoFile.BundleFileName);
            WriteBundle(infoPath, new[] { (AssetInfoFile.AssetName, AssetTypeTag.Data, (string?)null, AssetInfoFile.ToJson(infos, white, temporary)) });
            written.Add(infoPath);
        }

        var manifest = new BundleManifest(BundleManifest.AssetName, dependencies);
        string manifestPath = Path.Combine(outputDir, BundleManifest.BundleFileName);
        WriteBundle(manifestPath, new[] { (BundleManifest.AssetName, AssetTypeTag.Manifest, (string?)null, manifest.ToJson()) });
        written.Add(manifestPath);
        return written;
    }

    /// <summary>"UI" → "ui.ab"; "common.ab" stays "common.ab".</summary>
    public static string BundleName(string folderOrBundle)
    {
        string lower = folderOrBundle.ToLowerInvariant();
        return lower.EndsWith(BundleSuffix, StringComparison.Ordinal) ? lower : lower + BundleSuffix;
    }

    static List<(string, string, string?, byte[])> CollectAssets(DirectoryInfo folder, bool withGamePaths, PackRules rules)
    {
        var assets = new List<(string Name, string Tag, string? Meta, byte[] Payload)>();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = folder.EnumerateFiles("*", SearchOption.AllDirectories)
            .Select(f => (File: f, Relative: Path.GetRelativePath(folder.FullName, f.FullName).Replace('\\', '/')))
            .Where(f => f.Relative != FolderSettingsFile && !AssetExtensions.IsMetadataFile(f.File.Name)
                        && !f.Relative.Split('/').Any(part => part.StartsWith('.')) && rules.Keeps(folder.Name + "/" + f.Relative))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);

        foreach (var (file, relative) in files)
        {
            string name = relative.ToLowerInvariant();
            if (!names.TryAdd(name, relative))
                throw new PackException($"{folder.Name}: {names[name]} and {relative} have the same asset name {name}");
            string tag = AssetExtensions.TypeTagFor(file.Name);
            string? gamePath = withGamePaths ? AssetInfoFile.GamePath(folder.Name, name) : null;
            assets.Add((name, tag, Metadata(file, gamePath), ReadAsset(file)));
        }
        return assets;
    }

    static byte[] ReadAsset(FileInfo file)
    {
        try
        {
            return File.ReadAllBytes(file.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(file.FullName + ": cannot read the asset: " + e.Message);
        }
    }

    /// <summary>
    /// The sidecar "X.meta.json" when there is one, plus "name": the object name in its own spelling,
    /// and "path" (the full game path) when given.
    /// </summary>
    static string Metadata(FileInfo file, string? gamePath)
    {
        string sidecar = file.FullName + AssetExtensions.MetadataSuffix;
        JsonObject? meta = null;
        if (File.Exists(sidecar))
        {
            try
            {
                meta = JsonNode.Parse(File.ReadAllText(sidecar)) as JsonObject
                       ?? throw new PackException(sidecar + ": metadata must be a JSON object");
            }
            catch (JsonException e)
            {
                throw new PackException(sidecar + ": " + e.Message);
            }
        }
        meta ??= new JsonObject();
        if (!meta.ContainsKey("name")) meta["name"] = AssetExtensions.ObjectName(file.Name);
        if (gamePath != null && !meta.ContainsKey(Bundle.AssetPathKey)) meta[Bundle.AssetPathKey] = gamePath;
        return meta.ToJsonString();
    }

    sealed record FolderSettings(string[] Dependencies, bool White, bool Temporary);

    static FolderSettings ReadSettings(DirectoryInfo folder, string bundle, Dictionary<string, DirectoryInfo> bundles)
    {
        string path = Path.Combine(folder.FullName, FolderSettingsFile);
        if (!File.Exists(path)) return new FolderSettings(Array.Empty<string>(), false, false);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PackException(path + ": must be a JSON object");
            bool white = Flag(doc.RootElement, "white", path);
            bool temporary = Flag(doc.RootElement, "temporary", path);
            return new FolderSettings(ReadDependencies(doc.RootElement, path, bundle, bundles), white, temporary);
        }
        catch (JsonException e)
        {
            throw new PackException(path + ": " + e.Message);
        }
    }

    static bool Flag(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var value)) return false;
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new PackException(path + ": \"" + name + "\" must be true or false");
        return value.GetBoolean();
    }

    static string[] ReadDependencies(JsonElement root, string path, string bundle, Dictionary<string, DirectoryInfo> bundles)
    {
        if (!root.TryGetProperty("dependencies", out var list)) return Array.Empty<string>();
        if (list.ValueKind != JsonValueKind.Array) throw new PackException(path + ": \"dependencies\" must be a list");
        var result = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw new PackException(path + ": each dependency must be a folder or bundle name");
            string dep = BundleName(item.GetString()!);
            if (!bundles.ContainsKey(dep)) throw new PackException(path + ": no folder makes the bundle " + dep);
            if (dep != bundle && !result.Contains(dep)) result.Add(dep);
        }
        return result.ToArray();
    }

    /// <summary>Writes the bundle to a temporary file and renames it into place.</summary>
    static void WriteBundle(string target, IEnumerable<(string, string, string?, byte[])> assets)
    {
        string temp = target + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                BundleFile.Write(stream, assets);
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
