namespace Gearwick.Packer;

public static class Program
{
    const string Usage = """
        usage: Gearwick.Packer <content dir> <output dir>
               Gearwick.Packer --host <content dir> <game content dir> [--server <dir> [--patch <dir>] [--service-url URL] [--key FILE]]
          the first form writes every bundle into the output folder; --host lays them out as the game
          reads them: <game content dir>/win/bundle/*.ab, <game content dir>/win/script/script.ab and the
          bundle list win/bundlelist.binary. --server also writes the content service's folder for the
          next content version: the content with the patch folder's files laid over it, its bundle list
          signed with the key in FILE (made, with FILE.pub, when missing), the version line and the entry
          file naming URL (default http://127.0.0.1:7080).
        """;

    public static int Main(string[] args)
    {
        bool host = args.Length > 0 && args[0] == "--host";
        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
        if (host && args.Length > 3)
        {
            for (int i = 3; i + 1 < args.Length && args[i] is "--server" or "--patch" or "--service-url" or "--key"; i += 2) extra[args[i]] = args[i + 1];
            if (extra.Count * 2 != args.Length - 3 || !extra.ContainsKey("--server")) return Fail();
        }
        else if (args.Length != (host ? 3 : 2))
        {
            return Fail();
        }
        try
        {
            var written = host ? HostLayout.Pack(args[1], args[2]).Append(UpdatePacker.WritePackagedList(args[2])).ToList()
                : BundlePacker.Pack(args[0], args[1], withAssetInfo: true).ToList();
            if (extra.TryGetValue("--server", out var server))
            {
                var tree = new ServerTree(extra.GetValueOrDefault("--service-url", "http://127.0.0.1:7080"));
                written.AddRange(UpdatePacker.WriteServer(args[1], extra.GetValueOrDefault("--patch"), server, tree, extra.GetValueOrDefault("--key")));
            }
            foreach (var path in written) Console.WriteLine("packed " + path);
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("packing failed: " + e.Message);
            return 1;
        }
    }

    static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
