using System.Text;

namespace TW;

/// <summary>
/// The framework library: it owns the app's log file (under root + "Logs/") and the profiler files
/// (named relative to root). Every call is safe from any thread; before init and after destroy the
/// writes are dropped. A failing disk never reaches the caller: logging must not break the game.
/// </summary>
internal static class LibFramework
{
    const string LogFolder = "Logs/";

    static readonly object Sync = new();
    static readonly byte[][] LevelNames =
    {
        "Info"u8.ToArray(), "Warning"u8.ToArray(), "Error"u8.ToArray(), "Exception"u8.ToArray(),
    };

    static string? _root;
    static string? _tablePath;
    static FileStream? _log;
    static FileStream?[] _profilers = Array.Empty<FileStream?>();

    internal static string? Root { get { lock (Sync) return _root; } }

    internal static string? TablePath { get { lock (Sync) return _tablePath; } }

    /// <summary>The log file of this session, once the first entry has opened it.</summary>
    internal static string? LogFilePath { get { lock (Sync) return _log?.Name; } }

    internal static void Init(string root, string tablePath)
    {
        lock (Sync)
        {
            CloseAll();
            _root = root;
            _tablePath = tablePath;
        }
    }

    internal static void Destroy()
    {
        lock (Sync)
        {
            CloseAll();
            _root = null;
            _tablePath = null;
        }
    }

    /// <summary>Appends one entry: local time, [level][module], the text, a line break.</summary>
    internal static void LogWrite(int level, ReadOnlySpan<byte> module, ReadOnlySpan<byte> text)
    {
        lock (Sync)
        {
            var log = OpenLog();
            if (log is null) return;
            try
            {
                Span<byte> head = stackalloc byte[32];
                DateTime.Now.TryFormat(head, out int n, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                log.Write(head[..n]);
                log.WriteByte((byte)'[');
                if ((uint)level < (uint)LevelNames.Length) log.Write(LevelNames[level]);
                else log.Write(Encoding.ASCII.GetBytes(level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                log.Write("]["u8);
                log.Write(module);
                log.Write("] "u8);
                log.Write(text);
                log.WriteByte((byte)'\n');
                log.Flush();
            }
            catch (IOException e) { Report(e); }
        }
    }

    /// <summary>Opens (creating or truncating) one profiler file per name, each relative to the root.</summary>
    internal static void ProfilerInit(string[] names, int count)
    {
        lock (Sync)
        {
            CloseProfilers();
            if (_root is null) return;
            count = Math.Min(count, names.Length);
            _profilers = new FileStream?[count];
            for (int i = 0; i < count; i++)
            {
                try
                {
                    string path = Path.Combine(_root, names[i]);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    _profilers[i] = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Report(e); }
            }
        }
    }

    internal static void ProfilerWrite(int index, ReadOnlySpan<byte> text)
    {
        lock (Sync)
        {
            if ((uint)index >= (uint)_profilers.Length || _profilers[index] is not { } file) return;
            try
            {
                file.Write(text);
                file.WriteByte((byte)'\n');
                file.Flush();
            }
            catch (IOException e) { Report(e); }
        }
    }

    static FileStream? OpenLog()
    {
        if (_log is not null || _root is null) return _log;
        try
        {
            string folder = Path.Combine(_root, LogFolder);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".log");
            _log = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e);
        }
        return _log;
    }

    static void CloseAll()
    {
        _log?.Dispose();
        _log = null;
        CloseProfilers();
    }

    static void CloseProfilers()
    {
        foreach (var f in _profilers) f?.Dispose();
        _profilers = Array.Empty<FileStream?>();
    }

    // Straight to stderr: the engine log would feed the failure back into this writer.
    static void Report(Exception e)
    {
        try { Console.Error.WriteLine("libFramework: " + e.Message); } catch { }
    }
}
