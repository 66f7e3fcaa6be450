using System.Text;

namespace Gearwick.Tests.Data;

[Collection(SafePathsCollection.Name)]
public sealed class FileUtilsTests : IDisposable
{
    readonly ConfinedFolder _confined = new();
    TempFolder Root => _confined.Root;

    public void Dispose() => _confined.Dispose();

    static string[] Relative(TempFolder folder, IEnumerable<string>? paths) =>
        paths!.Select(p => p.Replace('\\', '/')[(folder.Path.Length + 1)..]).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void CreateDirectoryReplacesAFileOfThatName(string suffix)
    {
        string file = Root.File("a/b", "x");
        FileUtils.CreateDirectory(file + suffix);
        Assert.True(Directory.Exists(file));
        FileUtils.CreateDirectory(file); // present: nothing happens
        FileUtils.RecursionCreateFolder(Root["p/q/r"]);
        Assert.True(Directory.Exists(Root["p/q/r"]));
    }

    [Fact]
    public void FolderHelpersCreateTheContainingFolder()
    {
        FileUtils.CheckFileSavePath(Root["one/two/file.txt"]);
        FileUtils.CheckFilePath(Root["three\\file.txt"]);
        Assert.True(Directory.Exists(Root["one/two"]));
        Assert.True(Directory.Exists(Root["three"]));
        Assert.False(File.Exists(Root["one/two/file.txt"]));
    }

