using Gearwick.Engine;
using Gearwick.Engine.Input;

namespace Gearwick.Tools.Console;

/// <summary>One line of the console's log view, as the engine log stream delivered it.</summary>
public readonly record struct ConsoleEntry(DateTime Time, LogType Type, string Message, string StackTrace);

/// <summary>Offers save files (name, contents) to the console's log export.</summary>
public interface ISaveFileProvider
{
    IEnumerable<(string Name, string Contents)> GetSaveFiles();
}

/// <summary>Offers named facts about the running game to the console's log export.</summary>
public interface IGameInfoProvider
{
    IEnumerable<(string Name, string Value)> GetGameInfo();
}

/// <summary>
/// The in-game debug console: a log view fed by the engine log stream (any thread, under a lock), a
/// command line with history and completions over <see cref="Commands"/>, a visibility switch (its
/// window is <see cref="DebugConsoleView"/>, toggled with <see cref="ToggleKey"/>), save-file and
/// game-info providers, log export to HTML and mail written as ".eml" files into the outbox.
/// Everything but the log feed belongs to the main thread.
/// </summary>
public static class DebugConsole
{
    /// <summary>Lines kept in the log view; older ones go.</summary>
    public const int MaxEntries = 2000;

    static readonly object Gate = new();
    static readonly List<ConsoleEntry> Log = new();
    static readonly List<string> HistoryList = new();
    static bool s_Attached;

    public static ConsoleCommands Commands { get; } = new();

    public static List<ISaveFileProvider> SaveFileProviders { get; } = new();

    public static List<IGameInfoProvider> GameInfoProviders { get; } = new();

    /// <summary>Whether the console's window shows; <see cref="VisibilityChanged"/> hears each change.</summary>
    public static bool IsVisible
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            VisibilityChanged?.Invoke(value);
        }
    }

    public static event Action<bool>? VisibilityChanged;

    /// <summary>The key that shows and hides the console.</summary>
    public static KeyCode ToggleKey { get; set; } = KeyCode.F1;

    /// <summary>How a touch opens the console on a phone (0 none, 1 a three-finger touch); kept for scripts, a desktop uses the key.</summary>
    public static int TouchDetectorMode { get; set; }

    public static IReadOnlyList<string> History
    {
        get { lock (Gate) return HistoryList.ToArray(); }
    }

    /// <summary>Starts feeding the log view from the engine log stream (once).</summary>
    public static void Attach()
    {
        lock (Gate)
        {
            if (s_Attached) return;
            s_Attached = true;
        }
        EngineLog.MessageLogged += OnLog;
    }

    /// <summary>The lines of the log view, oldest first.</summary>
    public static IReadOnlyList<ConsoleEntry> Entries
    {
        get { lock (Gate) return Log.ToArray(); }
    }

    public static void ClearLog()
    {
        lock (Gate) Log.Clear();
    }

    /// <summary>
    /// Runs a typed command line: it goes into the history and the log ("&gt; line"), then the command's
    /// result or what was wrong is logged. Gives true when the command ran.
    /// </summary>
    public static bool Execute(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return false;
        lock (Gate)
        {
            HistoryList.Remove(line);
            HistoryList.Add(line);
        }
        EngineLog.Log("> " + line);
        try
        {
            string result = Commands.Run(line);
            if (result.Length > 0) EngineLog.Log(result);
            return true;
        }
        catch (ConsoleCommandException e)
        {
            EngineLog.LogWarning(e.Message);
            return false;
        }
    }

    /// <summary>The completions of a partly typed line (full lines).</summary>
    public static IReadOnlyList<string> Complete(string line) => Commands.Complete(line);

    /// <summary>What the save-file providers offer, in the order they were added.</summary>
    public static IEnumerable<(string Name, string Contents)> SaveFiles() => SaveFileProviders.SelectMany(p => p.GetSaveFiles());

    /// <summary>What the game-info providers offer, in the order they were added.</summary>
    public static IEnumerable<(string Name, string Value)> GameInfo() => GameInfoProviders.SelectMany(p => p.GetGameInfo());

    /// <summary>Writes the log view, the game info and the save files to an HTML file; gives its full path.</summary>
    public static string ExportHtml(string path) => ConsoleLogExport.Write(path, Entries, GameInfo().ToList(), SaveFiles().ToList());

    /// <summary>Writes a mail with its attachment as an ".eml" file into the outbox below the cache folder; gives its path.</summary>
    public static string SendMail(string to, string subject, string body, string? attachmentPath = null, string contentType = "application/octet-stream") =>
        ConsoleMail.WriteToOutbox(to, subject, body, attachmentPath, contentType);

    /// <summary>For tests: forgets the log, the history, the providers, the commands' visibility.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Log.Clear();
            HistoryList.Clear();
        }
        SaveFileProviders.Clear();
        GameInfoProviders.Clear();
        IsVisible = false;
        TouchDetectorMode = 0;
    }

    static void OnLog(string message, string stackTrace, LogType type)
    {
        lock (Gate)
        {
            Log.Add(new ConsoleEntry(DateTime.Now, type, message, stackTrace));
            if (Log.Count > MaxEntries) Log.RemoveRange(0, Log.Count - MaxEntries);
        }
    }
}
