/*
 * Turns the command line into a packing run and an exit code. Main declares the options, rejects
 * bad combinations through a validator, and then packs the bundles under TerminalProgress. With
 * --server it next writes the service folder from the same content and adds those paths to the
 * list. Paths are printed only after every stage has succeeded. The exit code is 0 for success, 1
 * for a failed packing and 2 for a bad command line.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace Gearwick.Packer;

/// <summary>
/// The packer's command line: packs a content folder into bundles, flat or in the game's layout, and
/// with --server also the content service's folder for the next content version. The content's
/// "ProjectConfig/AssetPackCfg.json" rules say what goes where; a progress bar shows on a terminal.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var host = new Option<bool>("--host")
        {
            Description = "lay the bundles out as the game reads them: OUTPUT/win/bundle/*.ab, OUTPUT/win/script/script.ab and win/bundlelist.binary",
            Arity = ArgumentArity.Zero,
        };
        var server = new Option<string?>("--server")
        {
            Description = "with --host: also write the content service's folder for the next content version", HelpName = "DIR",
        };
        var patch = new Option<string?>("--patch") { Description = "with --server: files laid over the content for that version", HelpName = "DIR" };
        var serviceUrl = new Option<string?>("--service-url")
        {
            Description = "with --server: the URL the entry file names", HelpName = "URL", DefaultValueFactory = _ => "http://127.0.0.1:7080",
        };
        var key = new Option<string?>("--key")
        {
            Description = "with --server: the key that signs the version file and the bundle list (made, with FILE.pub, when missing)", HelpName = "FILE",
        };
        var content = new Argument<string>("content") { Description = "the content folder to pack" };
        var output = new Argument<string>("output") { Description = "where the bundles go (without --host: every bundle flat in it)" };
        var root = new RootCommand("Packs a content folder into bundles.") { host, server, patch, serviceUrl, key, content, output };
        // Drops the built-in --version option; ToList copies the matches first, because the
        // collection can't change while it is being enumerated.
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
        root.Directives.Clear();
        root.Validators.Add(r =>
        {
            if (r.GetResult(server) != null && r.GetResult(host) == null) r.AddError("--server needs --host");
            // --service-url has a default, so it has a result even when not typed. Testing
            // Implicit makes only a typed option demand --server; otherwise each plain run would
            // fail.
            foreach (var o in new Option[] { patch, serviceUrl, key })
                if (r.GetResult(o) is { Implicit: false } && r.GetResult(server) == null) r.AddError(o.Name + " needs --server");
        });

        // With no response-file replacer, an argument starting with "@" is taken literally, so a
        // folder may have such a name.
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
            bool laidOut = parsed.GetValue(host);
            // ToList runs inside the callback so that any paths produced lazily are worked out
            // while the bar is still showing.
            var written = TerminalProgress.Run(progress => laidOut
                ? HostLayout.Pack(from, to, progress).Append(UpdatePacker.WritePackagedList(to)).ToList()
                : BundlePacker.Pack(from, to, withAssetInfo: true, progress: progress).ToList());
            // Runs after the bar has ended; its warnings go to standard error, apart from the
            // "packed" lines on standard output.
            if (parsed.GetValue(server) is { } serverDir)
            {
                var tree = new ServerTree(parsed.GetValue(serviceUrl)!);
                written.AddRange(UpdatePacker.WriteServer(from, parsed.GetValue(patch), serverDir, tree, parsed.GetValue(key),
                    w => Console.Error.WriteLine("warning: " + w)));
            }
            // A failure in either stage skips this loop, so no path is printed even if some files
            // were already written.
            foreach (var path in written) Console.WriteLine("packed " + path);
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // Only the exception types listed above become a one-line message and exit code 1;
            // others propagate with their stack trace.
            Console.Error.WriteLine("packing failed: " + e.Message);
            return 1;
        }
    }
}
