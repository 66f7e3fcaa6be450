using System.Diagnostics;

namespace Gearwick.TestSupport;

/// <summary>
/// A virtual X display (Xvfb) of its own for a window run. The server picks a free display number itself
/// and names it once it accepts connections (`-displayfd`), so runs started side by side, by this test
/// process or by any other on the machine, never race for a number or talk to each other's server.
/// Stopped when disposed. Compiled into the test projects and the benchmarks.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;
    readonly System.Text.StringBuilder _errors = new();

    /// <summary>The display's name for DISPLAY, e.g. ":3".</summary>
    public string Name { get; }

    public VirtualDisplay(string screen = "1280x720x24", int startSeconds = 20)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, e) => { lock (_errors) _errors.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(startSeconds)) || !int.TryParse(line.Result, out int number))
        {
            Stop();
            throw new InvalidOperationException("Xvfb did not start: " + ServerLog);
        }
        Name = ":" + number;
    }

    /// <summary>What the server wrote on its standard error, and whether it is still running: for failure messages.</summary>
    public string ServerLog
    {
        get { lock (_errors) return (_server.HasExited ? "(the server has exited) " : "") + _errors; }
    }

    public void Dispose() => Stop();

    // Stopped with SIGTERM, so the server removes its lock file and socket (a killed one leaves them).
    void Stop()
    {
        if (!_server.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _server.Id.ToString()])) term.WaitForExit();
            if (!_server.WaitForExit(5000)) _server.Kill();
        }
        _server.WaitForExit();
        _server.Dispose();
    }
}
