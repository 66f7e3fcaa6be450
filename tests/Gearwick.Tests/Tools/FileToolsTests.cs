using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Tools;

/// <summary>The file helpers scripts call and the script runner, over real folders.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class FileToolsTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly AppFolders savedFolders = Application.Folders;
    readonly string savedInterpreter = RunPythonScript.Interpreter;

    public FileToolsTests()
    {
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
        SafePaths.UseApplicationRoots();
    }

    public void Dispose()
    {
        Application.UseFolders(savedFolders);
        RunPythonScript.Interpreter = savedInterpreter;
        temp.Dispose();
    }

    [Fact]
    public void ReadFileTellsAnEmptyNameFromAMissingFile()
    {
        Assert.Null(FileDialogUtil.ReadFile(""));
        var missing = FileDialogUtil.ReadFile(temp["data"] + "/missing.bin");
        Assert.NotNull(missing);
        Assert.Empty(missing);
        FileDialogUtil.WriteFile(temp["data"] + "/save.bin", new byte[] { 1, 2, 3 });
        FileDialogUtil.WriteFile(temp["data"] + "/save.bin", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, FileDialogUtil.ReadFile(temp["data"] + "/save.bin"));
        FileDialogUtil.WriteFile("", new byte[] { 1 });
        Assert.Equal(new[] { "save.bin" }, Directory.GetFiles(temp["data"]).Select(Path.GetFileName));
    }

    [Fact]
    public void ListingsNameDirectFilesOrFoldersEachFollowedByANewline()
    {
        string root = temp["cache"] + "/list";
        Assert.Null(FileDialogUtil.GetDirectoryFilesStr(root));
        FileDialogUtil.CreateFolder(root + "/sub/deeper");
        Assert.Equal("", FileDialogUtil.GetDirectoryFilesStr(root));
        temp.File("cache/list/a.txt", "a");
        temp.File("cache/list/sub/b.txt", "b");
        Assert.Equal("a.txt\n", FileDialogUtil.GetDirectoryFilesStr(root));
        Assert.Equal("sub\n", FileDialogUtil.GetDirectoryFoldersStr(root));
        Assert.Null(FileDialogUtil.GetDirectoryFoldersStr(root + "/none"));
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("{data}/../app/x")]
    [InlineData("{app}/inside-the-install")]
    public void FileHelpersStayInsideTheApplicationFolders(string pattern)
    {
        string path = pattern.Replace("{data}", temp["data"]).Replace("{app}", temp["app"]);
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.ReadFile(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.WriteFile(path, new byte[] { 1 }));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.GetDirectoryFilesStr(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.GetDirectoryFoldersStr(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.CreateFolder(path));
        Assert.Empty(Directory.GetFileSystemEntries(temp["app"]));
    }

    [Fact]
    public void DialogsNeverCallBack()
    {
        bool called = false;
        Action<byte[]> callback = _ => called = true;
        FileDialogUtil.openReadMVGDialog(callback);
        FileDialogUtil.openWriteMVGDialog(callback, 1);
        FileDialogUtil.openReadLuaFileDialog(callback);
        FileDialogUtil.openReadFileDialog(callback);
        FileDialogUtil.openSaveFileDialog(callback);
        Assert.False(called);
    }

    [Fact]
    public async Task TheScriptRunnerPrintsTheScriptsLinesWithoutBlocking()
    {
        temp.File("scripts/hello.py", "import sys\nprint('gw-first')\nprint('')\nprint('gw-stdin-' + str(sys.stdin.read() == ''))\n");
        var logged = new List<string>();
        LogHandler onLog = (m, _, _) => { lock (logged) logged.Add(m); };
        EngineLog.MessageLogged += onLog;
        try
        {
            var run = RunPythonScript.Start("hello.py");
            Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(20)));
            lock (logged)
            {
                // Other tests log at the same time: look at the script's own lines and the marks around them.
                int first = logged.IndexOf("2:--gw-first");
                Assert.True(first > 0 && logged.Take(first).Contains("1"));
                var lines = logged.Skip(first).Where(l => l.StartsWith("2:--", StringComparison.Ordinal) || l.StartsWith("gw-", StringComparison.Ordinal)).ToList();
                Assert.Equal(new[] { "2:--gw-first", "gw-first", "2:--", "2:--gw-stdin-True", "gw-stdin-True" }, lines);
                Assert.Contains("3", logged.Skip(logged.IndexOf("gw-stdin-True")));
            }
        }
        finally
        {
            EngineLog.MessageLogged -= onLog;
        }
    }

    [Theory]
    [InlineData("../app/evil.py")]
    [InlineData("/tmp/evil.py")]
    [InlineData("")]
    public async Task TheScriptRunnerRefusesScriptsOutsideItsFolder(string name)
    {
        Assert.Null(RunPythonScript.ScriptPath(name));
        Assert.Equal(-1, await RunPythonScript.Start(name));
    }

    [Fact]
    public async Task AMissingInterpreterIsReportedNotStarted()
    {
        temp.File("scripts/hello.py", "print(1)\n");
        RunPythonScript.Interpreter = "no-such-interpreter-here";
        Assert.Equal(-1, await RunPythonScript.Start("hello.py"));
    }
}
