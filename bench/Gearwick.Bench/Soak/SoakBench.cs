/*
 * Runs the game inside this process for a fixed number of frames and looks for growth in memory
 * and scene objects. Run turns minutes into rounds, prepares content, server and display, and
 * posts an action that puts a SoakDriver in place of the input source. The driver's events then
 * fill the sample list and mark where the idle stretch begins, while the game's Main blocks until
 * its frames are used up. Report works only on what was collected by then.
 */
using System.Diagnostics;
using System.Globalization;
using Gearwick.Bench.Startup;
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Bench.Soak;

/// <summary>
/// A game left running: the sample in its window at its own pace (the shipped build when run with -c
/// Release), in this process, on a virtual display, against the sample game server, played round after
/// round by <see cref="SoakDriver"/> (Play, the level solved, its win dialog over the blurred screen
/// with the sparks, Next, Back, Share), then left on its title screen. At the start of each round it
/// samples the process's resident memory, the managed and Lua heaps and the number of scene objects;
/// it reports the slope of resident memory after the warm-up rounds (per minute and per round), the
/// objects at the first and last sample, and the collections the runtime ran while the title screen
/// stood idle, with the types allocated on the large-object heap meanwhile. Command line:
///   soak [--minutes M] [--warmup-minutes W] [--idle-minutes I] [--csv FILE]
/// </summary>
public static class SoakBench
{
    /// <summary>
    /// Turns the minutes asked for into frames. The run is bounded by frames, so a slower machine
    /// takes longer rather than playing fewer rounds.
    /// </summary>
    const double FramesPerSecond = 30;

    /// <summary>
    /// One reading at the start of a round; the reading whose Round equals the number of rounds
    /// closes the last one. Gen2 counts from process start, so only differences between samples
    /// mean something.
    /// </summary>
    sealed record Sample(int Round, double Seconds, double RssMb, double ManagedMb, double LuaMb, int Objects, int Gen2);

