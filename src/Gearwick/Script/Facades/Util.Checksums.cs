using System.Security.Cryptography;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;

public static partial class Util
{
    /// <summary>The checksum list of the generated data tables, in the framework's table folder.</summary>
    public const string CheckerFileName = "checker.bytes";

    internal const string CheckerFailed = "配置表的Lua生成检测失败，请重新生成并提交";

    /// <summary>The folder of the generated Lua data tables.</summary>
    public static string TableDataFolder => Path.Combine(Application.DataPath, "Lua", "3rd", "Framework", "Data");

    /// <summary>
    /// Checks every data table file against "checker.bytes": each file must be listed with its MD5,
    /// and no listed file may be missing. Without a checksum file there is nothing to check.
    /// </summary>
    public static void CheckerTables() => CheckerTables(Path.Combine(TW.FrameworkConst.TABLE_PATH, CheckerFileName), TableDataFolder);

    internal static void CheckerTables(string checkerFile, string dataFolder)
    {
        if (!File.Exists(checkerFile)) return;
        var expected = ReadChecker(checkerFile);
        foreach (string file in Directory.GetFiles(dataFolder))
        {
            if (string.Equals(Path.GetExtension(file), ".meta", StringComparison.Ordinal)) continue;
            string name = Path.GetFileName(file);
            string digest = GetMD5HashFromFile(file);
            if (!expected.TryGetValue(name, out string? listed) || listed != digest)
                throw new InvalidDataException(CheckerFailed);
            expected.Remove(name);
        }
        if (expected.Count > 0) throw new InvalidDataException(CheckerFailed);
    }

    /// <summary>Reads count, then (name, digest) pairs; a name given twice is an error.</summary>
    static Dictionary<string, string> ReadChecker(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        int count = reader.ReadInt32();
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            string digest = reader.ReadString();
            if (!entries.TryAdd(name, digest))
                throw new InvalidDataException(CheckerFileName + " lists \"" + name + "\" twice");
        }
        return entries;
    }

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hex digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>MD5 of a file's bytes; the path must lie inside the content, persistent or temporary folders.</summary>
    public static string md5file(string file)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(SafePaths.Require(file, "md5file"))));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    static string GetMD5HashFromFile(string file)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }
}
