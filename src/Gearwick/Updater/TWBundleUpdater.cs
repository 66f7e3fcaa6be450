using System.Collections;
using Gearwick.Engine;
using TW3;

/// <summary>
/// The updater component of the scene "Update": <see cref="StartUpdate"/> is one run that checks the
/// server version, downloads the server's bundle list and every file that differs from the local list,
/// then replaces the local list. It shows nothing itself: every outcome goes through the overridable
/// hooks (<see cref="TWUpdaterPanel"/> turns them into a bar and dialogs), and every run ends in exactly
/// one of <see cref="OnError"/>, <see cref="OnFatalError"/>, <see cref="OnUpdateAPK"/>,
/// <see cref="OnServerMaintenance"/> or <see cref="CallSuccess"/>. Main thread only.
/// </summary>
public partial class TWBundleUpdater : Behaviour
{
    /// <summary>The bundle-list operations a run uses.</summary>
    public interface IUpdaterRefector
    {
        TWByteArray? GetLocalBundleInfo();
        TWByteArray? GetApplicationBundleInfo();
        int GetNeedUpdateInfo(TWByteArray newBundleInfoBytes, TWByteArray oldBundleInfoBytes, List<string> relativeUrls,
            List<string> saveFilePath, List<string> targetMd5, List<int> fileSizes, ref long needUpdateSize);
        int GetNeedDeleteInfo(TWByteArray newBundleInfoBytes, TWByteArray oldBundleInfoBytes, List<string> deleteFilePath);
        /// <summary>False when the local list could not be written (the run then fails).</summary>
        bool OverrideLocalBundleInfo(TWByteArray newBundleInfoBytes);
        void DeleteAllThingsInUpdateFolder();
    }

    /// <summary>A pending dialog answer: the run waits while <see cref="result"/> is empty; "0" cancels.</summary>
    public sealed class SelectDialogOperation : CustomWait
    {
        public string result = "";

        public override bool KeepWaiting => string.IsNullOrEmpty(result);
    }

    public static string clientVersionStr { get; set; } = "";
    public static string appId { get; set; } = "";
    public static string initResState = "";

    public IUpdaterRefector api = new TWUpdaterRefector();
    public bool skip_hotfix;
    public Hashtable localizedText = new();
    public Hashtable localizedTextSafe = new();
    public string userResState = "min";
    public readonly Dictionary<int, string> supportLang = new()
    {
        [10] = "EN",
        [22] = "JA",
        [15] = "DE",
        [40] = "ZH",
        [41] = "ZH_Hant",
    };

    // State of the current run.
    public QVEntry? entry;
    public TWUpdater? updater;
    public TWByteArray? localBundleInfo;
    public TWByteArray? remoteBundleInfo;
    public string remoteBundleInfoTempPath = "";
    public long needUpdateSize;
    public readonly List<string> relativeUrls = new();
    public readonly List<string> saveFilePaths = new();
    public readonly List<string> targetMd5s = new();
    public readonly List<int> fileSizes = new();
    public int needUpdateCount;
    public long downloadedSize;
    public int i;
    public SelectDialogOperation? userSelectOperation;

    protected override void OnCreated() => ChooseLanguage();

    public virtual string GetRemoteBundleInfoFileName()
    {
        if (string.IsNullOrEmpty(initResState) || initResState != "min") return PatcherConst.BUNDLELIST;
        if (string.IsNullOrEmpty(userResState)) return "bundlelist.min.binary";
        return userResState == "min" ? "bundlelist.min.binary" : PatcherConst.BUNDLELIST;
    }

    public virtual void OnError(string message) { }

    public virtual void OnFatalError(string message) { }

    public virtual void OnUpdateAPK(string url) { }

    public virtual void OnServerMaintenance() { }

    public virtual void CallProgress(float progress) { }

    public virtual void CallMessage(string message) { }

    /// <summary>Bytes still to fetch (64 bits: a patch may pass 2 GB).</summary>
    public virtual void CallLeftSize(long size) { }

    public virtual void CallSuccess(string clientVersion, string appid) { }

    public virtual SelectDialogOperation CallSelectDialog(string showMessage, string okButton, string cancleButton) =>
        new() { result = "1" };

    /// <summary>
    /// True when the server version is higher than the client's, compared part by part in order of
    /// significance (major, then minor, then patch). Throws <see cref="FormatException"/> for a version
    /// without three numeric parts.
    /// </summary>
    public static bool checkNeedApkUpdate(string clientVersion, string serverVersion)
    {
        int[] client = VersionParts(clientVersion), server = VersionParts(serverVersion);
        for (int part = 0; part < 3; part++)
            if (client[part] != server[part]) return client[part] < server[part];
        return false;
    }

    static int[] VersionParts(string version)
    {
        string[] parts = version.Split('.');
        if (parts.Length < 3) throw new FormatException("version without three parts: " + version);
        return [int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)];
    }
}
