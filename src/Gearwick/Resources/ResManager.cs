/*
 * Start-up fills the bundle manifest before the first load, because a request looks up its bundle
 * and dependencies while it is being built. Asset loads share one request builder and differ only
 * in the flags set afterwards, while scene loads fill a request without bundle data. The package
 * status is kept in memory and in a small JSON file under the data folder, which the next start-up
 * reads back. The bundle list is separate state: it has to be read with InitAssetDataInfo before
 * GetAssetInfo can answer. Path queries check the file name here first and then leave the work to
 * ResUtils.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using TW3;

/// <summary>
/// The resource manager, registered as "ResourceManager": starts the resource system and is the
/// resource API of the Lua scripts (asset and scene loads, unloading, the bundle list, resource paths,
/// sprite atlases). Every load builds a pooled request and passes it to <see cref="ResLoad"/>.
/// </summary>
public class ResManager : Manager
{
    public const string AssetConfigFile = "assetcfg.json";
    /// <summary>
    /// Both the reader and the writer of assetcfg.json use this exact spelling; with another key,
    /// files already on disk would read as status 1.
    /// </summary>
    public const string AssetStatusMember = "AssetStatu";
    public const string SpriteAtlasFolder = "Assets/Art/UI/SpriteAtlas/";
    public const string SpriteAtlasExtension = ".spriteatlas";
    /// <summary>
    /// Compared ordinally with manifest paths, so it matches only paths that end in this lower-case
    /// form.
    /// </summary>
    public const string TemplateExtension = ".prefab.json";
    public const string ExtendsFolder = "extends";
    const string LoaderModule = "Loader";

    /// <summary>
    /// Keyed by record name. Empty means that the bundle list has not been read, which is how
    /// GetAssetInfo tells "not loaded" from "unknown name".
    /// </summary>
    public readonly Dictionary<string, AssetInfoData> d_AssetInfos = new();

    /// <summary>The shared empty finish callback: a synchronous request with it goes back to its pool a frame later.</summary>
    static readonly AsyncLoadCallback s_emptyFinish = (_, _) => { };

    // ---- start-up ----

    public void Initialize()
    {
        // The version is a folder in the data path, so it has to be set before the manifest and
        // assetcfg.json are looked up below.
        ResConst.s_isEditor = false;
        ResConst.s_binaryVersion = "1.0";
        if (AppConst.AssetBundleMode)
        {
            // ResManifest.GetBundlePath gives null while this is false, so without bundle mode
            // requests carry no bundle path and an empty dependency list.
            ResConst.UseAssetBundle = true;
            ResManifest.CreateManifest();
            StartupEvents.Log("e01_startup", "CreateManifest");
        }
        AppConst.PackageStatu = ReadAssetStatus();
        // Removing the handler first keeps a single subscription for this instance when Initialize
        // runs again; otherwise one atlas request would be answered twice.
        SpriteAtlas.AtlasRequested -= OnAtlasRequested;
        SpriteAtlas.AtlasRequested += OnAtlasRequested;
    }

    /// <summary>"AssetStatu" of assetcfg.json (downloaded copy first); 1 when it is missing or not readable.</summary>
    static int ReadAssetStatus()
    {
        var bytes = PatcherUtils.ReadAllBytesAssets(AssetConfigFile);
        if (bytes == null) return 1;
        // The value is turned into text before parsing, so a number and a quoted number both work:
        // {"AssetStatu":2} gives 2. A missing key or a text such as "abc" falls through to the log
        // and the default.
        if (TWHashTabelJson.JsonDecode(Encoding.UTF8.GetString(bytes)) is Hashtable table
            && table[AssetStatusMember]?.ToString() is { } text
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int status))
            return status;
        EngineLog.LogError(AssetConfigFile + " is not a JSON object with an integer \"" + AssetStatusMember + "\"; using 1");
        return 1;
    }

    /// <summary>
    /// The load is synchronous because its result is read straight away. The tag "Common" asks for
    /// "Assets/Art/UI/SpriteAtlas/Common.spriteatlas", and a result that is not a SpriteAtlas
    /// reaches the callback as null.
    /// </summary>
    public void OnAtlasRequested(string tag, Action<SpriteAtlas?> callback)
    {
        var request = SyncLoadAsset(SpriteAtlasFolder + tag + SpriteAtlasExtension, typeof(SpriteAtlas));
        callback(request.m_oAssetObject as SpriteAtlas);
    }

    // ---- loads ----

    public void SetAssetStatus(int status)
    {
        // Without a data folder nothing changes, neither the status in memory nor the file.
        string? folder = ResUtils.GetDataPath();
        if (folder == null) return;
        // Set before the write, so a failed write is logged but the new status still holds for
        // this run.
        AppConst.PackageStatu = status;
        string file = Path.Combine(folder, AssetConfigFile);
        string text = "{\"" + AssetStatusMember + "\":" + status.ToString(CultureInfo.InvariantCulture) + "}";
        // The text is written to a uniquely named file in the same folder and then moved over the
        // real one, so a write that breaks off halfway leaves the old assetcfg.json intact.
        string temp = file + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            // No byte order mark is written: ReadAssetStatus decodes with GetString, which would
            // keep the mark as a character in front of the JSON.
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("SetAssetStatus: cannot write " + file + ": " + e.Message);
        }
        finally
        {
            // After a successful move the temporary file is gone, so this removes only what a
            // failed write or move left behind.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// The null type becomes the base object type in NewRequest.
    /// </summary>
    public AsyncLoadResult LoadSceneObject(string strAssetName, AsyncLoadCallback fnCBFinish, AsyncLoadCallback? fnCBFail = null, bool isParallel = false) =>
        AsyncLoadAsset(strAssetName, null, fnCBFinish, fnCBFail, null, isParallel);

    /// <summary>
    /// One request per template (".prefab.json") the manifest lists under the folder, sub-folders
    /// included, each by its full path; null when the manifest lists nothing there.
    /// </summary>
    public AsyncLoadResult[]? LoadAllTemplatesInPath(string strAssetPath, AsyncLoadCallback fnCBFinish)
    {
        if (string.IsNullOrEmpty(strAssetPath)) return null;
        // Manifest lookups use lower-case paths with forward slashes, so "Assets\UI\" becomes
        // "assets/ui/". The closing slash keeps a neighbour such as "assets/ui2/" from matching.
        string prefix = strAssetPath.Replace('\\', '/').TrimEnd('/').ToLowerInvariant() + "/";
        var paths = ResManifest.Asset2Bundle.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();
        // Null means that nothing at all is listed under the folder; a folder with assets but no
        // templates gives an empty array instead.
        if (paths.Count == 0) return null;
        var requests = new List<AsyncLoadResult>();
        // Ordinal sorting gives the requests a fixed order that does not depend on the dictionary.
        // The callback is attached to each request, so it is not a single signal for the whole
        // folder.
        foreach (var path in paths.Where(p => p.EndsWith(TemplateExtension, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            requests.Add(AsyncLoadAsset(path, null, fnCBFinish));
        return requests.ToArray();
    }

    public AsyncLoadResult LoadSprite(string strAssetName, AsyncLoadCallback fnCBFinish) =>
        AsyncLoadAsset(strAssetName, ResConst.s_oSpriteType, fnCBFinish);

    public AsyncLoadResult LoadObject(string strAssetName, AsyncLoadCallback fnCBFinish, Type? type, AsyncLoadCallback? fnCBFail = null, bool isParallel = false) =>
        AsyncLoadAsset(strAssetName, type, fnCBFinish, fnCBFail, null, isParallel);

    public AsyncLoadResult SyncLoadAsset(string strAssetName, Type? type = null, AsyncLoadCallback? fnCBFinish = null,
        AsyncLoadCallback? fnCBFail = null, AsyncLoadCallback? fnCBProgress = null)
    {
        var request = NewRequest(strAssetName, type, fnCBFinish, fnCBFail, fnCBProgress);
        // The mode flags are set after NewRequest and before ResLoad receives the request, which
        // is the only difference between this method and AsyncLoadAsset.
        request.m_isSync = true;
        request.m_isParallel = false;
        request.m_lLoadFrameNum = Time.FrameCount;
        return ResLoad.LoadAsset(request);
    }

    public AsyncLoadResult AsyncLoadAsset(string strAssetName, Type? type = null, AsyncLoadCallback? fnCBFinish = null,
        AsyncLoadCallback? fnCBFail = null, AsyncLoadCallback? fnCBProgress = null, bool isParallel = false)
    {
        var request = NewRequest(strAssetName, type, fnCBFinish, fnCBFail, fnCBProgress);
        request.m_isSync = false;
        request.m_isParallel = isParallel;
        return ResLoad.LoadAsset(request);
    }

    /// <summary>
    /// The steps build on each other: the lower-cased name finds the bundle, and the bundle finds
    /// the dependency list, which ends with the bundle itself. A name the manifest does not know
    /// gives a null bundle path and an empty list.
    /// </summary>
    static AsyncLoadResult NewRequest(string strAssetName, Type? type, AsyncLoadCallback? finish, AsyncLoadCallback? fail, AsyncLoadCallback? progress)
    {
        var request = AsyncLoadResult.GetNewObject();
        // Asset2Bundle is searched by exact case, so the name is lowered before the lookup; null
        // becomes an empty name.
        request.m_strAssetName = (strAssetName ?? "").ToLowerInvariant();
        request.m_strBundlePath = ResManifest.GetBundlePath(request.m_strAssetName);
        request.m_oDependList = ResManifest.GetDeps(request.m_strBundlePath);
        request.fnCBFinish = finish;
        request.fnCBFail = fail;
        request.fnCBProgress = progress;
        request.m_iFromeCache = 0;
        request.m_oType = type ?? ResConst.s_oObjectType;
        return request;
    }

    /// <summary>
    /// Here the progress callback comes before the fail callback, the reverse of AsyncLoadAsset.
    /// Both have the same type, so the compiler does not notice a swap.
    /// </summary>
    public AsyncLoadResult AsyncLoadLevel(string strLevelName, bool bAutoCallLoadLevelAsync = true, AsyncLoadCallback? fnCBFinish = null,
        AsyncLoadCallback? fnCBProgress = null, AsyncLoadCallback? fnCBFail = null) =>
        LoadLevel(strLevelName, additive: false, "", fnCBFinish, fnCBProgress, fnCBFail);

    public AsyncLoadResult AsyncLoadLevelAdditive(string strLevelName, string needUnloadLevelName = "", AsyncLoadCallback? fnCBFinish = null,
        AsyncLoadCallback? fnCBProgress = null, AsyncLoadCallback? fnCBFail = null) =>
        LoadLevel(strLevelName, additive: true, needUnloadLevelName ?? "", fnCBFinish, fnCBProgress, fnCBFail);

    /// <summary>
    /// Unlike NewRequest, this keeps the case of the name and sets neither bundle path nor
    /// dependencies.
    /// </summary>
    static AsyncLoadResult LoadLevel(string name, bool additive, string unloadName, AsyncLoadCallback? finish, AsyncLoadCallback? progress, AsyncLoadCallback? fail)
    {
        var request = AsyncLoadResult.GetNewObject();
        request.m_strAssetName = name ?? "";
        request.fnCBFinish = finish;
        request.fnCBProgress = progress;
        request.fnCBFail = fail;
        request.m_oType = ResConst.s_oObjectType;
        request.loadSceneAdditive = additive;
        request.needUnloadSceneName = unloadName;
        request.m_isSync = false;
        return ResLoad.AsyncLoadLevel(request);
    }

    // ---- unloading ----

    public void UnloadUnusedAssets() => ResLoad.UnloadUnusedAssets();
    public void ClearBundleTemporarys() => ResLoad.ClearBundleTemporarys();
    public void ClearScene() => ResBundleCache.ForceClearUnref();
    public void UnloadAssets(string templatePath, bool unloadAllLoadedObjects) => ResLoad.UnloadAsset(templatePath, unloadAllLoadedObjects);
    public void UnloadBundle(string abPath, bool unloadAllLoadedObjects) => ResLoad.UnloadBundle(abPath, unloadAllLoadedObjects);

    // ---- the bundle list ----

    public void InitAssetDataInfo()
    {
        // A filled list is not read again. When the file was missing the list is still empty, so a
        // later call tries once more.
        if (d_AssetInfos.Count > 0) return;
        var bytes = PatcherUtils.ReadAllBytesAssets(PatcherConst.BUNDLELIST);
        if (bytes == null) return;
        try
        {
            var payload = PatcherUtils.deflateDeCompressByte(bytes, 0, bytes.Length)
                          ?? throw new InvalidDataException(PatcherConst.BUNDLELIST + " does not inflate");
            var list = new TWByteArray(payload);
            int count = list.ReadInt();
            // The loop ends at the stored count or when the data runs out, whichever comes first.
            for (int i = 0; i < count && list.BytesAvailable > 0; i++)
            {
                var record = TWUpdaterRefector.ReadRecord(list);
                // Add throws on a repeated name; the catch below then logs it, and reading stops
                // with the earlier records kept.
                d_AssetInfos.Add(record.name, record);
            }
        }
        catch (Exception e)
        {
            GameLog.Exception(LoaderModule, e);
        }
    }

    /// <summary>
    /// Logs only when the list is empty; a null or unknown name gives null silently.
    /// </summary>
    public AssetInfoData? GetAssetInfo(string name)
    {
        if (d_AssetInfos.Count == 0)
        {
            EngineLog.LogError("AssetInfo not initilize!");
            return null;
        }
        return name != null && d_AssetInfos.TryGetValue(name, out var info) ? info : null;
    }

    public bool CheckSumAll() => false;

    // ---- folders and paths ----

    public void DeleteExtendDirectory()
    {
        string? data = ResUtils.GetDataPath();
        if (data != null) DeleteDirectory(Path.Combine(data, ExtendsFolder));
    }

    /// <summary>Deletes a folder with its content; only folders inside the content roots (a relative one is taken under the data folder).</summary>
    public void DeleteDirectory(string dir)
    {
        string? data = ResUtils.GetDataPath();
        if (string.IsNullOrEmpty(dir) || data == null) return;
        // A relative folder such as "extends" is taken under the data folder, while a rooted one
        // is used as given and has to pass the root check below.
        string target = Path.IsPathRooted(dir) ? dir : Path.Combine(data, dir);
        var roots = new List<string> { data };
        if (ResUtils.GetStreamingPath() is { } streaming) roots.Add(streaming);
        try
        {
            // The delete uses the path that this check returns, not the caller's text.
            string full = SafePaths.Require(target, roots, nameof(DeleteDirectory));
            if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("DeleteDirectory: " + e.Message);
        }
    }

    public string? GetDataPath() => ResUtils.GetDataPath();
    public string? GetStreamingPath() => ResUtils.GetStreamingPath();
    /// <summary>
    /// ResUtils would also give null for an unusable name, but silently; checking here first adds
    /// the log entry.
    /// </summary>
    public string? GetDataFilePath(string strFileName) => Confined(strFileName) ? ResUtils.GetDataFilePath(strFileName) : null;
    public string? GetRealPath(string strFileName) => Confined(strFileName) ? ResUtils.GetRealPath(strFileName) : null;
    public string? GetStreamingFilePath(string strFileName) => Confined(strFileName) ? ResUtils.GetStreamingFilePath(strFileName) : null;
    public bool IsFileExistInPersistentPath(string strFileName) => Confined(strFileName) && ResUtils.IsFileExistInPersistentPath(strFileName);
    public bool IsFileExistInStreamingAssets(string strFileName) => false;
    public bool FileExist(string strFileName) => false;

    static bool Confined(string name)
    {
        if (ContentNames.IsUsableRelativeName(name)) return true;
        EngineLog.LogError("ResManager: the file name \"" + name + "\" would leave the content folders");
        return false;
    }

    // ---- sprites ----

    public void LoadSpriteAtlas(string tag) => SyncLoadAsset(SpriteAtlasFolder + tag + SpriteAtlasExtension, typeof(SpriteAtlas));

    /// <summary>Every sprite stored under the atlas name in the sprite's bundle; empty when that bundle is not open.</summary>
    public Sprite[] LoadTPSprite(string atlasName, string spritePath)
    {
        // Manifest paths are looked up in lower case, as in NewRequest.
        string? bundleName = ResManifest.GetBundlePath((spritePath ?? "").ToLowerInvariant());
        var bundle = ResBundleCache.GetFromCache(bundleName);
        if (bundle == null)
        {
            // Loading the sprite's texture is meant to bring its bundle into the cache, which is
            // why the cache is asked a second time right after. The shared empty callback is
            // passed so that the request can return to its pool.
            SyncLoadAsset(spritePath ?? "", ResConst.s_oTexture2DType, s_emptyFinish);
            bundle = ResBundleCache.GetFromCache(bundleName);
        }
        if (bundle == null || string.IsNullOrEmpty(atlasName)) return Array.Empty<Sprite>();
        return bundle.LoadAssetWithSubAssets<Sprite>(atlasName.ToLowerInvariant());
    }
}
