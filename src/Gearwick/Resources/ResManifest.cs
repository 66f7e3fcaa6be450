using Gearwick.Engine;

/// <summary>
/// Which bundle holds an asset path, and which bundles a bundle needs. Built once at start-up from the
/// asset-info record ("bundle/assetinfo") and the dependency manifest ("bundle/bundle").
/// </summary>
public static class ResManifest
{
    public static readonly string BUNDLE_DIR = "bundle/";
    public static readonly string BUNDLE_NAME = "bundle";
    public static readonly string ASSETINFO_NAME = "assetinfo";
    public static readonly string ASSETHASH_NAME = "hash";

    static BundleManifest? _manifest;
    public static readonly Dictionary<string, string> Asset2Bundle = new();
    public static List<string>? whiteNames;
    public static List<string>? temporaryStorage;

    static Bundle? s_assetInfoBundle;
    static Bundle? s_manifestBundle;

    public static BundleManifest? Manifest => _manifest;

    /// <summary>
    /// Builds the manifest. A missing or broken record or manifest is logged and leaves the map (or the
    /// dependency lists) empty, so start-up goes on and loads fail through their requests.
    /// </summary>
    public static void CreateManifest()
    {
        ReadAssetInfo();
        string? manifestPath = ResUtils.GetRealPath(BUNDLE_DIR + BUNDLE_NAME);
        if (manifestPath == null || !File.Exists(manifestPath))
        {
            EngineLog.LogError("manifestPath未找到");
            return;
        }
        s_manifestBundle = Bundle.Open(manifestPath);
        if (s_manifestBundle == null) return;
        var names = s_manifestBundle.GetAllAssetNames();
        _manifest = names.Length == 0 ? null : s_manifestBundle.LoadAsset<BundleManifest>(names[0]);
        if (_manifest == null) EngineLog.LogError("ResManifest: the bundle " + manifestPath + " holds no dependency manifest");
    }

    static void ReadAssetInfo()
    {
        string? path = ResUtils.GetRealPath(BUNDLE_DIR + ASSETINFO_NAME);
        if (path == null || !File.Exists(path))
        {
            EngineLog.LogError("ResManifest: asset info bundle not found: " + (path ?? BUNDLE_DIR + ASSETINFO_NAME));
            return;
        }
        s_assetInfoBundle = Bundle.Open(path);
        if (s_assetInfoBundle == null) return;
        var names = s_assetInfoBundle.GetAllAssetNames();
        var text = names.Length == 0 ? null : s_assetInfoBundle.LoadAsset<TextAsset>(names[0]);
        if (text == null)
        {
            EngineLog.LogError("ResManifest: the bundle " + path + " holds no asset info record");
            return;
        }
        AssetInfoScriptable record;
        try
        {
            record = AssetInfoScriptable.FromJson(text.Text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            EngineLog.LogError("ResManifest: the asset info record of " + path + " is broken: " + e.Message);
            return;
        }
        foreach (var info in record.Infos)
            if (info?.AssetName != null) Asset2Bundle[info.AssetName] = (info.BundleName ?? "").ToLowerInvariant();
        whiteNames = record.bundleWhiteNames;
        temporaryStorage = record.temporaryStorage;
    }

    public static string? GetBundlePath(string? assetPath)
    {
        if (!ResConst.UseAssetBundle || assetPath == null) return null;
        return Asset2Bundle.TryGetValue(assetPath, out var bundle) ? bundle : null;
    }

    /// <summary>
    /// The bundles to open, in order, before the bundle's assets can be read: its dependencies, then
    /// itself. Without a manifest the list holds the bundle alone, so loads still work.
    /// </summary>
    public static string?[] GetDeps(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return Array.Empty<string?>();
        if (_manifest == null) return new string?[] { assetName };
        var deps = _manifest.GetAllDependencies(assetName);
        var result = new string?[deps.Length + 1];
        for (int i = 0; i < deps.Length; i++) result[i] = string.IsNullOrEmpty(deps[i]) ? null : deps[i];
        result[deps.Length] = assetName;
        return result;
    }

    internal static void ResetForTests()
    {
        s_assetInfoBundle?.Unload(false);
        s_manifestBundle?.Unload(false);
        s_assetInfoBundle = s_manifestBundle = null;
        _manifest = null;
        Asset2Bundle.Clear();
        whiteNames = null;
        temporaryStorage = null;
    }
}
