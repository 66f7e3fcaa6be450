namespace Gearwick.Engine;

/// <summary>
/// The running application: its folders, platform, flags, language, quit and restart requests and
/// opening URLs with the system. Focus and pause belong to the frame loop.
/// </summary>
public static class Application
{
    static AppFolders _folders = AppFolders.Resolve(
        Array.Empty<string>(), Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    internal static IProcessStarter ProcessStarter { get; set; } = new SystemProcessStarter();

    /// <summary>Picks the folders from the program's options and environment and creates the writable ones.</summary>
    public static void Configure(IReadOnlyList<string> args)
    {
        UseFolders(AppFolders.Resolve(args, Environment.GetEnvironmentVariable, AppContext.BaseDirectory));
        foreach (var dir in new[] { PersistentDataPath, TemporaryCachePath })
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError("Application: could not create folder " + dir + ": " + e.Message);
            }
        }
    }

    /// <summary>Uses the given folders as they are (tests set temp folders here); nothing is created.</summary>
    public static void UseFolders(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        _folders = folders;
        FoldersChanged?.Invoke();
    }

    /// <summary>Raised after <see cref="UseFolders"/>; stores bound to a folder reopen themselves.</summary>
    internal static event Action? FoldersChanged;

    public static AppFolders Folders => _folders;
    public static string DataPath => _folders.DataPath;
    public static string PersistentDataPath => _folders.PersistentDataPath;
    public static string StreamingAssetsPath => _folders.StreamingAssetsPath;
    public static string TemporaryCachePath => _folders.TemporaryCachePath;

    /// <summary>The Linux desktop program is the desktop player and reports the Windows-player value.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.WindowsPlayer;

    public static bool IsEditor { get; set; }

#if DEBUG
    public static bool IsDevelopmentBuild { get; set; } = true;
#else
    public static bool IsDevelopmentBuild { get; set; }
#endif

    public static int PointerSize => IntPtr.Size;

    /// <summary>The device language, from LANG.</summary>
    public static SystemLanguage SystemLanguage => LocaleLanguage.FromLocale(Environment.GetEnvironmentVariable("LANG"));

    /// <summary>Set by <see cref="Quit"/>; the frame loop reads it and shuts down.</summary>
    public static bool IsQuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    public static void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        IsQuitRequested = true;
    }

    /// <summary>Forgets a quit request (a new run in the same process, as in tests).</summary>
    public static void ClearQuitRequest()
    {
        IsQuitRequested = false;
        ExitCode = 0;
    }

    /// <summary>Starts the program again with the same arguments and asks this one to quit.</summary>
    public static bool Restart()
    {
        var (file, args) = CommandLine.Current();
        if (!ProcessStarter.Start(file, args)) return false;
        Quit(0);
        return true;
    }

    /// <summary>
    /// Opens the URL with the desktop's handler (xdg-open). The URL is one argument, never shell text;
    /// a text that looks like an option is refused.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.TrimStart().StartsWith('-'))
        {
            EngineLog.LogWarning("Application: OpenUrl refused: \"" + url + "\"");
            return false;
        }
        return ProcessStarter.Start("xdg-open", new[] { url });
    }
}
