using System.CommandLine;
using System.CommandLine.Help;
using Gearwick.GameServer;

// Listens on 127.0.0.1 (port 0: a free one) and prints "listening on 127.0.0.1:PORT". With --parent it
// stops when that process has ended, so a launcher can leave it running beside the game.
var portOption = new Option<int>("--port")
{
    Description = "the port on 127.0.0.1 (0: a free one)", HelpName = "N", DefaultValueFactory = _ => 7070,
    CustomParser = r =>
    {
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int p) && p is >= 0 and <= 65535) return p;
        r.AddError("--port needs a number from 0 to 65535");
        return 0;
    },
};
var parentOption = new Option<int>("--parent") { Description = "stop when this process has ended", HelpName = "PID" };
var root = new RootCommand("The sample game server: 4-byte-length TCP frames on 127.0.0.1.") { portOption, parentOption };
foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
root.Directives.Clear();
var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine("Gearwick.GameServer: " + e.Message);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (parsed.Action is HelpAction) return parsed.Invoke();
int port = parsed.GetValue(portOption);
int parent = parsed.GetValue(parentOption);

await using var server = SampleGameServer.Start(port);
Console.WriteLine($"listening on 127.0.0.1:{server.Port}");

await Gearwick.Tools.ParentWatch.RunUntilStopped(parent);
return 0;
