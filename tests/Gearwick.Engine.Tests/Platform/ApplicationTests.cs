/*
 * Checks the process-wide Application services: folders, locale mapping, opening URLs, restart and
 * quit. The constructor swaps Application.ProcessStarter for a RecordingStarter, which notes the
 * file name and arguments instead of starting a process, and Dispose puts the old starter back.
 * Folder rules are tested on AppFolders.Resolve with a made-up environment from Env; only the
 * Configure test changes Application.Folders, and it restores them itself.
 */
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<(string File, string[] Args)> Started = new();
        public bool Start(string fileName, IReadOnlyList<string> arguments)
        {
            Started.Add((fileName, arguments.ToArray()));
            return true;
        }
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the starter that was
    /// in place before the swap.
    /// </summary>
    readonly IProcessStarter _oldStarter = Application.ProcessStarter;
    readonly RecordingStarter _starter = new();

    public ApplicationTests() => Application.ProcessStarter = _starter;

    public void Dispose()
    {
        Application.ProcessStarter = _oldStarter;
        // Restart and Quit leave the flag set, and the quit test begins by expecting it to be
        // clear.
        Application.ClearQuitRequest();
    }

    /// <summary>
    /// A missing variable gives null, as Environment.GetEnvironmentVariable does; a key listed
    /// twice throws in ToDictionary.
    /// </summary>
    static Func<string, string?> Env(params (string Key, string Value)[] vars)
    {
        var d = vars.ToDictionary(v => v.Key, v => v.Value);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    /// <summary>
    /// An option beats GEARWICK_*, which beats XDG_*, which beats HOME. XDG and HOME paths get a
    /// gearwick folder appended, while the others are taken as given apart from a trailing slash. A
    /// relative XDG path is ignored, and a --data with no value after it falls through to the
    /// environment.
    /// </summary>
    public static TheoryData<string[], (string, string)[], string, string, string> FolderCases => new()
    {
        // args, environment, persistent, cache, streaming
        { new string[0], new[] { ("HOME", "/h") }, "/h/.local/share/gearwick", "/h/.cache/gearwick", "/opt/gw/content" },
        { new string[0], new[] { ("HOME", "/h"), ("XDG_DATA_HOME", "/xd"), ("XDG_CACHE_HOME", "/xc") },
            "/xd/gearwick", "/xc/gearwick", "/opt/gw/content" },
        { new string[0], new[] { ("HOME", "/h"), ("XDG_DATA_HOME", "rel/dir") }, "/h/.local/share/gearwick", "/h/.cache/gearwick", "/opt/gw/content" },
        { new string[0], new[] { ("HOME", "/h"), ("XDG_DATA_HOME", "/xd"), ("GEARWICK_DATA", "/ed"), ("GEARWICK_CACHE", "/ec"), ("GEARWICK_CONTENT", "/et") },
            "/ed", "/ec", "/et" },
        { new[] { "--headless", "--data", "/od", "--cache", "/oc/", "--content", "/ot" }, new[] { ("HOME", "/h"), ("GEARWICK_DATA", "/ed") },
            "/od", "/oc", "/ot" },
        { new[] { "--data=/od2", "--frames", "3" }, new[] { ("HOME", "/h") }, "/od2", "/h/.cache/gearwick", "/opt/gw/content" },
        { new[] { "--data" }, new[] { ("HOME", "/h"), ("GEARWICK_DATA", "/ed") }, "/ed", "/h/.cache/gearwick", "/opt/gw/content" },
    };

    [Theory, MemberData(nameof(FolderCases))]
    public void FoldersComeFromOptionsThenEnvironmentThenDefaults(string[] args, (string, string)[] env, string persistent, string cache, string streaming)
    {
        // The trailing slash of the base folder has to be gone from DataPath and must not be
        // doubled in the content path.
        var f = AppFolders.Resolve(args, Env(env), "/opt/gw/");
        Assert.Equal((persistent, cache, streaming, "/opt/gw"), (f.PersistentDataPath, f.TemporaryCachePath, f.StreamingAssetsPath, f.DataPath));
    }

    [Fact]
    public void RelativeOptionsBecomeAbsolute()
    {
        var f = AppFolders.Resolve(new[] { "--content", "artifacts/content" }, Env(("HOME", "/h")), "/opt/gw");
        Assert.Equal(Path.GetFullPath("artifacts/content"), f.StreamingAssetsPath);
    }

    [Fact]
    public void ConfigureTakesTheOptionsAndCreatesTheWritableFolders()
    {
        string root = Path.Combine(Path.GetTempPath(), "gw-app-" + Guid.NewGuid().ToString("N"));
        var old = Application.Folders;
        try
        {
            Application.Configure(new[] { "--data", Path.Combine(root, "p"), "--content", Path.Combine(root, "s"), "--cache", Path.Combine(root, "c") });
            Assert.True(Directory.Exists(Application.PersistentDataPath));
            Assert.True(Directory.Exists(Application.TemporaryCachePath));
            Assert.Equal(Path.Combine(root, "s"), Application.StreamingAssetsPath);
        }
        finally
        {
            // The folders go back before the delete, so the application no longer points into the
            // tree being removed.
            Application.UseFolders(old);
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The part after a dot or @ does not matter. For Chinese the region picks the script: CN and
    /// SG simplified, TW and HK traditional. A missing locale, C and POSIX count as English, but an
    /// unrecognised one gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("fr_FR@euro", SystemLanguage.French)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void LocaleMapsToTheEngineLanguageCode(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, LocaleLanguage.FromLocale(locale));

    [Fact]
    public void EngineLanguageNumbersAreTheUsualOnes() =>
        Assert.Equal(new[] { 10, 15, 22, 40, 41 },
            new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.Japanese, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional }
                .Select(l => (int)l));

    /// <summary>
    /// Code that branches on Application.Platform takes its Windows player path on Linux;
    /// DeviceInfo.OperatingSystemFamily is the value that reports Linux.
    /// </summary>
    [Fact]
    public void LinuxDesktopReportsTheWindowsPlayer() =>
        Assert.Equal(RuntimePlatform.WindowsPlayer, Application.Platform);

    [Fact]
    public void OpenUrlPassesTheUrlAsOneArgumentToXdgOpen()
    {
        // The space, the & and the $(...) would not survive splitting or a shell, so the text must
        // arrive as one unchanged element.
        const string url = "https://example.test/a b?x=1&y=$(touch /tmp/pwned);z";
        Assert.True(Application.OpenUrl(url));
        var (file, args) = Assert.Single(_starter.Started);
        Assert.Equal("xdg-open", file);
        Assert.Equal(new[] { url }, args);
    }

    /// <summary>
    /// A text that starts with a dash would be read by xdg-open as an option, so it is turned down
    /// before the starter is called.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("--help")]
    public void OpenUrlRefusesEmptyAndOptionLikeTexts(string url)
    {
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(_starter.Started);
    }

    [Fact]
    public void RestartRelaunchesWithTheSameArgumentsAndRequestsQuit()
    {
        // The file holds the arguments with a NUL after each. Trimming the last NUL avoids an
        // empty final element, and Skip(1) drops the program name: "app\0-x\0" gives just "-x".
        var expected = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0').Skip(1).ToArray();
        Assert.True(Application.Restart());

        var (file, args) = Assert.Single(_starter.Started);
        Assert.Equal(Environment.ProcessPath, file);
        Assert.Equal(expected, args);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void QuitIsAFlagTheLoopReads()
    {
        Assert.False(Application.IsQuitRequested);
        // Quit returns to its caller, so the request and the exit code can be read afterwards.
        Application.Quit(3);
        Assert.Equal((true, 3), (Application.IsQuitRequested, Application.ExitCode));
    }
}