    [Fact]
    public void DeleteAndClearFolders()
    {
        Root.File("d/x/y.txt");
        Root.File("c/z.txt");
        FileUtils.DeleteFolder(Root["d"]);
        FileUtils.DeleteFolder(Root["missing"]);
        FileUtils.ClearDirection(Root["c"]);
        FileUtils.ClearDirection(Root["new"]);
        Assert.False(Directory.Exists(Root["d"]));
        Assert.Empty(Directory.GetFileSystemEntries(Root["c"]));
        Assert.True(Directory.Exists(Root["new"]));

        string file = Root.File("f.txt");
        FileUtils.DelFile(file);
        FileUtils.DelFile(file); // missing is no error
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void SaveFileCreatesTheFolderAndWritesUtf8WithALineFeed()
    {
        string path = Root["deep/er/save.txt"];
        FileUtils.SaveFile(path, "é old");
        FileUtils.SaveFile(path, "é");
        Assert.Equal("C3A90A", Convert.ToHexString(File.ReadAllBytes(path)));
    }

    [Theory]
    [InlineData(null, 1, "x\n", null)]
    [InlineData("old", 1, null, typeof(IOException))]
    [InlineData("old text", 2, "x\n", null)]
    [InlineData(null, 3, null, typeof(FileNotFoundException))]
    [InlineData("abcdef", 3, "x\ncdef", null)]
    [InlineData(null, 4, "x\n", null)]
    [InlineData("abcdef", 4, "x\ncdef", null)]
    [InlineData("abcdef", 5, "x\n", null)]
    [InlineData("ab\n", 6, "ab\nx\n", null)]
    [InlineData(null, 6, "x\n", null)]
    [InlineData(null, 7, null, typeof(ArgumentOutOfRangeException))]
    public void WriteFileHonoursTheOpenMode(string? existing, int mode, string? expected, Type? error)
    {
        string path = Root["w.txt"];
        if (existing != null) File.WriteAllText(path, existing);
        if (error != null)
        {
            Assert.Throws(error, () => FileUtils.WriteFile(path, "x", mode));
            return;
        }
        FileUtils.WriteFile(path, "x", mode);
        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void LoadFileReadsTextAndAnswersEmptyForMissing()
    {
        string utf16 = Root["u16.txt"];
        File.WriteAllText(utf16, "héllo", Encoding.Unicode);
        Assert.Equal("héllo", FileUtils.LoadFile(utf16));
        Assert.Equal("", FileUtils.LoadFile(Root["missing.txt"]));
        Assert.Equal("", FileUtils.LoadFile(""));
        Assert.True(FileUtils.IsFileExists(utf16));
        Assert.False(FileUtils.IsDirectoryExists(utf16));
    }

    void MakeTree()
    {
        Root.File("t/a.txt");
        Root.File("t/b.LUA");
        Root.File("t/c.meta");
        Root.File("t/sub/d.txt");
        Root.File("t/sub/e.meta");
        Root.File("t/sub/.svn/f.txt");
        Root.File("t/skip/g.txt");
        Root.Folder("t/empty");
    }

    [Fact]
    public void ListsFilesAndFolders()
    {
        MakeTree();
        string t = Root["t"];
        Assert.Equal(["t/a.txt", "t/b.LUA"], Relative(Root, FileUtils.GetDirectoryFiles(t, ["META"])));
        Assert.Equal(["t/a.txt", "t/b.LUA", "t/c.meta"], Relative(Root, FileUtils.GetDirectoryFiles(t)));

        var filesAndDirs = FileUtils.GetDirectoryFilesAndDirs(t, ["meta"])!;
        Assert.Equal(2, filesAndDirs.TakeWhile(File.Exists).Count());
        Assert.Equal(["t/a.txt", "t/b.LUA", "t/empty", "t/skip", "t/sub"], Relative(Root, filesAndDirs));

        Assert.Equal(["t/empty", "t/skip", "t/sub"], Relative(Root, FileUtils.GetSubFolders(t)));
        var list = new List<string> { Root["given"] };
        FileUtils.GetSubFoldersRecursive(t, ref list);
        Assert.Equal(["given", "t/empty", "t/skip", "t/sub"], Relative(Root, list));

        Assert.Null(FileUtils.GetDirectoryFiles(Root["none"]));
        Assert.Null(FileUtils.GetSubFolders(Root["none"]));
    }

    [Fact]
    public void GetAllFilesExceptAppliesItsFilters()
    {
        MakeTree();
        string t = Root["t"];
        Assert.Equal(["t/a.txt", "t/sub/d.txt"], Relative(Root, FileUtils.GetAllFilesExcept(t, ["meta"], ["b."], ["skip"])));
        Assert.Equal(["t/a.txt", "t/b.LUA", "t/c.meta", "t/skip/g.txt", "t/sub/d.txt", "t/sub/e.meta"],
            Relative(Root, FileUtils.GetAllFilesExcept(t, null, ["a."], null)));
        Assert.Null(FileUtils.GetAllFilesExcept(Root["t/sub/.svn"], null, null, null));
        Assert.Empty(FileUtils.GetAllFilesExcept(Root["t/empty"], null, null, null)!);
    }

    [Fact]
    public void WalksListSubfoldersFirst()
    {
        MakeTree();
        string t = Root["t"];
        var files = new List<string>();
        var empty = new List<string>();
        FileUtils.getAllFiles(t, ref files, empty, [".meta"]);
        Assert.Equal(["t/a.txt", "t/b.LUA", "t/skip/g.txt", "t/sub/d.txt"], Relative(Root, files));
        Assert.True(files.IndexOf(Root["t/sub/d.txt"]) < files.IndexOf(Root["t/a.txt"]));
        Assert.Equal([Root["t/empty"]], empty);

        var found = new List<string>();
        FileUtils.searchAllFiles(t, ref found, [".txt"]);
        Assert.Equal(["t/a.txt", "t/skip/g.txt", "t/sub/.svn/f.txt", "t/sub/d.txt"], Relative(Root, found));
        Assert.True(found.IndexOf(Root["t/sub/d.txt"]) < found.IndexOf(Root["t/a.txt"]));

        var all = new List<string>();
        FileUtils.searchAllFiles(t, ref all);
        Assert.Equal(7, all.Count);
        var none = new List<string>();
        FileUtils.searchAllFiles(t, ref none, []);
        Assert.Empty(none);
    }

    [Fact]
    public void LuaFilesComeFromTheLuaFolder()
    {
        string saved = LuaConst.luaDir;
        try
        {
            LuaConst.luaDir = Root["Lua"];
            Root.File("Lua/app/x.lua");
            Root.File("Lua/app/y.LUA");
            Root.File("Lua/app/z.txt");
            Assert.Equal(["Lua/app/x.lua", "Lua/app/y.LUA"], Relative(Root, FileUtils.GetLuaFiles("app")));
            Assert.Null(FileUtils.GetLuaFiles("missing"));
            Assert.Throws<UnauthorizedAccessException>(() => FileUtils.GetLuaFiles("../.."));
        }
        finally
        {
            LuaConst.luaDir = saved;
        }
    }

    [Theory]
    [InlineData("src", "dst")]
    [InlineData("src/", "dst/")]
    [InlineData("src\\", "dst")]
    public void CopyFilesKeepsInnerFoldersOfTheSameName(string source, string destination)
    {
        Root.File("src/x/src/y.txt", "y");
        Root.File("src/top.txt", "t");
        Root.Folder("src/hollow");
        Root.File("dst/top.txt", "old");

        FileUtils.CopyFiles(Root.Path + "/" + source, Root.Path + "/" + destination);

        Assert.Equal("y", File.ReadAllText(Root["dst/x/src/y.txt"]));
        Assert.Equal("t", File.ReadAllText(Root["dst/top.txt"]));
        Assert.True(Directory.Exists(Root["dst/hollow"]));
        Assert.False(Directory.Exists(Root["dst/x/dst"]));
    }

    [Theory]
    [InlineData(false, "Src/", "Out/")]
    [InlineData(false, "Src", "Out")]
    [InlineData(true, "Src/", "Out")]
    public void CopyToLowerLowersTheRelativePart(bool encode, string source, string destination)
    {
        Root.File("Src/Dir/File.TXT", "content");
        Root.File("Src/Dir/File.TXT.meta", "m");
        Root.Folder("Src/Hollow");
        string from = Root.Path + "/" + source, to = Root.Path + "/" + destination;
        if (encode) FileUtils.EncodeCopyFilesToLower(from, to, [".meta"]);
        else FileUtils.CopyFilesToLower(from, to, [".meta"]);

        Assert.Equal(["Out/dir/file.txt", "Out/hollow"], Relative(Root, Directory.GetFileSystemEntries(Root["Out"], "*", SearchOption.AllDirectories)
            .Where(p => File.Exists(p) || Directory.GetFileSystemEntries(p).Length == 0)));
        Assert.Equal("content", File.ReadAllText(Root["Out/dir/file.txt"]));
    }

    [Fact]
    public void SingleFileCopies()
    {
        string source = Root.File("s.txt", "data");
        FileUtils.CopyFile(source, Root["a/b/c.txt"]);
        FileUtils.EncodeCopyFile(source, Root["e/f.txt"]);
        Root.File("e/g.txt", "old");
        FileUtils.EncodeCopyFile(source, Root["e/g.txt"]);
        FileUtils.CopyFile(Root["missing.txt"], Root["never.txt"]);

        Assert.Equal("data", File.ReadAllText(Root["a/b/c.txt"]));
        Assert.Equal("data", File.ReadAllText(Root["e/f.txt"]));
        Assert.Equal("data", File.ReadAllText(Root["e/g.txt"]));
        Assert.False(File.Exists(Root["never.txt"]));
    }
}
