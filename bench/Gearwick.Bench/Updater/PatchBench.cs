using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Gearwick.ContentService;
using Gearwick.Engine;
using Gearwick.Packer;
using Gearwick.Script.StandIns;

namespace Gearwick.Bench.Updater;

/// <summary>
/// Patching N files of S bytes from the local content service: the update run's file loop (download,
/// hash check, file and marker through a part file and a rename, one after another, the engine stepped
/// as fast as it goes, or with --fps at that frame rate as the game's window paces it) against a plain
/// HttpClient loop fetching the same files one after another (each also written to a file, as patching
/// must; the fetch alone is reported too) and against curl given a config of url/output lines (one
/// process, one connection), in alternating rounds. Command line:
/// patch [--files N] [--size BYTES] [--rounds R] [--fps F].
/// </summary>
public static class PatchBench
{
    sealed class TimedUpdater : TWBundleUpdater
    {
        public string? End;
        public long FirstFile, LastFile;

        public override void CallLeftSize(long size)
        {
            if (FirstFile == 0) FirstFile = Stopwatch.GetTimestamp();
        }

        public override void CallProgress(float progress)
        {
            if (progress >= 1 && FirstFile != 0 && LastFile == 0) LastFile = Stopwatch.GetTimestamp();
        }

        public override void OnError(string message) => End = "OnError: " + message;
        public override void CallSuccess(string clientVersion, string appid) => End = "CallSuccess";
    }

    sealed class Wired : IReachability
    {
        public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public static int Run(string[] args)
    {
        int files = 500, size = 64 * 1024, rounds = 3, fps = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--files") files = v;
            else if (args[i] == "--size") size = v;
            else if (args[i] == "--rounds") rounds = v;
            else if (args[i] == "--fps") fps = v;
        }

        string root = Directory.CreateTempSubdirectory("gw-patch-bench-").FullName;
        try
        {
            using var service = new ContentServiceProcess(Path.Combine(root, "server"));
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var tree = new ServerTree(service.Url);
            string next = Path.Combine(root, "next");
            var names = new List<string>();
            var random = new Random(1);
            for (int i = 0; i < files; i++)
            {
                string name = $"bundle/f{i:D4}.ab";
                var bytes = new byte[size];
                random.NextBytes(bytes);
                Directory.CreateDirectory(Path.Combine(next, "bundle"));
                File.WriteAllBytes(Path.Combine(next, name), bytes);
                names.Add(name);
            }
            tree.Write(service.Root, next, key);
            string host = service.Url + "/" + tree.ResourcePath;

            Setup(root, service, key);
            double mb = (double)files * size / (1024 * 1024);
            var ours = new List<double>();
            var plain = new List<double>();
            var fetchOnly = new List<double>();
            var curl = new List<double>();
            string curlConfig = WriteCurlConfig(host, names, Path.Combine(root, "curl"));
            using var client = new HttpClient();
            for (int round = 0; round < rounds + 1; round++)
            {
                double updater = RunUpdater(root, fps);
                double loop = RunPlainLoop(client, host, names, Path.Combine(root, "plain"));
                double fetch = RunPlainLoop(client, host, names, null);
                double byCurl = RunCurl(curlConfig);
                if (round == 0) continue; // warm-up: JIT, connections, page cache
                ours.Add(updater);
                plain.Add(loop);
                fetchOnly.Add(fetch);
                curl.Add(byCurl);
                Console.WriteLine($"round {round}: update run {updater:F3} s, plain loop {loop:F3} s (fetch only {fetch:F3} s), curl {byCurl:F3} s");
            }
            double oursBest = ours.Min(), plainBest = plain.Min(), curlBest = curl.Min();
            string pace = fps > 0 ? $"frames at {fps} fps" : "frames as fast as they go";
            Console.WriteLine($"{files} files of {size} bytes ({mb:F1} MB), best of {rounds} rounds, update run with {pace}:");
            Console.WriteLine($"  update run:  {oursBest:F3} s  {mb / oursBest:F1} MB/s  (median {Stats.Median(ours):F3} s)");
            Console.WriteLine($"  curl -K:     {curlBest:F3} s  {mb / curlBest:F1} MB/s  (median {Stats.Median(curl):F3} s, process start included)");
            Console.WriteLine($"  plain loop:  {plainBest:F3} s  {mb / plainBest:F1} MB/s  (median {Stats.Median(plain):F3} s)");
            Console.WriteLine($"  fetch only:  {fetchOnly.Min():F3} s  {mb / fetchOnly.Min():F1} MB/s  (median {Stats.Median(fetchOnly):F3} s)");
            Console.WriteLine($"  update run throughput = {100 * plainBest / oursBest:F0}% of the plain loop's, {100 * fetchOnly.Min() / oursBest:F0}% of the fetch alone, {100 * curlBest / oursBest:F0}% of curl's");
            return 0;
        }
        finally
        {
            GameLoop.Reset();
            Directory.Delete(root, true);
        }
    }

