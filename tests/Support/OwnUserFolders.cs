using System.Runtime.CompilerServices;

namespace Gearwick.TestSupport;

/// <summary>
/// Gives every test and benchmark process data, cache, preference and outbox folders of its own under one
/// temporary root, before any test code runs, so nothing a test does can reach the player's own
/// `~/.local/share/gearwick` or `~/.cache/gearwick` (a test run once signed the real game in as a new
/// guest). Set through the variables the engine, the service host and every child program read: the
/// XDG base folders and the game's own GEARWICK_DATA / GEARWICK_CACHE. A child test process started by a
/// test (the probes) keeps its parent's root. Compiled into every project under tests/ and into bench/.
/// </summary>
internal static class OwnUserFolders
{
    const string RootVariable = "GEARWICK_TEST_ROOT";

    /// <summary>The temporary root of this run; every folder below belongs to it alone.</summary>
    public static string Root { get; private set; } = "";

#pragma warning disable CA2255 // a module initializer is the one place that runs before every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        string? inherited = Environment.GetEnvironmentVariable(RootVariable);
        if (!string.IsNullOrEmpty(inherited) && Directory.Exists(inherited))
        {
            Root = inherited;
            return;
        }
        Root = Path.Combine(Path.GetTempPath(), "gearwick-test-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable(RootVariable, Root);
        Set("XDG_DATA_HOME", "data");
        Set("XDG_CACHE_HOME", "cache");
        Set("XDG_CONFIG_HOME", "config");
        Set("XDG_STATE_HOME", "state");
        Set("GEARWICK_DATA", "data/gearwick");
        Set("GEARWICK_CACHE", "cache/gearwick");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    static void Set(string variable, string below)
    {
        string folder = Path.Combine(Root, below);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(variable, folder);
    }
}
