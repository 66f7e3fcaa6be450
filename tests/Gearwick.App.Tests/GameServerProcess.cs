/*
 * Starts the server with port 0, so that the system picks a free port, and reads the real one from
 * the first line the server prints. The constructor blocks until that line arrives, so Port and
 * Address can be used as soon as it returns. Disposing kills the child with its process tree.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gearwick.App.Tests;

/// <summary>The sample game server (tools/Gearwick.GameServer) as a child process on a free loopback port, stopped on dispose.</summary>
public sealed partial class GameServerProcess : IDisposable
{
    readonly Process _process;

    public int Port { get; }

    public string Address => "127.0.0.1:" + Port;

    public GameServerProcess()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gearwick.GameServer.dll"), "--port", "0", "--parent", Environment.ProcessId.ToString() })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        var line = _process.StandardOutput.ReadLineAsync();
        // A timeout, an output that ended (null) and a first line of another form all count as a
        // failed start.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is null || Listening().Match(line.Result) is not { Success: true } m)
        {
            // A throwing constructor hands the caller no instance to dispose, so the child is
            // stopped here.
            Dispose();
            throw new InvalidOperationException("the game server did not start: " + (line.IsCompletedSuccessfully ? line.Result : "no line"));
        }
        Port = int.Parse(m.Groups[1].Value);
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
