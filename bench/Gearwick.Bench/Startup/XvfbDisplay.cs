using System.Diagnostics;

namespace Gearwick.Bench.Startup;

/// <summary>
/// One virtual X display for a whole benchmark run, so no measured start includes starting the X
/// server. Stopped (by its own process) when disposed.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    readonly Process _server;

    public string Name { get; }

    public XvfbDisplay(string screen = "1280x720x24")
    {
        int number = 400 + Environment.ProcessId % 100 * 5;
        while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) number++;
        Name = ":" + number;
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { Name, "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (_server.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("Xvfb did not start on " + Name);
            Thread.Sleep(20);
        }
    }

    // Stopped with SIGTERM, so the server removes its lock file and socket (a killed one leaves them).
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            using var term = Process.Start("kill", ["-TERM", _server.Id.ToString()]);
            term.WaitForExit();
            if (!_server.WaitForExit(5000)) _server.Kill();
        }
        _server.WaitForExit();
        _server.Dispose();
    }
}
