using System.Diagnostics;
using System.Security.Cryptography;
using Gearwick.ContentService;
using Gearwick.Engine;
using Gearwick.Packer;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Updater;

/// <summary>
/// A fresh engine world for update runs: its own folders, the program's real language tables and
/// client configuration, packaged content (streaming/win) with its list, the content service on a free
/// port serving a server tree, a signing key, and the engine log captured.
/// </summary>
public sealed class UpdaterWorld : IDisposable
{
    readonly AppFolders _oldFolders = Application.Folders;
    readonly LogHandler _handler;
    readonly List<string> _log = new();
    readonly List<string> _errors = new();

    public UpdaterWorld()
    {
        Root = Directory.CreateTempSubdirectory("gw-upd-").FullName;
        foreach (var f in new[] { "install", "persistent", "streaming", "cache", "server" }) Directory.CreateDirectory(Path.Combine(Root, f));
        Application.UseFolders(new AppFolders(Path.Combine(Root, "install"), Path.Combine(Root, "persistent"),
            Path.Combine(Root, "streaming"), Path.Combine(Root, "cache")));
        Application.Platform = RuntimePlatform.WindowsPlayer;
        Gearwick.Engine.GameLoop.Reset();
        MainThread.Claim();
        MainThread.Drain();
        PatcherUtils.ResetPlatform();
        TWPlayerSettings.Reset();
        HostServices.Reset();
        HostServices.Network = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        PackagedResources.Root = RepositoryResources();
        EngineLog.ConsoleEnabled = false;
        _handler = (m, _, t) =>
        {
            lock (_log)
            {
                _log.Add(m);
                if (t is LogType.Error or LogType.Exception) _errors.Add(m);
            }
        };
        EngineLog.MessageLogged += _handler;

        Service = new ContentServiceProcess(Path.Combine(Root, "server"));
        UpdaterSettings.CdnUrls = [Service.Url + "/Z7", Service.Url + "/Z7"];
        UpdaterSettings.StallTimeoutSeconds = 5;
        UpdaterSettings.RetryPausesSeconds = [0.01];
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        UpdaterSettings.BundleListPublicKey = Key.ExportSubjectPublicKeyInfoPem();
        Tree = new ServerTree(Service.Url);
    }

    public string Root { get; }
    public ContentServiceProcess Service { get; }
    public ECDsa Key { get; }
    public ServerTree Tree { get; set; }

    /// <summary>The packaged content root: {streaming}/win.</summary>
    public string PackagedRoot => Path.Combine(Root, "streaming", "win");

    /// <summary>The downloaded content root: {persistent}/win/1.0.</summary>
    public string DataRoot => Path.Combine(Root, "persistent", "win", "1.0");

    /// <summary>The content folder of the server's version: {server}/res/{version}.</summary>
    public string ServerContent => Path.Combine(Service.Root, Tree.ResourcePath);

    public string[] Log
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public string[] Errors
    {
        get { lock (_log) return _errors.ToArray(); }
    }

    public static IReadOnlyList<RecordedEvent> Events => HostServices.DefaultEvents.Events;

    static string RepositoryResources() => Path.Combine(Repository.Root, "src", "Gearwick.App", "Resources");

    /// <summary>Packaged files (name → text) and their list, as the program ships them.</summary>
    public void Packaged(params (string Name, string Text)[] files)
    {
        Directory.CreateDirectory(PackagedRoot);
        foreach (var (name, text) in files) WriteFile(Path.Combine(PackagedRoot, name), text);
        UpdatePacker.WritePackagedList(Path.Combine(Root, "streaming"));
    }

    /// <summary>The server's next version: these files (name → text), its signed list, version line and entry file.</summary>
    public void Server(params (string Name, string Text)[] files)
    {
        string next = Path.Combine(Root, "next-" + Guid.NewGuid().ToString("N")[..6]);
        foreach (var (name, text) in files) WriteFile(Path.Combine(next, name), text);
        Directory.CreateDirectory(next);
        Tree.Write(Service.Root, next, Key);
    }

    /// <summary>Replaces the version line the service serves, signed with the key.</summary>
    public void VersionLine(string line)
    {
        string path = Path.Combine(Service.Root, Tree.VersionPath);
        WriteFile(path, line);
        File.WriteAllBytes(path + BundleListSignature.Suffix, BundleListSignature.Sign(File.ReadAllBytes(path), Key));
    }

    public static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Starts one run on a new updater component and steps frames until the run ends (or 30 s pass).</summary>
    public RecordingUpdater Run(Action<RecordingUpdater>? setup = null) => Run<RecordingUpdater>(setup);

    public T Run<T>(Action<T>? setup = null) where T : RecordingUpdater
    {
        var u = new SceneObject("Updater").AddComponent<T>();
        setup?.Invoke(u);
        u.StartTask(u.StartUpdate());
        StepUntil(() => u.End != null, 30);
        return u;
    }

    public static void StepUntil(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out");
            Gearwick.Engine.GameLoop.Step(0.1f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= _handler;
        Service.Dispose();
        Key.Dispose();
        Gearwick.Engine.GameLoop.Reset();
        HostServices.Reset();
        UpdaterSettings.CdnUrls = [];
        UpdaterSettings.BundleListPublicKey = null;
        UpdaterSettings.StallTimeoutSeconds = 15;
        UpdaterSettings.RetryPausesSeconds = [0.5, 1, 2, 4];
        PackagedResources.Root = null!;
        TWPlayerSettings.Reset();
        Application.UseFolders(_oldFolders);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A network state that never changes.</summary>
public sealed class FixedReachability(NetworkReachability state) : IReachability
{
    public NetworkReachability Reachability => state;
}

/// <summary>An updater that records every hook; <see cref="End"/> is the hook that ended the run.</summary>
public class RecordingUpdater : TWBundleUpdater
{
    public string? End;
    public readonly List<float> Progress = new();
    public readonly List<string> Messages = new();
    public readonly List<long> LeftSizes = new();
    public string? DialogAnswer;
    public string? DialogMessage;

    public override void OnError(string message) => End = "OnError: " + message;
    public override void OnFatalError(string message) => End = "OnFatalError: " + message;
    public override void OnUpdateAPK(string url) => End = "OnUpdateAPK: " + url;
    public override void OnServerMaintenance() => End = "OnServerMaintenance";
    public override void CallSuccess(string clientVersion, string appid) => End = "CallSuccess: " + clientVersion + " " + appid;
    public override void CallProgress(float progress) => Progress.Add(progress);
    public override void CallMessage(string message) => Messages.Add(message);
    /// <summary>Index in <see cref="Progress"/> where the file loop began (its first bytes-left report).</summary>
    public int FilePhaseStart = -1;

    public override void CallLeftSize(long size)
    {
        if (FilePhaseStart < 0) FilePhaseStart = Progress.Count;
        LeftSizes.Add(size);
    }

    public override SelectDialogOperation CallSelectDialog(string showMessage, string okButton, string cancleButton)
    {
        DialogMessage = showMessage;
        return DialogAnswer == null ? base.CallSelectDialog(showMessage, okButton, cancleButton) : new SelectDialogOperation { result = DialogAnswer };
    }
}
