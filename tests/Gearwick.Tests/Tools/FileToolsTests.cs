/*
 * Exercises the file helpers in FileDialogUtil and the RunPythonScript runner against real files
 * in a temporary folder tree. The constructor points the static application folders at that tree
 * and then sets up the path roots. Dispose puts the folders and the interpreter back, because both
 * are static and outlive a test. The log tests subscribe to the static EngineLog event, collect
 * messages under a lock, and unsubscribe in a finally block. Since other tests may log meanwhile,
 * they filter by a prefix or marker before comparing. The script tests write small Python files
 * and await the exit code with a time limit.
 */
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
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folders that were set
    /// before the constructor replaces them.
    /// </summary>
    readonly AppFolders savedFolders = Application.Folders;
    readonly string savedInterpreter = RunPythonScript.Interpreter;

    public FileToolsTests()
    {
        // The folders must be set before the next call, so that the application roots are taken
        // with the temporary folders already in place.
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
        SafePaths.UseApplicationRoots();
    }

    public void Dispose()
    {
        // The old folders come back before the temporary tree is deleted, so the application is
        // not left pointing at folders that are gone.
        Application.UseFolders(savedFolders);
        RunPythonScript.Interpreter = savedInterpreter;
        temp.Dispose();
    }

    [Fact]
    public void ReadFileTellsAnEmptyNameFromAMissingFile()
    {
        // Null means no name was given, while an empty array means the named file does not exist.
        Assert.Null(FileDialogUtil.ReadFile(""));
        var missing = FileDialogUtil.ReadFile(temp["data"] + "/missing.bin");
        Assert.NotNull(missing);
        Assert.Empty(missing);
        FileDialogUtil.WriteFile(temp["data"] + "/save.bin", new byte[] { 1, 2, 3 });
        // The second write is shorter on purpose: if old content survived, the read would give 9,
        // 2, 3 instead of the single byte 9.
        FileDialogUtil.WriteFile(temp["data"] + "/save.bin", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, FileDialogUtil.ReadFile(temp["data"] + "/save.bin"));
        // Writing to an empty name is silently ignored: it neither throws nor adds a file, so the
        // listing still holds save.bin alone.
        FileDialogUtil.WriteFile("", new byte[] { 1 });
        Assert.Equal(new[] { "save.bin" }, Directory.GetFiles(temp["data"]).Select(Path.GetFileName));
    }

    [Fact]
    public void ListingsNameDirectFilesOrFoldersEachFollowedByANewline()
    {
        string root = temp["cache"] + "/list";
        // A folder that does not exist lists as null, whereas one that exists without direct files
        // lists as an empty string. The next two lines show the change.
        Assert.Null(FileDialogUtil.GetDirectoryFilesStr(root));
        FileDialogUtil.CreateFolder(root + "/sub/deeper");
        Assert.Equal("", FileDialogUtil.GetDirectoryFilesStr(root));
        temp.File("cache/list/a.txt", "a");
        // This file sits one level down and must stay out of the listing of root, just as "deeper"
        // must stay out of the folder listing.
        temp.File("cache/list/sub/b.txt", "b");
        Assert.Equal("a.txt\n", FileDialogUtil.GetDirectoryFilesStr(root));
        Assert.Equal("sub\n", FileDialogUtil.GetDirectoryFoldersStr(root));
        Assert.Null(FileDialogUtil.GetDirectoryFoldersStr(root + "/none"));
    }

    /// <summary>
    /// The cases are an absolute path elsewhere, a path that starts in the data folder but climbs
    /// out with "..", and a path in the install folder. The last shows that being an application
    /// folder is not enough to be allowed.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("{data}/../app/x")]
    [InlineData("{app}/inside-the-install")]
    public void FileHelpersStayInsideTheApplicationFolders(string pattern)
    {
        // Attribute arguments must be constants, so the patterns carry placeholders that are
        // filled in once the temporary paths are known.
        string path = pattern.Replace("{data}", temp["data"]).Replace("{app}", temp["app"]);
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.ReadFile(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.WriteFile(path, new byte[] { 1 }));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.GetDirectoryFilesStr(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.GetDirectoryFoldersStr(path));
        Assert.Throws<UnauthorizedAccessException>(() => FileDialogUtil.CreateFolder(path));
        // The refusals must come before any work is done: neither WriteFile nor CreateFolder may
        // leave an entry behind.
        Assert.Empty(Directory.GetFileSystemEntries(temp["app"]));
    }

    [Fact]
    public void DialogsNeverCallBackAndEachCallSaysSoOnce()
    {
        bool called = false;
        Action<byte[]> callback = _ => called = true;
        var logged = new List<(LogType Type, string Message)>();
        // The handler may run on another thread while a test logs there, hence the lock on each
        // access to the list.
        LogHandler onLog = (m, _, t) => { lock (logged) logged.Add((t, m)); };
        EngineLog.MessageLogged += onLog;
        try
        {
            FileDialogUtil.openReadMVGDialog(callback);
            FileDialogUtil.openWriteMVGDialog(callback, 1);
            FileDialogUtil.openReadLuaFileDialog(callback);
            FileDialogUtil.openReadFileDialog(callback);
            FileDialogUtil.openSaveFileDialog(callback);
            FileDialogUtil.openReadFileDialog(callback);
        }
        finally
        {
            EngineLog.MessageLogged -= onLog;
        }
        Assert.False(called);
        lock (logged)
        {
            var said = logged.Where(l => l.Message.StartsWith("FileDialogUtil: ", StringComparison.Ordinal)).ToList();
            Assert.All(said, l => Assert.Equal(LogType.Warning, l.Type));
            // openReadFileDialog is called twice and must appear twice, in call order, so the
            // warning is given per call and not once per kind of dialog.
            Assert.Equal(new[] { "openReadMVGDialog", "openWriteMVGDialog", "openReadLuaFileDialog", "openReadFileDialog", "openSaveFileDialog", "openReadFileDialog" }
                .Select(o => "FileDialogUtil: " + o + ": no file dialog exists on this desktop; the callback is not called"), said.Select(l => l.Message));
        }
    }

    [Fact]
    public async Task TheScriptRunnerPrintsTheScriptsLinesWithoutBlocking()
    {
        // The last line reads standard input to its end. It prints True only if the runner gives
        // the script an input that is empty and closed; an input left open would hang until the
        // time limit below.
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
                // IndexOf gives -1 when the line never came, so "first > 0" covers both that case
                // and the need for a "1" mark before it.
                Assert.True(first > 0 && logged.Take(first).Contains("1"));
                var lines = logged.Skip(first).Where(l => l.StartsWith("2:--", StringComparison.Ordinal) || l.StartsWith("gw-", StringComparison.Ordinal)).ToList();
                // A line of output is logged twice, first with "2:--" and then bare. For the blank
                // line only the marked copy shows, because the filter above drops an empty
                // message.
                Assert.Equal(new[] { "2:--gw-first", "gw-first", "2:--", "2:--gw-stdin-True", "gw-stdin-True" }, lines);
                Assert.Contains("3", logged.Skip(logged.IndexOf("gw-stdin-True")));
            }
        }
        finally
        {
            EngineLog.MessageLogged -= onLog;
        }
    }

    [Fact]
    public async Task AFailingScriptsTracebackReachesTheLogBounded()
    {
        // Python writes four traceback lines here, so with the 300 noise lines the script produces
        // 304 lines of error output.
        temp.File("scripts/fail.py", "import sys\nfor i in range(300): print('gw-noise-%d' % i, file=sys.stderr)\nraise ValueError('gw-broken')\n");
        temp.File("scripts/crash.py", "def inner():\n    raise KeyError('gw-missing-key')\ninner()\n");
        var logged = new List<(LogType Type, string Message)>();
        LogHandler onLog = (m, _, t) => { lock (logged) logged.Add((t, m)); };
        EngineLog.MessageLogged += onLog;
        try
        {
            Assert.Equal(1, await RunPythonScript.Start("crash.py").WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.Equal(1, await RunPythonScript.Start("fail.py").WaitAsync(TimeSpan.FromSeconds(20)));
            lock (logged)
            {
                // This prefix has no colon after the name, so it also catches the closing "ended
                // with exit code" message. The prefix used for fail.py has one and leaves that
                // message out, which keeps the count below exact.
                var crash = logged.Where(l => l.Message.StartsWith("RunPythonScript: crash.py", StringComparison.Ordinal)).ToList();
                Assert.All(crash, l => Assert.Equal(LogType.Warning, l.Type));
                var text = string.Join("\n", crash.Select(l => l.Message));
                Assert.Contains("RunPythonScript: crash.py: Traceback (most recent call last):", text);
                Assert.Contains("in inner", text);
                Assert.Contains("RunPythonScript: crash.py: KeyError: 'gw-missing-key'", text);
                Assert.Contains("RunPythonScript: crash.py ended with exit code 1", text);

                // 300 lines of noise before the traceback: the first 200 lines and the last 20 are logged, the ones between counted.
                var fail = logged.Where(l => l.Message.StartsWith("RunPythonScript: fail.py: ", StringComparison.Ordinal))
                    .Select(l => l.Message["RunPythonScript: fail.py: ".Length..]).ToList();
                // 200 + 1 + 20 = 221 entries. The single entry between head and tail, at index
                // 200, reports 304 - 200 - 20 = 84 lines left out.
                Assert.Equal(RunPythonScript.MaxErrorLines + 1 + RunPythonScript.ErrorTailLines, fail.Count);
                Assert.Equal(Enumerable.Range(0, 200).Select(i => "gw-noise-" + i), fail.Take(200));
                Assert.Matches(@"^8\d lines of error output were not logged$", fail[200]);
                Assert.Equal("ValueError: gw-broken", fail[^1]);
                // The 20 tail lines are the last 16 lines of noise and the four of the traceback,
                // so the traceback starts fourth from the end.
                Assert.Equal("Traceback (most recent call last):", fail[^4]);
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
        // A refused name gives a null path, and Start then reports -1 through its task rather than
        // throwing.
        Assert.Null(RunPythonScript.ScriptPath(name));
        Assert.Equal(-1, await RunPythonScript.Start(name));
    }

    [Fact]
    public async Task AMissingInterpreterIsReportedNotStarted()
    {
        // The script does exist, so the -1 can only come from the interpreter that cannot be
        // found.
        temp.File("scripts/hello.py", "print(1)\n");
        RunPythonScript.Interpreter = "no-such-interpreter-here";
        Assert.Equal(-1, await RunPythonScript.Start("hello.py"));
    }
}
