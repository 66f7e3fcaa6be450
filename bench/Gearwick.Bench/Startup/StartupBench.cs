/*
 * Measures start-up from outside: each variant is a child process, and the time is taken when a
 * marker line arrives on its output. Run builds the list of variants, packs a marked copy of the
 * content and calls RunOnce for each variant in each round. RunOnce adds its times and failures to
 * the Variant, from which Run prints the summary at the end. The repository lookup also serves the
 * soak benchmark.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gearwick.Bench.Startup;

/// <summary>
/// Times process start to the first frame drawn and to the sample panel's first Lua <c>Start</c>, for the
/// App with the sample content, against a bare Raylib-cs window, round after round in one run on one
/// virtual display. The sample content is packed from a copy whose panel prints "bench: lua start" at
/// the top of its <c>Start</c>. Command line:
///   startup [--rounds N] [--app LABEL=PATH/Gearwick.App.dll[,notrace]]... [--env LABEL=NAME=VALUE[;NAME=VALUE]]...
/// --app adds another build of the App (notrace: one without --trace-start, so only its Lua start is timed);
/// --env adds the App beside this program run with those environment variables (runtime settings).
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// Matched as a substring, so it also finds the "bench: first frame" that BareWindow prints.
    /// </summary>
    const string FrameMark = "first frame";
    /// <summary>
    /// Both written into the Lua panel and searched for in the output, so the two sides cannot
    /// drift apart.
    /// </summary>
    const string LuaMark = "bench: lua start";

    /// <summary>
    /// Empty Args mean the App, which gets the content options and must show the Lua mark. Trace
    /// says that a first-frame mark is expected. The lists and Failures build up over the rounds.
    /// </summary>
    sealed record Variant(string Label, string Dll, string[] Args, Dictionary<string, string> Environment, bool Trace)
    {
        public readonly List<double> Frame = [], Lua = [];
        public int Failures;
    }

    public static int Run(string[] args)
    {
        int rounds = 5;
        string here = AppContext.BaseDirectory;
        string app = Path.Combine(here, "Gearwick.App.dll");
        string self = Path.Combine(here, "Gearwick.Bench.dll");
        var variants = new List<Variant>
        {
            new("bare window", self, ["bare-window"], new(), true),
            new("app", app, [], new(), true),
        };
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--app":
                {
                    // "old=/b/Gearwick.App.dll,notrace" gives the label "old", the path before the
                    // comma, and Trace false.
                    var (label, rest) = Split(args[++i], '=');
                    var parts = rest.Split(',');
                    variants.Add(new(label, Path.GetFullPath(parts[0]), [], new(), !parts.Contains("notrace")));
                    break;
                }
                case "--env":
                {
                    var (label, rest) = Split(args[++i], '=');
                    // The label ends at the first equals sign, so "gc=A=1;B=2" gives the label
                    // "gc" with A=1 and B=2. A name given twice makes ToDictionary throw.
                    var env = rest.Split(';').Select(kv => Split(kv, '=')).ToDictionary(kv => kv.Item1, kv => kv.Item2);
                    variants.Add(new(label, app, [], env, true));
                    break;
                }
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }

        string work = Path.Combine(Path.GetTempPath(), "gw-startbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = PackSampleWithMark(work);
            using var display = new Gearwick.TestSupport.VirtualDisplay();
            // Each round runs every variant once, so a change in the machine's load is spread over
            // them instead of hitting one. Data and cache directories are separate per round and
            // label, which means labels must differ for each start to be a fresh one.
            for (int round = 0; round < rounds; round++)
                foreach (var v in variants) RunOnce(v, display.Name, content, Path.Combine(work, "run" + round));

            Console.WriteLine($"start-up over {rounds} rounds (ms from process start; median, min, max)");
            foreach (var v in variants)
            {
                // A dash means the time is not measured for this variant; "none" means it was
                // expected but never seen.
                string frame = v.Trace ? Summary(v.Frame) : "-";
                string lua = v.Label == "bare window" ? "-" : Summary(v.Lua);
                Console.WriteLine($"  {v.Label,-22} first frame {frame,-22} first Lua Start {lua}" + (v.Failures > 0 ? $"  ({v.Failures} runs failed)" : ""));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Cuts at the first separator only: "a=b=c" gives "a" and "b=c". Text without a separator
    /// throws, which ends the run.
    /// </summary>
    static (string, string) Split(string text, char at)
    {
        int i = text.IndexOf(at);
        return i < 0 ? throw new ArgumentException("expected NAME" + at + "VALUE: " + text) : (text[..i], text[(i + 1)..]);
    }

    /// <summary>
    /// Times of 310, 300 and 350 ms print as "310 (300-350)".
    /// </summary>
    static string Summary(List<double> xs) =>
        xs.Count == 0 ? "none" : $"{Stats.Median(xs):F0} ({xs.Min():F0}-{xs.Max():F0})";

    static void RunOnce(Variant v, string display, string content, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(v.Dll);
        foreach (var a in v.Args) psi.ArgumentList.Add(a);
        if (v.Args.Length == 0)
        {
            foreach (var a in new[] { "--frames", "40", "--content", content, "--data", Path.Combine(dir, v.Label, "data"),
                                      "--cache", Path.Combine(dir, v.Label, "cache"), "--game-server", "127.0.0.1:9" })
                psi.ArgumentList.Add(a);
            if (v.Trace) psi.ArgumentList.Add("--trace-start");
        }
        psi.Environment["DISPLAY"] = display;
        // Applied after DISPLAY, so a variant may override that too.
        foreach (var (k, value) in v.Environment) psi.Environment[k] = value;

        double frame = double.NaN, lua = double.NaN;
        // Holds the last five output lines, to show when a run fails.
        var tail = new Queue<string>();
        // Started before the process, so the times include creating it and starting the runtime.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        void Seen(string? line)
        {
            // A null line marks the end of a stream. Below, the NaN tests keep the first
            // occurrence of each mark, so repeats do not move the time.
            if (line is null) return;
            tail.Enqueue(line);
            if (tail.Count > 5) tail.Dequeue();
            double now = clock.Elapsed.TotalMilliseconds;
            if (line.Contains(FrameMark, StringComparison.Ordinal) && double.IsNaN(frame)) frame = now;
            if (line.Contains(LuaMark, StringComparison.Ordinal) && double.IsNaN(lua)) lua = now;
        }
        // The two streams can deliver on different threads, and Seen changes shared locals; the
        // lock makes them take turns.
        p.OutputDataReceived += (_, e) => { lock (v) Seen(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (v) Seen(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000)) { p.Kill(true); }
        // The wait with a timeout can return before the last lines are handled. This one also
        // waits for both streams to end, so the times are final when read below.
        p.WaitForExit();
        lock (v)
        {
            bool wantLua = v.Args.Length == 0;
            // A run killed at the timeout ends with a nonzero exit code and so counts as failed
            // even if both marks were seen.
            if ((v.Trace && double.IsNaN(frame)) || (wantLua && double.IsNaN(lua)) || p.ExitCode != 0)
            {
                v.Failures++;
                Console.Error.WriteLine($"{v.Label}: run failed (exit {p.ExitCode}): " + string.Join(" / ", tail));
            }
            // A mark that was seen is kept even from a failed run, so the summary can hold more
            // times than there were successful runs.
            if (!double.IsNaN(frame)) v.Frame.Add(frame);
            if (!double.IsNaN(lua)) v.Lua.Add(lua);
        }
    }

    /// <summary>Packs a copy of the repository's sample content whose panel announces its Start.</summary>
    static string PackSampleWithMark(string work)
    {
        string source = Path.Combine(RepositoryRoot(), "content");
        string copy = Path.Combine(work, "content");
        CopyTree(source, copy);
        string panel = Path.Combine(copy, "script", "Assets", "Lua64Stream", "app", "SamplePanel.lua.bytes");
        string text = File.ReadAllText(panel);
        // The line feed is part of the match, so a panel with other line endings is rejected below
        // instead of being packed without its mark.
        const string start = "function SamplePanel:Start()\n";
        if (!text.Contains(start, StringComparison.Ordinal)) throw new InvalidOperationException("no SamplePanel:Start in " + panel);
        // The flush matters: output to a pipe is buffered, and the mark would otherwise arrive
        // long after Start had run. Only the copy is edited, not the repository's own file.
        File.WriteAllText(panel, text.Replace(start, start + "  io.stdout:write(\"" + LuaMark + "\\n\") io.stdout:flush()\n"));
        string packed = Path.Combine(work, "packed");
        Gearwick.Packer.HostLayout.Pack(copy, packed);
        return packed;
    }

    static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create them. The listing leaves out
        // the root itself, hence the separate call after it. Existing files are not overwritten,
        // so the target must be new.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the program's own directory to the first one holding the solution file, then
        // tries the same from the current directory, which helps when the build output lies
        // outside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gearwick.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gearwick.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository");
    }
}
