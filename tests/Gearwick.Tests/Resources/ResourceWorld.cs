using System.Text;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

/// <summary>
/// A fresh engine world with its own folders, bundles the test writes into the packaged content
/// ({streaming}/win/bundle/...), the resource system reset, and the engine log captured.
/// </summary>
public sealed class ResourceWorld : IDisposable
{
    readonly List<(string Asset, string Bundle)> _infos = new();
    readonly Dictionary<string, string[]> _deps = new();
    readonly LogHandler _handler;
    readonly List<string> _errors = new();
    readonly AppFolders _oldFolders = Application.Folders;

    public ResourceWorld()
    {
        Root = Directory.CreateTempSubdirectory("gw-res-").FullName;
        foreach (var f in new[] { "install", "persistent", "streaming", "cache" }) Directory.CreateDirectory(Path.Combine(Root, f));
        Application.UseFolders(new AppFolders(Path.Combine(Root, "install"), Path.Combine(Root, "persistent"),
            Path.Combine(Root, "streaming"), Path.Combine(Root, "cache")));
        Application.Platform = RuntimePlatform.WindowsPlayer;
        Gearwick.Engine.GameLoop.Reset();
        MainThread.Claim();
        MainThread.Drain();
        ResourceSystem.ResetForTests();
        EngineLog.ConsoleEnabled = false;
        _handler = (m, _, t) =>
        {
            if (t is LogType.Error or LogType.Exception) lock (_errors) _errors.Add(m);
        };
        EngineLog.MessageLogged += _handler;
    }

    public string Root { get; }

    /// <summary>Extra metadata members by asset name (JSON members without braces), written with the next bundles.</summary>
    public Dictionary<string, string> ExtraMeta { get; } = new();

    /// <summary>The packaged content root: {streaming}/win.</summary>
    public string PackagedRoot => Path.Combine(Root, "streaming", "win");

    /// <summary>The downloaded content root: {persistent}/win/1.0.</summary>
    public string DataRoot => Path.Combine(Root, "persistent", "win", "1.0");

    public string[] Errors
    {
        get { lock (_errors) return _errors.ToArray(); }
    }

    public void ClearErrors()
    {
        lock (_errors) _errors.Clear();
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    public static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        return t.EncodeToPNG();
    }

    /// <summary>The game path of an asset in a bundle: "assets/{bundle without .ab}/{name}".</summary>
    public static string GamePath(string bundle, string name) => AssetInfoFile.GamePath(bundle.Replace(".ab", ""), name);

    /// <summary>Writes a bundle; each asset is listed in the asset-info record under its game path unless <paramref name="listed"/> is false.</summary>
    public void Bundle(string bundle, string[] dependencies, params (string Name, string Tag, byte[] Payload)[] assets) =>
        Bundle(bundle, dependencies, listed: true, assets);

    public void Bundle(string bundle, string[] dependencies, bool listed, params (string Name, string Tag, byte[] Payload)[] assets)
    {
        _deps[bundle] = dependencies;
        var entries = new List<(string, string, string?, byte[])>();
        foreach (var (name, tag, payload) in assets)
        {
            string gamePath = GamePath(bundle, name);
            string extra = ExtraMeta.TryGetValue(name, out var more) ? "," + more : "";
            string meta = "{\"name\":\"" + AssetExtensions.ObjectName(name) + "\",\"path\":\"" + gamePath + "\"" + extra + "}";
            entries.Add((name, tag, meta, payload));
            if (listed) _infos.Add((gamePath, bundle));
        }
        WriteBundleFile(Path.Combine(PackagedRoot, "bundle", bundle), entries);
    }

    /// <summary>Lists a bundle in the manifest without writing its file (a missing bundle).</summary>
    public void MissingBundle(string bundle, params string[] dependencies) => _deps[bundle] = dependencies;

    public void ListAsset(string gamePath, string bundle) => _infos.Add((gamePath, bundle));

    /// <summary>Writes the asset-info and manifest bundles, turns bundle mode on and builds the manifest.</summary>
    public void Start(IEnumerable<string>? white = null, IEnumerable<string>? temporary = null, bool createManifest = true)
    {
        WriteBundleFile(Path.Combine(PackagedRoot, "bundle", AssetInfoFile.BundleFileName), new[]
        {
            (AssetInfoFile.AssetName, AssetTypeTag.Data, (string?)null,
                AssetInfoFile.ToJson(_infos, white ?? Array.Empty<string>(), temporary ?? Array.Empty<string>())),
        });
        var manifest = new BundleManifest("manifest", _deps.Select(p => new KeyValuePair<string, string[]>(p.Key, p.Value)));
        WriteBundleFile(Path.Combine(PackagedRoot, "bundle", BundleManifest.BundleFileName), new[]
        {
            (BundleManifest.AssetName, AssetTypeTag.Manifest, (string?)null, manifest.ToJson()),
        });
        ResConst.UseAssetBundle = true;
        if (createManifest) ResManifest.CreateManifest();
    }

    static void WriteBundleFile(string path, IEnumerable<(string, string, string?, byte[])> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        BundleFile.Write(f, entries);
    }

    public void Frame() => Gearwick.Engine.GameLoop.Step(1f / 30f);

    /// <summary>
    /// Steps frames until the condition holds; false when it did not within <paramref name="limit"/>
    /// frames and two seconds. Between frames it yields a moment to the workers that read files.
    /// </summary>
    public bool FramesUntil(Func<bool> condition, int limit = 300)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < limit || clock.ElapsedMilliseconds < 2000; i++)
        {
            if (condition()) return true;
            Frame();
            if (!condition()) Thread.Sleep(1);
            if (clock.ElapsedMilliseconds > 2000 && i >= limit) break;
        }
        return condition();
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= _handler;
        ResourceSystem.ResetForTests();
        Gearwick.Engine.GameLoop.Reset();
        Application.Platform = RuntimePlatform.WindowsPlayer;
        Application.UseFolders(_oldFolders);
        EngineLog.ConsoleEnabled = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

