namespace TW;

/// <summary>The framework library's log and profiler calls.</summary>
public static class NativeLog
{
    /// <summary>The folder of the app's log file.</summary>
    public static string LOGPATH => Path.Combine(FrameworkConst.WRITEPATH, "Logs/");

    /// <summary>Appends one entry to the log file; level 0-3, module and text as UTF-8 bytes.</summary>
    public static void LogWrite(int level, byte[] module, int moduleLength, byte[] text, int textLength) =>
        LibFramework.LogWrite(level, Clamp(module, moduleLength), Clamp(text, textLength));

    internal static void LogWrite(int level, ReadOnlySpan<byte> module, ReadOnlySpan<byte> text) =>
        LibFramework.LogWrite(level, module, text);

    /// <summary>Opens the profiler files; file index i is names[i], relative to the library's root.</summary>
    public static void ProfilerInit(string[] names, int count) => LibFramework.ProfilerInit(names, count);

    public static void ProfilerWrite(int index, byte[] text, int length) =>
        LibFramework.ProfilerWrite(index, Clamp(text, length));

    static ReadOnlySpan<byte> Clamp(byte[] bytes, int length) =>
        bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length));
}
