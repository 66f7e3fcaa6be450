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
        // Other runs on the machine pick numbers too: a server that finds its number taken exits, and
        // the socket seen is then another's, so a number counts only while our server still runs on it.
        for (int attempt = 0; ; attempt++, number++)
        {
            while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) number++;
            var server = Start(":" + number, screen);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && !server.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            Thread.Sleep(300);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                _server = server;
                Name = ":" + number;
                return;
            }
            Stop(server);
            if (attempt == 5) throw new InvalidOperationException("Xvfb did not start (last tried :" + number + ")");
        }
    }

    static Process Start(string name, string screen)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { name, "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        return server;
    }

    // Stopped with SIGTERM, so the server removes its lock file and socket (a killed one leaves them).
    public void Dispose() => Stop(_server);

    static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            using var term = Process.Start("kill", ["-TERM", server.Id.ToString()]);
            term.WaitForExit();
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server.WaitForExit();
        server.Dispose();
    }
}
