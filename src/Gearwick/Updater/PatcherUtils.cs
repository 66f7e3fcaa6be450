using System.Globalization;
using System.IO.Compression;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;

/// <summary>
/// Paths of the content root and the packaged files, whole-file reads (a downloaded copy wins over the
/// packaged one) and the raw deflate codec of the bundle list. Readers answer null and log; nothing throws.
/// </summary>
public static class PatcherUtils
{

    static string? s_Platform;

    static string AppDataPath => Application.DataPath;
    static string AppPersistentPath => Application.PersistentDataPath;
    static string AppStreamingPath => Application.StreamingAssetsPath;

    public static string GetRuntimePlatformString()
    {
        if (!string.IsNullOrEmpty(s_Platform)) return s_Platform;
        s_Platform = Application.Platform switch
        {
            RuntimePlatform.Android => "android",
            RuntimePlatform.IPhonePlayer => "ios",
            RuntimePlatform.OSXPlayer => "osx",
            RuntimePlatform.WindowsPlayer => "win",
            RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => "android",
            var other => other.ToString().ToLowerInvariant(),
        };
        return s_Platform;
    }

    /// <summary>Forgets the cached platform string (the platform changed, in tests).</summary>
    internal static void ResetPlatform() => s_Platform = null;

    /// <summary>
    /// The file's place in the writable content root: {persistent folder}/{platform}/1.0/{f}. The desktop
    /// program keeps its content root in the persistent folder too, never beside the install folder.
    /// Null for a name that would leave the root.
    /// </summary>
    public static string? GetPersistentDataPath(string f)
    {
        if (!ContentNames.IsUsableRelativeName(f)) return null;
        return HasContentRoot ? $"{AppPersistentPath}/{GetRuntimePlatformString()}/1.0/{f}" : null;
    }

    /// <summary>The packaged copy of a file: {streaming folder}/{platform}/{f}; null for a name that would leave it.</summary>
    public static string? GetStreamingFilePath(string f)
    {
        if (!ContentNames.IsUsableRelativeName(f)) return null;
        if (Application.IsEditor) return AppStreamingPath + "/" + f;
        if (Application.Platform == RuntimePlatform.Android)
            return $"jar:file://{AppDataPath}!/assets/{GetRuntimePlatformString()}/{f}";
        return HasContentRoot ? $"{AppStreamingPath}/{GetRuntimePlatformString()}/{f}" : null;
    }

    static bool HasContentRoot => Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor
        or RuntimePlatform.OSXEditor or RuntimePlatform.OSXPlayer or RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static string GetTimeString() => DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    public static long GetRealTimeMS() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static string Debug(string s)
    {
        if (Application.IsEditor || Application.IsDevelopmentBuild) EngineLog.Log($"[{GetTimeString()}] {s}");
        return s;
    }

    public static string Debug(string strFormat, params object[] param) =>
        Debug(string.Format(CultureInfo.InvariantCulture, strFormat, param));

    public static string Error(string s, bool bReturnWithTime)
    {
        string timed = $"[{GetTimeString()}] {s}";
        EngineLog.LogError(timed);
        return bReturnWithTime ? timed : s;
    }

    public static byte[]? ReadAllBytesFormPersistentAssets(string f)
    {
        string? path = GetPersistentDataPath(f);
        return path == null ? null : HostFiles.ReadAllBytesOrNull(path);
    }

    public static byte[]? ReadAllByteFromStreamingAssets(string f, out int iReadByte)
    {
        iReadByte = 0;
        string? path = GetStreamingFilePath(f);
        if (path == null) return null;
        if (path.StartsWith("jar:", StringComparison.Ordinal)) return ReadFromPackage(f, out iReadByte);
        var bytes = HostFiles.ReadAllBytesOrNull(path);
        iReadByte = bytes?.Length ?? 0;
        return bytes;
    }

    /// <summary>A packaged file inside the application package (a ZIP archive, entries under "assets/").</summary>
    static byte[]? ReadFromPackage(string f, out int iReadByte)
    {
        iReadByte = 0;
        try
        {
            using var archive = ZipFile.Open(AppDataPath, ZipArchiveMode.Read, Encoding.UTF8);
            string entryName = "assets/" + GetRuntimePlatformString() + "/" + f;
            Debug("strRealFileInAPK = " + entryName);
            var entry = archive.GetEntry(entryName);
            if (entry == null) return null;
            var bytes = ZipEntryReads.ReadWhole(entry);
            iReadByte = bytes.Length;
            return bytes;
        }
        catch (Exception e)
        {
            EngineLog.LogError($"OpenStreamingForAndroid file[{f}] failed, error[{e.Message}]");
            return null;
        }
    }

    /// <summary>The downloaded copy when there is one, else the packaged copy.</summary>
    public static byte[]? ReadAllBytesAssets(string f) =>
        ReadAllBytesFormPersistentAssets(f) ?? ReadAllByteFromStreamingAssets(f, out _);

    public static string? ReadTextAssets(string f) => Utf8(ReadAllBytesAssets(f));

    public static string? ReadTextFormPersistentAssets(string f) => Utf8(ReadAllBytesFormPersistentAssets(f));

    public static string? ReadTextFromStreamingAssets(string f) => Utf8(ReadAllByteFromStreamingAssets(f, out _));

    static string? Utf8(byte[]? bytes) => bytes == null ? null : Encoding.UTF8.GetString(bytes);

    /// <summary>Raw deflate at the fastest level; null (and an error line) on failure.</summary>
    public static byte[]? deflateCompressByte(byte[] arrSrcBuf, int iSrcOffset, int iSrcLen) =>
        Deflate(() => RawDeflate.Compress(arrSrcBuf, iSrcOffset, iSrcLen));

    /// <summary>Inflates a raw deflate stream; null (and an error line) when it is corrupt or cut short.</summary>
    public static byte[]? deflateDeCompressByte(byte[] arrSrcBuf, int iSrcOffset, int iSrcLen) =>
        Deflate(() => RawDeflate.Decompress(arrSrcBuf, iSrcOffset, iSrcLen));

    static byte[]? Deflate(Func<byte[]> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            EngineLog.LogError("DelateCompressByte failed, ex: " + e.Message);
            return null;
        }
    }
}
