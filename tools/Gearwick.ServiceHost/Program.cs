using Gearwick.ServiceHost;

// Usage: Gearwick.ServiceHost [--port N] [--data DIR] [--settings FILE] [--parent PID]
// Listens on 127.0.0.1 (port 0: a free one) and prints "listening on http://127.0.0.1:PORT/". With
// --parent it stops when that process has ended, so a launcher can leave it running beside the game.
int port = 7090;
int parent = 0;
string data = Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x
    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "gearwick-services");
string? settingsFile = null;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), out int p) && p is >= 0 and <= 65535: port = p; break;
        case "--parent" when int.TryParse(Next(), out int pid): parent = pid; break;
        case "--data" when Next() is { Length: > 0 } d: data = d; break;
        case "--settings" when Next() is { Length: > 0 } s: settingsFile = s; break;
        default:
            Console.Error.WriteLine("usage: Gearwick.ServiceHost [--port N] [--data DIR] [--settings FILE] [--parent PID]");
            return 2;
    }
}
settingsFile ??= Path.Combine(data, "settings.json");

await using var host = await ServiceHost.StartAsync(port, data, HostSettings.Load(settingsFile));
Console.WriteLine($"listening on {host.Address} (data in {data})");

await Gearwick.Tools.ParentWatch.RunUntilStopped(parent);
return 0;
