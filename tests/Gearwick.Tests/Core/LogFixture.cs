using System.Text;
using Gearwick.Engine;
using TW;

namespace Gearwick.Tests.Core;

/// <summary>
/// Points the application folders and the framework library at a temp folder, hooks the logger, and
/// records what reaches the engine console. Restores the logger's settings when disposed.
/// </summary>
sealed class LogFixture : IDisposable
{
    readonly AppFolders _oldFolders = Application.Folders;
    readonly List<(string Message, LogType Type)> _console = new();

    public string Root { get; }

    public string Marker { get; } = "m" + Guid.NewGuid().ToString("N");

    public LogFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "gw-core-" + Guid.NewGuid().ToString("N"));
        Application.UseFolders(new AppFolders(Root, Path.Combine(Root, "persistent"), Path.Combine(Root, "content"), Path.Combine(Root, "cache")));
        NativeFramework.LibFrameworkInit(FrameworkConst.WRITEPATH, FrameworkConst.TABLE_PATH);
        GameLog.InitGameLog();
        EngineLog.MessageLogged += Record;
    }

    /// <summary>Console messages that carry this fixture's marker.</summary>
    public List<(string Message, LogType Type)> Console
    {
        get { lock (_console) return _console.ToList(); }
    }

    /// <summary>The log file's text, or "" before anything was written.</summary>
    public string FileText()
    {
        string? path = LibFrameworkPath();
        if (path is null || !File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public byte[] FileBytes()
    {
        string? path = LibFrameworkPath();
        if (path is null || !File.Exists(path)) return Array.Empty<byte>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The file entries ("[Level][module] text", time stamp cut off) that carry the marker.</summary>
    public List<string> FileEntries() =>
        FileText().Split('\n')
            .Where(l => l.Contains(Marker, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf('[') is var i and >= 0 ? i : 0)..])
            .ToList();

    static string? LibFrameworkPath() => LibFramework.LogFilePath;

    void Record(string message, string stackTrace, LogType type)
    {
        if (!message.Contains(Marker, StringComparison.Ordinal) && !message.StartsWith("GameLog ", StringComparison.Ordinal)) return;
        lock (_console) _console.Add((message, type));
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        NativeFramework.Destroy();
        GameLog.LOG_LEVEL = 1;
        GameLog.LOG_FILE = true;
        GameLog.LOG_CONSOLE = true;
        Application.UseFolders(_oldFolders);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
