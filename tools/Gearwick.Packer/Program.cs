namespace Gearwick.Packer;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Gearwick.Packer <content dir> <output dir>");
            return 2;
        }
        try
        {
            var written = BundlePacker.Pack(args[0], args[1], withAssetInfo: true);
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
