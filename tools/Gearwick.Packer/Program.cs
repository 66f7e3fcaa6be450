using System.CommandLine;
using System.CommandLine.Help;

namespace Gearwick.Packer;

/// <summary>The packer's command line: packs a content folder into bundles, flat or in the game's layout.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var host = new Option<bool>("--host")
        {
            Description = "lay the bundles out as the game reads them: OUTPUT/win/bundle/*.ab and OUTPUT/win/script/script.ab",
            Arity = ArgumentArity.Zero,
        };
        var content = new Argument<string>("content") { Description = "the content folder to pack" };
        var output = new Argument<string>("output") { Description = "where the bundles go (without --host: every bundle flat in it)" };
        var root = new RootCommand("Packs a content folder into bundles.") { host, content, output };
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
        root.Directives.Clear();

        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("Gearwick.Packer: " + e.Message);
            Console.Error.WriteLine("Run with --help to see the usage.");
            return 2;
        }
        if (parsed.Action is HelpAction) return parsed.Invoke();
        try
        {
            string from = parsed.GetRequiredValue(content), to = parsed.GetRequiredValue(output);
            var written = parsed.GetValue(host) ? HostLayout.Pack(from, to) : BundlePacker.Pack(from, to, withAssetInfo: true);
            foreach (var path in written) Console.WriteLine("packed " + path);
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("packing failed: " + e.Message);
            return 1;
        }
    }
}
