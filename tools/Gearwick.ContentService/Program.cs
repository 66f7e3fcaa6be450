using Gearwick.ContentService;

// Usage: Gearwick.ContentService --root DIR [--port N] [--parent PID] [--fault PATH=KIND[:VALUE]]...
// Serves DIR on 127.0.0.1 (port 0: a free one) and prints "listening on 127.0.0.1:PORT". With --parent
// it stops when that process has ended. A fault from the command line applies to every request of
// its path: status:CODE, reset, cut:BYTES, delay:MS, hang, stall:BYTES, slow:BYTES_PER_S, oversize:BYTES,
// endless, norange, gzip.
string? root = null;
int port = 7080;
int parent = 0;
var faults = new List<Fault>();
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--root": root = Next(); break;
        case "--port" when int.TryParse(Next(), out int p) && p is >= 0 and <= 65535: port = p; break;
        case "--parent" when int.TryParse(Next(), out int pid): parent = pid; break;
        case "--fault" when ParseFault(Next()) is { } f: faults.Add(f); break;
        default: return Usage();
    }
}
if (root == null) return Usage();
if (!Directory.Exists(root))
{
    Console.Error.WriteLine("Gearwick.ContentService: no folder " + Path.GetFullPath(root));
    return 2;
}

await using var host = await ContentHost.StartAsync(root, port, faults);
Console.WriteLine($"listening on 127.0.0.1:{host.Port}");

await Gearwick.Tools.ParentWatch.RunUntilStopped(parent);
return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: Gearwick.ContentService --root DIR [--port N] [--parent PID] [--fault PATH=status:CODE|reset|cut:BYTES|delay:MS|hang|stall:BYTES|slow:RATE|oversize:BYTES|endless|norange|gzip]");
    return 2;
}

static Fault? ParseFault(string? text)
{
    if (text == null) return null;
    int eq = text.LastIndexOf('=');
    if (eq <= 0) return null;
    string path = text[..eq];
    string[] kind = text[(eq + 1)..].Split(':', 2);
    int value = kind.Length > 1 && int.TryParse(kind[1], out int v) ? v : 0;
    return kind[0] switch
    {
        "status" => new Fault(path, FaultKind.Status, Status: value),
        "reset" => new Fault(path, FaultKind.Reset),
        "cut" => new Fault(path, FaultKind.Cut, CutAt: value),
        "delay" => new Fault(path, FaultKind.Delay, DelayMs: value),
        "hang" => new Fault(path, FaultKind.Hang),
        "stall" => new Fault(path, FaultKind.Stall, CutAt: value),
        "slow" => new Fault(path, FaultKind.Slow, Rate: value),
        "oversize" => new Fault(path, FaultKind.Oversize, Extra: value),
        "endless" => new Fault(path, FaultKind.Endless),
        "norange" => new Fault(path, FaultKind.NoRange),
        "gzip" => new Fault(path, FaultKind.Gzip),
        _ => null,
    };
}
