using System.Runtime.InteropServices;

namespace Gearwick.Engine;

public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}

public enum OperatingSystemFamily
{
    Other = 0,
    MacOSX = 1,
    Windows = 2,
    Linux = 3,
}

/// <summary>
/// What the machine is: model, name, type, processor, memory, operating system and an identifier kept
/// per install. The graphics values are filled in by the window backend once it has a device.
/// </summary>
public static class DeviceInfo
{
    public const string UniqueIdFileName = "device-id";

    static readonly object Gate = new();
    static string? _uniqueId;
    static string? _uniqueIdFolder;

    /// <summary>The machine's product name from the firmware tables, else "PC".</summary>
    public static string DeviceModel { get; } = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "PC";

    public static string DeviceName => Environment.MachineName;

    public static DeviceType DeviceType => DeviceType.Desktop;

    public static string ProcessorType { get; } = CpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString();

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Physical memory in MB (0 when unknown).</summary>
    public static int SystemMemorySize { get; } = MemTotalMegabytes();

    public static OperatingSystemFamily OperatingSystemFamily =>
        OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystemFamily.Other;

    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    /// <summary>Name of the graphics device; "Null Device" without one (headless).</summary>
    public static string GraphicsDeviceName { get; set; } = "Null Device";

    /// <summary>Graphics memory in MB (0 when unknown or headless).</summary>
    public static int GraphicsMemorySize { get; set; }

    /// <summary>
    /// 32 lower-case hex digits made once per install and kept in the persistent data folder
    /// ("device-id"); a new one is made when the file is missing or unreadable.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                string folder = Application.PersistentDataPath;
                if (_uniqueId != null && _uniqueIdFolder == folder) return _uniqueId;
                _uniqueIdFolder = folder;
                return _uniqueId = LoadOrCreateId(Path.Combine(folder, UniqueIdFileName));
            }
        }
    }

    static string LoadOrCreateId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return stored.ToLowerInvariant();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Device: the identifier could not be stored: " + e.Message);
        }
        return id;
    }

    static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string? line = File.ReadLines(path).FirstOrDefault()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? CpuModel()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var c and > 0)
                    return line[(c + 1)..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static int MemTotalMegabytes()
    {
        try
        {
            if (!File.Exists("/proc/meminfo")) return 0;
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsDigit).ToArray());
                return long.TryParse(digits, out long kb) ? (int)(kb / 1024) : 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
