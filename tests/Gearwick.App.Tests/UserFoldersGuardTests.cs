using System.Diagnostics;

namespace Gearwick.App.Tests;

/// <summary>
/// The guard scripts/test runs the tests under: a run that writes into the player's own data, cache or
/// service folders fails, and one that keeps to its own folders leaves a player's save byte for byte.
/// Each case runs the guard with HOME pointed at a fresh folder holding a save.
/// </summary>
public class UserFoldersGuardTests
{
    const string Save = ".local/share/gearwick/prefs/save.dat";

    [Theory]
    [InlineData("echo more >> \"$HOME/" + Save + "\"", ".local/share/gearwick")]
    [InlineData("mkdir -p \"$HOME/.cache/gearwick\" && touch \"$HOME/.cache/gearwick/state\"", ".cache/gearwick")]
    [InlineData("rm \"$HOME/" + Save + "\"", ".local/share/gearwick")]
    [InlineData("mkdir -p \"$HOME/.local/share/gearwick-services\" && echo x > \"$HOME/.local/share/gearwick-services/services.db\"", "gearwick-services")]
    public void A_child_that_writes_into_the_players_folders_fails_the_run(string command, string folder)
    {
        string home = HomeWithSave();
        var r = Guard(home, "sh", "-c", command);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("changed the player's folder", r.Error);
        Assert.Contains(folder, r.Error);
    }

    [Fact]
    public void The_real_game_without_folders_of_its_own_is_caught()
    {
        string home = HomeWithSave();
        var r = Guard(home, "dotnet", Path.Combine(AppContext.BaseDirectory, "Gearwick.App.dll"), "--headless", "--frames", "3");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("changed the player's folder " + home, r.Error);
    }

    [Fact]
    public void A_run_that_keeps_to_its_own_folders_passes_and_leaves_the_save_byte_for_byte()
    {
        string home = HomeWithSave();
        byte[] before = File.ReadAllBytes(Path.Combine(home, Save));
        string own = AppProcess.TempDir();
        var r = Guard(home, "dotnet", Path.Combine(AppContext.BaseDirectory, "Gearwick.App.dll"), "--headless", "--frames", "3",
            "--data", Path.Combine(own, "data"), "--cache", Path.Combine(own, "cache"), "--content", Path.Combine(own, "content"));
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(home, Save)));
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(home, ".local/share/gearwick"), "*", SearchOption.AllDirectories), File.Exists);
    }

    [Fact]
    public void The_commands_own_failure_is_kept()
    {
        var r = Guard(HomeWithSave(), "sh", "-c", "exit 3");
        Assert.Equal(3, r.ExitCode);
    }

    static string HomeWithSave()
    {
        string home = AppProcess.TempDir();
        string save = Path.Combine(home, Save);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, [1, 2, 3, 0xff, 0]);
        return home;
    }

    /// <summary>Runs the guard as a player would: HOME is theirs and none of the test run's folder variables are set.</summary>
    static AppProcess.Result Guard(string home, params string[] command)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppProcess.RepositoryRoot(), "scripts", "user-folders-guard"))
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in command) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        foreach (string v in new[] { "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "GEARWICK_DATA", "GEARWICK_CACHE", "DISPLAY" })
            psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the guard did not finish");
        p.WaitForExit();
        return new AppProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
