namespace Gearwick.Packer;

public static class Program
{
    const string Usage = """
        usage: Gearwick.Packer <content dir> <output dir>
               Gearwick.Packer --host <content dir> <game content dir>
          the first form writes every bundle into the output folder; --host lays them out as the game
          reads them: <game content dir>/win/bundle/*.ab and <game content dir>/win/script/script.ab
        """;

    public static int Main(string[] args)
    {
        bool host = args.Length > 0 && args[0] == "--host";
        if (args.Length != (host ? 3 : 2))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var written = host ? HostLayout.Pack(args[1], args[2]) : BundlePacker.Pack(args[0], args[1], withAssetInfo: true);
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
