/*
 * Runs the script as a child process from the temp folder and judges it by its exit code and its
 * two output streams. RunScript does the starting, waiting and collecting, and both tests go
 * through it. The port test first occupies a fixed loopback port, so its outcome also depends on
 * what else on the machine holds the ports named in its pattern.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gearwick.App.Tests;

/// <summary>The repository's scripts/run as a user calls it: its help, and a port of its services held by another program.</summary>
public class RunScriptTests
{
    static (int ExitCode, string Output, string Error) RunScript(string workingFolder, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppProcess.RepositoryRoot(), "scripts", "run"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs: a full pipe that nobody reads would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("scripts/run did not finish within 120 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_port_of_its_services_held_by_another_program_ends_it_at_once_with_one_line_naming_the_port()
    {
        // The content service's port, held here unless something else holds it already (then that does).
        TcpListener? holder = null;
        // Start throws when the port is already taken. The holder then goes back to null, so the
        // check for 7080 is skipped and there is nothing to stop at the end.
        try { holder = new TcpListener(IPAddress.Loopback, 7080); holder.Start(); }
        catch (SocketException) { holder = null; }
        try
        {
            var r = RunScript(Path.GetTempPath(), "--headless", "--frames", "1");
            Assert.Equal(1, r.ExitCode);
            var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Matches(@"^scripts/run: port (7080|7090|7070) is already in use", line);
            // Only when this test holds 7080 is the named port certain; otherwise any of the three
            // may be reported.
            if (holder != null) Assert.Contains("port 7080 ", line);
            Assert.Equal("", r.Output); // nothing was built or started
        }
        finally { holder?.Stop(); }
    }

    [Fact]
    public void Help_lists_the_game_options_without_starting_a_service()
    {
        var r = RunScript(Path.GetTempPath(), "--help");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.StartsWith("scripts/run [OPTION]...", r.Output);
        Assert.Contains("--content-src", r.Output);
        Assert.DoesNotContain("listening on", r.Output + r.Error);
        Assert.DoesNotContain("packed artifacts/", r.Output);
    }
}
