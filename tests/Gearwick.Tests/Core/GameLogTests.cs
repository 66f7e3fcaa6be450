/*
 * Checks the logger's two outputs, the engine console and the native log file, and how plain
 * engine lines are filed as well. LogFixture gives each test a root folder, a marker and access to
 * the captured console and the file; tests put the marker in their texts to find them again. A
 * line written through GameLog is filed under its own module, while a line printed straight to
 * EngineLog is filed under Engine. The level, console and file switches are static, as is the
 * native library's state, so the tests belong to the collection that runs one at a time.
 */
using System.Text;
using Gearwick.Engine;
using TW;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class GameLogTests : IDisposable
{
    readonly LogFixture log = new();

    public void Dispose() => log.Dispose();

    string M => log.Marker;

    /// <summary>
    /// Maps the level numbers of the table below to the logger's methods; 3, the only other value
    /// used, falls to the default branch.
    /// </summary>
    static void LogAt(int level, string module, string text)
    {
        switch (level)
        {
            case 0: GameLog.Info(module, text); break;
            case 1: GameLog.Warning(module, text); break;
            case 2: GameLog.Error(module, text); break;
            // The exception is created but not thrown, so it has no stack trace.
            default: GameLog.Exception(module, new InvalidOperationException(text)); break;
        }
    }

    // threshold, level, console on, file on, expected console type (null: nothing), expected in file
    [Theory]
    [InlineData(1, 0, true, true, null, false)]              // Info is dropped by default
    [InlineData(1, 1, true, true, LogType.Warning, true)]
    [InlineData(1, 2, true, true, LogType.Error, true)]
    [InlineData(1, 3, true, true, LogType.Error, true)]
    [InlineData(0, 0, true, true, LogType.Log, true)]
    [InlineData(3, 2, true, true, null, false)]
    [InlineData(3, 3, true, true, LogType.Error, true)]
    [InlineData(1, 2, false, true, null, true)]              // console off: the file still gets it
    [InlineData(1, 3, false, true, LogType.Error, true)]     // an exception always reaches the console
    [InlineData(1, 2, true, false, LogType.Error, false)]    // file off
    public void LevelsThresholdAndOutputs(int threshold, int level, bool console, bool file, LogType? consoleType, bool inFile)
    {
        GameLog.LOG_LEVEL = threshold;
        GameLog.LOG_CONSOLE = console;
        GameLog.LOG_FILE = file;
        string[] names = { "Info", "Warning", "Error", "Exception" };

        LogAt(level, "Net", "retry " + M);

        // A null type in the table means that nothing may reach the console.
        if (consoleType is null) Assert.Empty(log.Console);
        else
        {
            var (message, type) = Assert.Single(log.Console);
            Assert.Equal(consoleType, type);
            // The console puts the module before the level, the file the level before the module.
            // Both checks compare the start only, as more text may follow, such as a trace.
            Assert.StartsWith("[Net][" + names[level] + "] retry " + M, message);
        }

        var entries = log.FileEntries();
        if (!inFile) Assert.Empty(entries);
        else Assert.StartsWith("[" + names[level] + "][Net] retry " + M, Assert.Single(entries));
    }

    [Fact]
    public void AnExceptionCarriesItsStackTraceAfterALineBreak()
    {
        // Thrown and caught because an exception gets its stack trace only when thrown. The trace
        // then names this method, which is what the last assertion looks for.
        try { throw new InvalidOperationException("boom " + M); }
        catch (Exception e) { GameLog.Exception("Res", e); }

        string text = log.FileText();
        int at = text.IndexOf("[Exception][Res] boom " + M + "\n", StringComparison.Ordinal);
        // The whole file text is the failure message, so a missing entry can be diagnosed from the
        // test output.
        Assert.True(at >= 0, text);
        Assert.Contains(nameof(AnExceptionCarriesItsStackTraceAfterALineBreak), text[at..]);
    }

    /// <summary>
    /// The cases hold delegates, which attribute arguments can't, so they come from a property and
    /// not from InlineData.
    /// </summary>
    public static TheoryData<string, Action<string>, string?> EngineLines => new()
    {
        { "warning", t => EngineLog.LogWarning(t), "[Warning][Engine] " },
        { "error", t => EngineLog.LogError(t), "[Error][Engine] " },
        { "assert", t => EngineLog.LogAssertion(t), null },       // an assert is level 0, dropped by default
        { "message", t => EngineLog.Log(t), null },
    };

    [Theory]
    [MemberData(nameof(EngineLines))]
    public void EngineLinesReachTheFileUnderTheEngineModule(string kind, Action<string> print, string? expectedPrefix)
    {
        print(kind + " " + M);
        var entries = log.FileEntries();
        if (expectedPrefix is null) Assert.Empty(entries);
        else Assert.Equal(expectedPrefix + kind + " " + M, Assert.Single(entries));
    }

    [Fact]
    public void AnEngineExceptionReachesTheFileAtExceptionLevelWithItsTrace()
    {
        try { throw new FormatException("bad " + M); }
        catch (Exception e) { EngineLog.LogException(e); }

        string text = log.FileText();
        // An engine exception is filed with its full type name, unlike GameLog.Exception, which
        // puts the bare message after the module.
        int at = text.IndexOf("[Exception][Engine] System.FormatException: bad " + M + "\n", StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        Assert.Contains(nameof(AnEngineExceptionReachesTheFileAtExceptionLevelWithItsTrace), text[at..]);
    }

    [Fact]
    public void InitTwiceStillFilesEachEngineLineOnce()
    {
        // If a further call subscribed to the engine log again, the error below would be filed
        // twice.
        GameLog.InitGameLog();
        EngineLog.LogError("once " + M);
        Assert.Single(log.FileEntries());
    }

    [Fact]
    public void InitCreatesTheLogFolderAndRecordsNoTracesForWarningsAndMessages()
    {
        Assert.True(Directory.Exists(NativeLog.LOGPATH));
        Assert.StartsWith(log.Root, NativeLog.LOGPATH);
        Assert.Equal(StackTraceLogType.None, EngineLog.GetStackTraceType(LogType.Warning));
        Assert.Equal(StackTraceLogType.None, EngineLog.GetStackTraceType(LogType.Log));
        Assert.NotEqual(StackTraceLogType.None, EngineLog.GetStackTraceType(LogType.Error));
    }

    [Fact]
    public void AfterDestroyEngineLinesNoLongerReachTheFile()
    {
        GameLog.Destroy();
        EngineLog.LogError("late " + M);
        // Logging is started again before the file is read, and the line printed in between must
        // not turn up afterwards either.
        GameLog.InitGameLog();
        Assert.Empty(log.FileEntries());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    public void ABadLevelPrintsOnlyTheBadLevelError(int level)
    {
        // Valid levels run from 0 to 3, so 4 is the first one past the end. The single console
        // line is the complaint itself, which means the text passed in isn't printed.
        GameLog.Log(level, "Net", "x " + M);
        var (message, type) = Assert.Single(log.Console);
        Assert.Equal("GameLog 传入了错误的Level级别 " + level, message);
        Assert.Equal(LogType.Error, type);
    }

    [Theory]
    [InlineData('x', 61439)]      // one byte a character: all but the buffer's last byte
    [InlineData('\u00E9', 61438)] // two bytes a character: the last one that fits whole
    [InlineData('\u4E2D', 61437)]
    public void ATextLongerThanTheBufferIsCutShort(char c, int expectedBytes)
    {
        // The marker goes in as the module because the text gets cut; the head stays whole and can
        // be searched for.
        GameLog.WriteFile(GameLog.LEVEL_ERROR, M, new string(c, 70000));
        byte[] bytes = log.FileBytes();
        byte[] head = Encoding.UTF8.GetBytes("[Error][" + M + "] ");
        int start = bytes.AsSpan().IndexOf(head) + head.Length;
        int end = Array.IndexOf(bytes, (byte)'\n', start);
        // Of 61439 usable bytes, two-byte characters fill 61438 (30719 characters) and three-byte
        // ones 61437 (20479 characters). A character that doesn't fit whole is left out and not
        // split.
        Assert.Equal(expectedBytes, end - start);
        // Dividing by the bytes per character gives the number of characters expected, so the kept
        // text must also decode cleanly.
        Assert.Equal(new string(c, 70000)[..(expectedBytes / Encoding.UTF8.GetByteCount(c.ToString()))],
            Encoding.UTF8.GetString(bytes, start, end - start));
    }

    [Fact]
    public void LuaBytesReachTheFileUnchangedAndTheConsoleDecoded()
    {
        // The array is longer than the length passed with it: 3 covers "Lua" and must keep the "?"
        // out of both outputs.
        byte[] module = Encoding.UTF8.GetBytes("Lua?");
        byte[] text = Encoding.UTF8.GetBytes("中文 " + M + " tail");
        // Stops before " tail". That suffix is ASCII, so its character count equals its byte
        // count.
        int textLength = text.Length - " tail".Length;

        GameLog.Error(module, 3, text, textLength);
        GameLog.Info(module, 3, text, textLength); // below the threshold: nowhere

        var (message, type) = Assert.Single(log.Console);
        Assert.Equal("[Lua][Error] 中文 " + M, message);
        Assert.Equal(LogType.Error, type);
        byte[] expected = Encoding.UTF8.GetBytes("[Error][Lua] 中文 " + M + "\n");
        Assert.True(log.FileBytes().AsSpan().IndexOf(expected) >= 0);
        Assert.Single(log.FileEntries());
    }

    [Fact]
    public void GenStringDecodesUtf8()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("héllo中");
        Assert.Equal("héllo中", GameLog.GenString(bytes, bytes.Length));
        // One byte is just the "h"; the next character takes two.
        Assert.Equal("h", GameLog.GenString(bytes, 1));
    }

    /// <summary>
    /// The logger prints "[M][Error] text" while other threads print the very same line straight to the
    /// engine and also log it through the logger: every line is filed exactly once, under its own module.
    /// </summary>
    [Fact]
    public void ThreadsPrintingTheSameLineAtOnceLoseNothingAndDuplicateNothing()
    {
        const int perThread = 300;
        string text = "same " + M;
        // Releases the four threads together, so that their calls overlap as much as possible.
        using var start = new Barrier(4);
        var threads = new[]
        {
            new Thread(() => { start.SignalAndWait(); for (int i = 0; i < perThread; i++) GameLog.Error("M", text); }),
            new Thread(() => { start.SignalAndWait(); for (int i = 0; i < perThread; i++) GameLog.Error("M", text); }),
            new Thread(() => { start.SignalAndWait(); for (int i = 0; i < perThread; i++) EngineLog.LogError("[M][Error] " + text); }),
            new Thread(() => { start.SignalAndWait(); for (int i = 0; i < perThread; i++) EngineLog.LogError("[M][Error] " + text); }),
        };
        bool console = EngineLog.ConsoleEnabled;
        // Console output is off while 1200 lines are logged, and the earlier setting comes back
        // even if a thread fails to start.
        EngineLog.ConsoleEnabled = false;
        try
        {
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }
        finally { EngineLog.ConsoleEnabled = console; }

        var entries = log.FileEntries();
        // Two threads of 300 calls give 600 entries under M. The logger's own console line has the
        // same text as the lines of the other two threads, so mistaking one for the other would
        // shift these counts.
        Assert.Equal(2 * perThread, entries.Count(e => e == "[Error][M] " + text));
        Assert.Equal(2 * perThread, entries.Count(e => e == "[Error][Engine] [M][Error] " + text));
        // The total of 1200 rules out entries in some third form, such as two lines run together.
        Assert.Equal(4 * perThread, entries.Count);
    }

    [Fact]
    public void ProfilerFilesOpenUnderTheWritePathAndLinesGoToTheConsoleOnly()
    {
        ProfilerLog.Write(ProfilerLog.LUA, "profile " + M);

        var (message, type) = Assert.Single(log.Console);
        Assert.Equal("profile " + M, message);
        Assert.Equal(LogType.Log, type);
        Assert.Empty(log.FileEntries());

        // The profiler files are opened once per process, on first use; when this test is the first
        // user they live under this fixture's write path.
        var folders = Directory.Exists(FrameworkConst.WRITEPATH)
            ? Directory.GetDirectories(FrameworkConst.WRITEPATH).Where(d => File.Exists(Path.Combine(d, "Lua.log"))).ToList()
            : new List<string>();
        // An earlier user in the process may have opened the profiler files under another path,
        // and then there is nothing here to check.
        if (folders.Count == 0) return;
        string folder = Assert.Single(folders);
        Assert.True(File.Exists(Path.Combine(folder, "AssetBundle.log")));
        Assert.True(File.Exists(Path.Combine(folder, "Other.log")));
    }

    [Fact]
    public void TheProfileLineCarriesDateTimeSecondsAndMilliseconds()
    {
        var at = new DateTime(2026, 3, 4, 5, 6, 7, 89);
        // The month comes first, so 4 March reads 03/04. The trailing ".7.89" is the second and
        // millisecond without padding, although the second also stands padded in the time.
        Assert.Equal("[03/04/2026 05:06:07.7.89]step", GameLog.ProfileLine(at, "step"));
    }

    [Fact]
    public void WritesBeforeInitOrAfterDestroyAreDroppedQuietly()
    {
        // Takes down only the native side. The managed logger keeps working, which is why the
        // console still gets the line.
        NativeFramework.LibFrameworkDestroy();
        GameLog.Error("Net", "dropped " + M);
        // The lengths 5 and -1 don't match the one-byte arrays; with the library down, the call
        // must still return quietly.
        NativeLog.LogWrite(2, new byte[] { 65 }, 5, new byte[] { 66 }, -1);
        // Started again with the same paths before the file is read, to show that the dropped
        // lines weren't held back and written later.
        NativeFramework.LibFrameworkInit(FrameworkConst.WRITEPATH, FrameworkConst.TABLE_PATH);
        Assert.Empty(log.FileEntries());
        // The one console line comes from GameLog.Error; the direct native write adds none.
        Assert.Single(log.Console);
    }
}
