using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Gearwick.App.Tests;

/// <summary>Runs the built program as a child process (on a virtual display of its own for window runs) with a time-out.</summary>
public static partial class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>The screen point the program printed as "probe: NAME X,Y".</summary>
        public (int X, int Y) Probe(string name)
        {
            var m = Regex.Match(Output, "probe: " + name + @" (-?\d+),(-?\d+)");
            Assert.True(m.Success, "no probe " + name + " in output:\n" + Output + Error);
            return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        }
    }

    static string Dll(string program) => Path.Combine(AppContext.BaseDirectory, program + ".dll");

    /// <summary>The environment of a headless run: no display, as on a machine without one.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null };

    /// <summary>Runs a program; the game gets --probes (it prints where its parts are on screen) unless <paramref name="probes"/> is false.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 60, string program = "Gearwick.App", bool probes = true)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll(program));
        if (program == "Gearwick.App" && probes) psi.ArgumentList.Add("--probes");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var display = underXvfb ? new Gearwick.TestSupport.VirtualDisplay() : null;
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;
        // A run without --data/--cache of its own still gets fresh folders, never another run's.
        string own = Path.Combine(Gearwick.TestSupport.OwnUserFolders.Root, "runs", Guid.NewGuid().ToString("N"));
        psi.Environment["GEARWICK_DATA"] = Path.Combine(own, "data");
        psi.Environment["GEARWICK_CACHE"] = Path.Combine(own, "cache");
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        string output = stdout.Result, error = stderr.Result;
        // The window library says so on standard output; the server's own lines say why.
        if (display is not null && (output + error).Contains("Failed to open display"))
            error += "\nXvfb " + display.Name + ": " + display.ServerLog;
        return new Result(p.ExitCode, output, error);
    }

    static readonly Lazy<string> Packed = new(() => PackRepositoryContent());

    /// <summary>
    /// The repository's content/ packed once per test run into a temporary folder, laid out as the game
    /// reads it (win/bundle/*.ab, win/script/script.ab).
    /// </summary>
    public static string PackedContent => Packed.Value;

    /// <summary>The repository's root folder (this file lies in tests/Gearwick.App.Tests).</summary>
    public static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    static string PackRepositoryContent()
    {
        string repo = RepositoryRoot();
        string output = Path.Combine(Path.GetTempPath(), "gw-app-content-" + Guid.NewGuid().ToString("N"));
        Gearwick.Packer.HostLayout.Pack(Path.Combine(repo, "content"), output);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(output, true); } catch (IOException) { } };
        return output;
    }

    /// <summary>A fresh temporary folder for one run's data, cache and screenshot.</summary>
    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gw-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The text of the game's log files ({data}/LX/Logs) of a run whose folder is <paramref name="dir"/>.</summary>
    public static string LogText(string dir)
    {
        string logs = Path.Combine(dir, "data", "LX", "Logs");
        Assert.True(Directory.Exists(logs), "no log folder " + logs);
        return string.Join("\n", Directory.GetFiles(logs, "*.log").Select(File.ReadAllText));
    }

    /// <summary>Data and cache in the run's folder; content from the packed sample (the Lua game), or an empty folder (the built-in scene).</summary>
    public static string[] FolderArgs(string dir, bool packedContent = false) =>
        new[] { "--data", Path.Combine(dir, "data"), "--cache", Path.Combine(dir, "cache"),
                "--content", packedContent ? PackedContent : Path.Combine(dir, "content") };
}