    static void Setup(string root, ContentServiceProcess service, ECDsa key)
    {
        Application.UseFolders(new AppFolders(Path.Combine(root, "install"), Path.Combine(root, "persistent"),
            Path.Combine(root, "streaming"), Path.Combine(root, "cache")));
        Application.Platform = RuntimePlatform.WindowsPlayer;
        EngineLog.ConsoleEnabled = false;
        PackagedResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        UpdaterSettings.CdnUrls = [service.Url + "/Z7", service.Url + "/Z7"];
        UpdaterSettings.BundleListPublicKey = key.ExportSubjectPublicKeyInfoPem();
        HostServices.Network = new Wired();
    }

    /// <summary>
    /// Seconds from the first file of the run to the last, everything downloaded anew; with
    /// <paramref name="fps"/> above 0 each frame lasts 1/fps of a second, as in the game's window.
    /// </summary>
    static double RunUpdater(string root, int fps)
    {
        string data = Path.Combine(root, "persistent");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        GameLoop.Reset();
        MainThread.Claim();
        var u = new SceneObject("Updater").AddComponent<TimedUpdater>();
        u.StartTask(u.StartUpdate());
        var clock = Stopwatch.StartNew();
        double frame = fps > 0 ? 1.0 / fps : 0.1;
        for (long n = 1; u.End == null; n++)
        {
            GameLoop.Step((float)frame);
            if (fps <= 0) continue;
            var wait = TimeSpan.FromSeconds(n * frame) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        if (u.End != "CallSuccess") throw new InvalidOperationException(u.End);
        return (u.LastFile - u.FirstFile) / (double)Stopwatch.Frequency;
    }

    /// <summary>A curl config that fetches every file in turn into <paramref name="folder"/>.</summary>
    static string WriteCurlConfig(string host, List<string> names, string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "bundle"));
        string config = Path.Combine(folder, "urls.conf");
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{host}/{n}\"", $"output = \"{Path.Combine(folder, n)}\"" }));
        return config;
    }

    /// <summary>Seconds for one curl process to fetch the config's files over one connection.</summary>
    static double RunCurl(string config)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--silent", "--show-error", "--fail", "--config", config }) start.ArgumentList.Add(a);
        long begin = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + error);
        return (Stopwatch.GetTimestamp() - begin) / (double)Stopwatch.Frequency;
    }

    /// <summary>Fetches every file in turn and, with a folder, writes each to it.</summary>
    static double RunPlainLoop(HttpClient client, string host, List<string> names, string? folder)
    {
        if (folder != null) Directory.CreateDirectory(Path.Combine(folder, "bundle"));
        long start = Stopwatch.GetTimestamp();
        long total = 0;
        foreach (var name in names)
        {
            byte[] body = client.GetByteArrayAsync(host + "/" + name).GetAwaiter().GetResult();
            if (folder != null) File.WriteAllBytes(Path.Combine(folder, name), body);
            total += body.Length;
        }
        if (total == 0) throw new InvalidOperationException("nothing fetched");
        return (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
    }
}
