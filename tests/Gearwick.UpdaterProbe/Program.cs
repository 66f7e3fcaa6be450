using Gearwick.Engine;
using Gearwick.Script.StandIns;

// Usage: Gearwick.UpdaterProbe ROOT RESOURCES BASE_URL KEY_PEM_FILE HOLD_AFTER
// Runs one update run with the folders below ROOT (install, persistent, streaming, cache). When the
// updater has placed a file whose path ends with HOLD_AFTER (before its marker is written), prints
// "placed PATH" and waits for ever, so that the test can kill the process at exactly that point.
// Prints "end TEXT" when the run ends.
string root = args[0];
Application.UseFolders(new AppFolders(Path.Combine(root, "install"), Path.Combine(root, "persistent"),
    Path.Combine(root, "streaming"), Path.Combine(root, "cache")));
Application.Platform = RuntimePlatform.WindowsPlayer;
EngineLog.ConsoleEnabled = false;
PackagedResources.Root = args[1];
UpdaterSettings.CdnUrls = [args[2], args[2]];
UpdaterSettings.BundleListPublicKey = File.ReadAllText(args[3]);
HostServices.Network = new LocalNetwork();
TWUpdater.FilePlaced = path =>
{
    if (!path.EndsWith(args[4], StringComparison.Ordinal)) return;
    Console.WriteLine("placed " + path);
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
};

Gearwick.Engine.GameLoop.Reset();
MainThread.Claim();
var updater = new SceneObject("Updater").AddComponent<ProbeUpdater>();
updater.StartTask(updater.StartUpdate());
while (updater.End == null)
{
    Gearwick.Engine.GameLoop.Step(0.1f);
    Thread.Sleep(1);
}
Console.WriteLine("end " + updater.End);
return 0;

sealed class LocalNetwork : IReachability
{
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
}

sealed class ProbeUpdater : TWBundleUpdater
{
    public string? End;
    public override void OnError(string message) => End = "OnError " + message;
    public override void CallSuccess(string clientVersion, string appid) => End = "CallSuccess";
}
