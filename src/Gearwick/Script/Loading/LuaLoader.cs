using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// The game's script loader. In bundle mode every script comes from the script bundle
/// "script/script.ab": a name N is the bundle asset "{search path}/N.lua.bytes" in lower case, tried
/// through the search paths in order (root/app, root/3rd, root). Otherwise scripts are loose files
/// found through the search paths. Creating one makes it the runtime's current loader.
/// </summary>
public class LuaLoader : LuaFileLoader
{
    protected Bundle? m_luaBundle;
    protected readonly HashSet<string> m_luaAssetsMapping = new(StringComparer.Ordinal);

    public const string GetLuaFilesInBundleError =
        "LuaLoader.GetLuaFiles: AppConst.EnableLuaDirectoryLoad should be enabled to get directory info!";

    public LuaLoader()
    {
        beZip = AppConst.LuaBundleMode;
    }

    /// <summary>
    /// Serves scripts from the bundle: adds the search paths of the 32- or 64-bit script folder and
    /// learns the bundle's asset names. A later bundle replaces the earlier one for loading; the names
    /// of both stay known.
    /// </summary>
    public void AddLuaBundle(Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        m_luaBundle = bundle;
        string root = AppConst.Is64 ? LuaConst.Lua64StreamDir : LuaConst.LuaStreamDir;
        AddSearchPath(root + LuaConst.lua3rdDir, front: true);
        AddSearchPath(root + LuaConst.luaAppDir, front: true);
        AddSearchPath(root);
        foreach (string name in bundle.GetAllAssetNames()) m_luaAssetsMapping.Add(name);
    }

    public override byte[]? ReadFile(string fileName)
    {
        if (beZip) return ReadFileInBundle(fileName);
        string? path = FindFile(fileName);
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The script's bytes from the bundle as they are stored, or null when no search path has it.</summary>
    public byte[]? ReadFileInBundle(string fileName)
    {
        if (m_luaBundle is null || string.IsNullOrEmpty(fileName)) return null;
        if (!fileName.EndsWith(".lua", StringComparison.Ordinal)) fileName += ".lua";
        foreach (string path in searchPaths)
        {
            string assetName = (path + "/" + fileName + LuaConst.LuaBytesEx).ToLowerInvariant();
            if (!m_luaAssetsMapping.Contains(assetName)) continue;
            // The bundle keeps its decoded asset, so the asset is not destroyed here: a later read of
            // the same script must find it again.
            if (m_luaBundle.LoadAsset<TextAsset>(assetName) is { } asset) return (byte[])asset.Bytes.Clone();
        }
        return null;
    }

    /// <summary>
    /// The places a missing script was looked for: in bundle mode the bundle's assets
    /// "{search path}/N.lua.bytes" (matched without regard to case), otherwise the loose files.
    /// </summary>
    public override string FindFileError(string fileName)
    {
        if (!beZip) return base.FindFileError(fileName);
        string name = StripExtension(fileName.Replace('\\', '/'));
        var text = new System.Text.StringBuilder();
        foreach (string path in searchPaths)
            text.Append("\n\tno file '").Append(path).Append('/').Append(name).Append(".lua").Append(LuaConst.LuaBytesEx).Append("' in the script bundle");
        return text.ToString();
    }

    /// <summary>The Lua files under a folder; in bundle mode there are no folders to list.</summary>
    public List<string>? GetLuaFiles(string directory)
    {
        if (beZip)
        {
            EngineLog.LogError(GetLuaFilesInBundleError);
            return null;
        }
        return FileUtils.GetLuaFiles(directory);
    }
}
