using System.Security.Cryptography;
using System.Text;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Script;

public class UtilCheckerTablesTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string dataFolder;
    readonly string checker;

    public UtilCheckerTablesTests()
    {
        dataFolder = temp.Folder("Data");
        checker = temp["checker.bytes"];
        temp.File("Data/items.lua", "return { 1, 2 }");
        temp.File("Data/skills.lua", "return {}");
        temp.File("Data/items.lua.meta", "ignored");
    }

    public void Dispose() => temp.Dispose();

    static string Md5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    void WriteChecker(params (string Name, string Digest)[] entries)
    {
        using var writer = new BinaryWriter(File.Create(checker), Encoding.UTF8);
        writer.Write(entries.Length);
        foreach (var (name, digest) in entries)
        {
            writer.Write(name);
            writer.Write(digest);
        }
    }

    [Fact]
    public void MatchingDigestsPassAndMetaFilesAreSkipped()
    {
        WriteChecker(("items.lua", Md5("return { 1, 2 }")), ("skills.lua", Md5("return {}")));
        Util.CheckerTables(checker, dataFolder);
    }

    [Fact]
    public void WithoutAChecksumFileNothingIsChecked()
    {
        Util.CheckerTables(checker, temp["missing-folder"]);
    }

    public static TheoryData<string> FailingLists => new()
    {
        "changed",
        "unlisted",
        "gone",
    };

    [Theory]
    [MemberData(nameof(FailingLists))]
    public void AnyDifferenceFailsTheCheck(string fault)
    {
        var entries = new List<(string, string)> { ("items.lua", Md5("return { 1, 2 }")), ("skills.lua", Md5("return {}")) };
        switch (fault)
        {
            case "changed": entries[1] = ("skills.lua", Md5("return { 3 }")); break;
            case "unlisted": entries.RemoveAt(1); break;
            case "gone": entries.Add(("removed.lua", Md5("x"))); break;
        }
        WriteChecker(entries.ToArray());
        var e = Assert.Throws<InvalidDataException>(() => Util.CheckerTables(checker, dataFolder));
        Assert.Equal("配置表的Lua生成检测失败，请重新生成并提交", e.Message);
    }

    [Fact]
    public void BrokenListsAndMissingFoldersAreErrors()
    {
        WriteChecker(("items.lua", "a"), ("items.lua", "b"));
        Assert.Contains("twice", Assert.Throws<InvalidDataException>(() => Util.CheckerTables(checker, dataFolder)).Message);

        File.WriteAllBytes(checker, [2, 0, 0, 0, 3, (byte)'a']);
        Assert.Throws<EndOfStreamException>(() => Util.CheckerTables(checker, dataFolder));

        WriteChecker();
        Assert.Throws<DirectoryNotFoundException>(() => Util.CheckerTables(checker, temp["no-such-folder"]));
    }
}
