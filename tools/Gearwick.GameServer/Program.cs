using System.Diagnostics;
using Gearwick.GameServer;

// Usage: Gearwick.GameServer [--port N] [--parent PID]
// Listens on 127.0.0.1 (port 0: a free one) and prints "listening on 127.0.0.1:PORT". With --parent it
// stops when that process has ended, so a launcher can leave it running beside the game.
int port = 7070;
int parent = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out int p) && p is >= 0 and <= 65535) port = p;
    else if (args[i] == "--parent" && i + 1 < args.Length && int.TryParse(args[++i], out int pid)) parent = pid;
    else
    {
        Console.Error.WriteLine("usage: Gearwick.GameServer [--port N] [--parent PID]");
        return 2;
    }
}

await using var server = SampleGameServer.Start(port);
Console.WriteLine($"listening on 127.0.0.1:{server.Port}");

using var done = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Cancel(); };
try
{
    while (!done.IsCancellationRequested)
    {
        await Task.Delay(500, done.Token);
        if (parent != 0 && !IsAlive(parent)) break;
    }
}
catch (OperationCanceledException) { }
return 0;

static bool IsAlive(int pid)
{
    try { return !Process.GetProcessById(pid).HasExited; }
    catch (ArgumentException) { return false; }
    catch (InvalidOperationException) { return false; }
}