    public static int Run(string[] args)
    {
        double minutes = 4, warmupMinutes = 1, idleMinutes = 1;
        string? csv = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup-minutes": warmupMinutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--idle-minutes": idleMinutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--csv": csv = args[++i]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        // Rounds up to whole rounds of 160 frames: 4 minutes is 7200 frames, or 45 rounds, and 1
        // minute is 1800 frames, 11.25 rounds, taken as 12. The defaults therefore play 57 rounds.
        int RoundsIn(double m) => (int)Math.Ceiling(m * 60 * FramesPerSecond / SoakDriver.RoundFrames);
        int warmupRounds = RoundsIn(warmupMinutes), rounds = warmupRounds + RoundsIn(minutes);
        int idleFrames = (int)(idleMinutes * 60 * FramesPerSecond);
        // The extra round's worth of frames covers the start-up, during which the driver waits for
        // the title screen without counting. By default this is 9120 + 160 + 1800 = 11080 frames.
        // A start-up longer than 160 frames eats into the idle time.
        int frames = rounds * SoakDriver.RoundFrames + SoakDriver.RoundFrames + idleFrames;

        string work = Path.Combine(Path.GetTempPath(), "gw-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(work, "packed");
            Gearwick.Packer.HostLayout.Pack(Path.Combine(StartupBench.RepositoryRoot(), "content"), content);
            using var server = new GameServer();
            // A display given in the environment is used as it is; otherwise the run gets a virtual one.
            using var display = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? new Gearwick.TestSupport.VirtualDisplay() : null;
            if (display is not null)
            {
                // The window library reads the process's own environment, which the managed setter leaves alone.
                Environment.SetEnvironmentVariable("DISPLAY", display.Name);
                _ = setenv("DISPLAY", display.Name, 1);
            }

            // Created before the game runs but idle until Counting is set, so allocations made
            // while playing stay out of the totals.
            using var large = new LargeAllocations();
            var samples = new List<Sample>();
            var clock = new Stopwatch();
            int dialogs = 0, shared = 0;
            // Win dialogs and shares are recognised by their log text, so rewording those messages
            // in the game would leave the counts at zero. The increments are interlocked so that
            // they hold whichever thread logs.
            EngineLog.MessageLogged += (message, _, _) =>
            {
                if (message.Contains("ui: dialog open", StringComparison.Ordinal)) Interlocked.Increment(ref dialogs);
                if (message.Contains("messages kept, last:", StringComparison.Ordinal)) Interlocked.Increment(ref shared);
            };
            (int Gen0, int Gen1, int Gen2, double Seconds, double RssMb)? idleStart = null, idleEnd = null;
            // Queued before the game's Main is called. Input.Source is read when the action runs,
            // not here, and the driver wraps it, so the real input is still read beneath the
            // scripted clicks.
            MainThread.Post(() =>
            {
                var driver = new SoakDriver(Gearwick.Engine.Input.Input.Source, rounds);
                driver.RoundStarted += round =>
                {
                    // The clock starts with the first round, which keeps loading time out of the
                    // samples' seconds and out of the pace.
                    if (round == 0) clock.Start();
                    samples.Add(Take(round, clock.Elapsed.TotalSeconds));
                };
                driver.RoundsDone += () =>
                {
                    // Closes the last round: 57 rounds give 58 samples, numbered 0 to 57.
                    samples.Add(Take(rounds, clock.Elapsed.TotalSeconds));
                    // The idle stretch starts after the last sample, so the two phases do not
                    // overlap. If the rounds never finish, idleStart stays null and Report leaves
                    // out the idle line.
                    idleStart = Counts(clock);
                    large.Counting = true;
                };
                Gearwick.Engine.Input.Input.Reset(driver);
            });

            string data = Path.Combine(work, "data"), cache = Path.Combine(work, "cache");
            Console.WriteLine($"soak: {rounds} rounds ({warmupRounds} to warm up), then {idleMinutes:F1} min idle; {frames} frames at {FramesPerSecond} fps");
            int code = Gearwick.App.Program.Main(["--content", content, "--data", data, "--cache", cache, "--game-server", server.Address,
                "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            // Read after Main has returned, so the idle figures also include whatever the game
            // does on its way out.
            idleEnd = Counts(clock);
            large.Counting = false;
            if (code != 0) Console.Error.WriteLine("the game exited with " + code);

            Report(samples, warmupRounds, dialogs, shared, idleStart, idleEnd);
            var top = large.Top(5);
            Console.WriteLine("  large-object allocations while idle (samples of 100 KB): "
                              + (top.Count == 0 ? "none" : string.Join(", ", top.Select(t => t.Type + " " + t.Samples))));
            // Fractions use the invariant culture, because a decimal comma would split a field in
            // two. The order of the values must match the header.
            if (csv is not null)
                File.WriteAllLines(csv, new[] { "round,seconds,rss_mb,managed_mb,lua_mb,objects,gen2" }
                    .Concat(samples.Select(s => string.Join(',', s.Round, s.Seconds.ToString("F1", CultureInfo.InvariantCulture),
                        s.RssMb.ToString("F1", CultureInfo.InvariantCulture), s.ManagedMb.ToString("F1", CultureInfo.InvariantCulture),
                        s.LuaMb.ToString("F2", CultureInfo.InvariantCulture), s.Objects, s.Gen2))));
            // The game's exit code becomes the benchmark's, though the report is printed either
            // way.
            return code;
        }
        finally
        {
            // The server, display and listener are disposed on leaving the try block, before this
            // delete. A directory that cannot be removed does not change the result.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Changes the C library's environment, which native code reads; a nonzero overwrite replaces a
    /// value already there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// GetTotalMemory(false) does not force a collection, so the managed figure includes garbage
    /// not yet collected and can swing between samples. The Lua figure is 0 while there is no main
    /// state.
    /// </summary>
    static Sample Take(int round, double seconds) => new(round, seconds, ResidentMb(), GC.GetTotalMemory(false) / 1048576.0,
        LuaState.HasMain ? LuaState.Main.MemoryBytes / 1048576.0 : 0, SceneObjects(), GC.CollectionCount(2));

    /// <summary>
    /// Running totals, to be subtracted pairwise. The runtime counts a collection of an older
    /// generation for the younger ones too, so the gen0 figure contains the gen1 and gen2
    /// collections.
    /// </summary>
    static (int, int, int, double, double) Counts(Stopwatch clock) =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), clock.Elapsed.TotalSeconds, ResidentMb());

    static void Report(List<Sample> samples, int warmupRounds, int dialogs, int shared,
        (int Gen0, int Gen1, int Gen2, double Seconds, double RssMb)? idleStart, (int Gen0, int Gen1, int Gen2, double Seconds, double RssMb)? idleEnd)
    {
        // Keeps the sample taken as the warm-up ends as the starting point. With 12 warm-up rounds
        // of 57, samples 12 to 57 remain: 46 samples spanning 45 rounds.
        var measured = samples.Where(s => s.Round >= warmupRounds).ToList();
        if (measured.Count < 2)
        {
            Console.WriteLine("soak: too few rounds were sampled (" + samples.Count + ")");
            return;
        }
        var (first, last) = (measured[0], measured[^1]);
        // The same memory readings are fitted twice, over minutes and over round numbers. The
        // second does not depend on the machine's pace, so it compares better between machines.
        double slope = Slope(measured.Select(s => (s.Seconds / 60, s.RssMb)).ToList());
        double perRound = Slope(measured.Select(s => ((double)s.Round, s.RssMb)).ToList());
        // 45 rounds of 160 frames in 240 s give 30.0 frames/s. The lower bound on the time avoids
        // a division by zero.
        double fps = (last.Round - first.Round) * SoakDriver.RoundFrames / Math.Max(1e-9, last.Seconds - first.Seconds);
        // The rounds here are the measured ones, while the dialogs and shares also include the
        // warm-up.
        Console.WriteLine($"soak over {(last.Seconds - first.Seconds) / 60:F1} min after {warmupRounds} warm-up rounds: "
                          + $"{measured.Count - 1} rounds, {dialogs} win dialogs, {shared} messages shared in all");
        Console.WriteLine($"  resident memory  {first.RssMb:F0} -> {last.RssMb:F0} MB, slope {slope:F1} MB/min, {perRound:F2} MB/round (least squares over {measured.Count} samples; max {measured.Max(s => s.RssMb):F0} MB)");
        Console.WriteLine($"  pace             {fps:F1} frames/s while playing ({FramesPerSecond} asked; a slower machine plays fewer rounds a minute)");
        Console.WriteLine($"  managed heap     {first.ManagedMb:F0} -> {last.ManagedMb:F0} MB; Lua heap {first.LuaMb:F2} -> {last.LuaMb:F2} MB");
        Console.WriteLine($"  scene objects    {first.Objects} -> {last.Objects} (min {measured.Min(s => s.Objects)}, max {measured.Max(s => s.Objects)})");
        Console.WriteLine($"  full collections while playing: {last.Gen2 - first.Gen2} in {(last.Seconds - first.Seconds) / 60:F1} min");
        // Needs both readings and some time between them, since the rate below divides by it: 3
        // full collections in 1.5 minutes print as 2.0/min.
        if (idleStart is { } a && idleEnd is { } b && b.Seconds > a.Seconds)
        {
            double idle = (b.Seconds - a.Seconds) / 60;
            Console.WriteLine($"  idle title screen {idle:F1} min: full collections {b.Gen2 - a.Gen2} ({(b.Gen2 - a.Gen2) / idle:F1}/min), "
                              + $"gen1 {b.Gen1 - a.Gen1}, gen0 {b.Gen0 - a.Gen0}; resident memory {a.RssMb:F0} -> {b.RssMb:F0} MB");
        }
    }

    /// <summary>Least-squares slope of y over x.</summary>
    static double Slope(List<(double X, double Y)> points)
    {
        // For (0, 100), (1, 102), (2, 104) the means are 1 and 102, num is 4 and den is 2, so the
        // slope is 2. When the x values are all equal den is 0, and the slope is given as 0.
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double num = points.Sum(p => (p.X - mx) * (p.Y - my)), den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }

    /// <summary>
    /// Takes the second space-separated field of the VmRSS line, which is in kB: 204800 becomes 200
    /// MB. Without such a line the result is NaN, which then carries through into the slopes.
    /// </summary>
    static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>
    /// Counts each root and its descendants, depth first; a root with two children counts 3.
    /// Distinct keeps the survivor scene from being counted twice if it is also among the loaded
    /// ones.
    /// </summary>
    static int SceneObjects()
    {
        int count = 0;
        void Walk(Transform t)
        {
            count++;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var scene in SceneManager.LoadedScenes.Append(SceneManager.SurvivorScene).Distinct())
            foreach (var root in scene.GetRootObjects()) Walk(root.Transform);
        return count;
    }

    /// <summary>The sample game server (tools/Gearwick.GameServer) as a child process on a free loopback port.</summary>
    sealed class GameServer : IDisposable
    {
        readonly Process _process;

        public string Address { get; }

        public GameServer()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gearwick.GameServer.dll"), "--port", "0", "--parent", Environment.ProcessId.ToString() })
                psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            // Blocks until the server prints a line or closes its output. The address must be on
            // that first line: "listening on HOST:PORT" yields "HOST:PORT". A null line leaves the
            // index at -1.
            string? line = _process.StandardOutput.ReadLine();
            int at = line?.IndexOf("listening on ", StringComparison.Ordinal) ?? -1;
            if (at < 0)
            {
                // The caller's using never receives an object whose constructor threw, so the
                // child has to be ended here.
                Dispose();
                throw new InvalidOperationException("the game server did not start: " + line);
            }
            Address = line![(at + "listening on ".Length)..].Trim();
            // Both pipes are drained for as long as the server lives; a full pipe would block it
            // in the middle of a write. The copies are not awaited.
            _process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        }

        public void Dispose()
        {
            // The process may end between the check and the kill, so an InvalidOperationException
            // is ignored.
            try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
