/*
 * Each lookup, listing or read first branches on the platform: elsewhere it joins the name to the
 * streaming folder, while on Android it opens the package archive on first use and keeps it in a
 * static field for later calls. The folder paths are copied once into static fields, so a change
 * of folder takes effect only after Refresh. GetFileFullPathStreaming merely builds text and
 * touches no file, and GetFileListRecursive walks whatever folder it is given.
 */
using System.IO.Compression;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;

/// <summary>
/// Access to the files packaged with the application: a plain folder on the desktop, entries under
/// "assets/" of the package archive on Android. Existence answers are cached; reads log and give nothing
/// instead of failing.
/// </summary>
#pragma warning disable CS8981 // the scripts know the class by this lower-case name
public static class vfs
#pragma warning restore CS8981
{
    /// <summary>
    /// Null until the first successful open. A failed open leaves it null, so the next call tries
    /// again.
    /// </summary>
    public static ZipArchive? s_oZipFileForAndroid;
    /// <summary>
    /// Keyed by the name exactly as passed in. Negative answers are kept too, so a file added later
    /// is seen only after Refresh.
    /// </summary>
    public static readonly Dictionary<string, bool> s_oDictStreamingFileExists = new();
    public static string s_strAppDataPath = Application.DataPath;
    public static string s_strAppPersistentPath = Application.PersistentDataPath;
    public static string s_strAppStreamingPath = Application.StreamingAssetsPath;

    static bool OnAndroid => Application.Platform == RuntimePlatform.Android;

    /// <summary>Takes the application folders again and forgets the cache and the archive (tests, folder changes).</summary>
    public static void Refresh()
    {
        // Disposed before the reference is dropped, as the archive holds its file open.
        s_oZipFileForAndroid?.Dispose();
        s_oZipFileForAndroid = null;
        s_oDictStreamingFileExists.Clear();
        s_strAppDataPath = Application.DataPath;
        s_strAppPersistentPath = Application.PersistentDataPath;
        s_strAppStreamingPath = Application.StreamingAssetsPath;
    }

    /// <summary>
    /// An empty error means that the archive is open or that the platform needs none, so Android
    /// callers check both the field and the error.
    /// </summary>
    public static void OpenStreamingForAndroid(out string error)
    {
        error = "";
        if (!OnAndroid || s_oZipFileForAndroid != null) return;
        try
        {
            // On Android the application data path is the package file itself.
            s_oZipFileForAndroid = ZipFile.Open(s_strAppDataPath, ZipArchiveMode.Read, Encoding.UTF8);
        }
        catch (Exception e)
        {
            error = $"OpenStreamingForAndroid: exception[{e.Message}]";
            EngineLog.LogError(error);
        }
    }

    public static bool IsFileExistInStreamingAssets(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (s_oDictStreamingFileExists.TryGetValue(name, out bool known)) return known;
        bool exists;
        if (OnAndroid)
        {
            OpenStreamingForAndroid(out string error);
            exists = s_oZipFileForAndroid != null && error.Length == 0
                     && MyZipFile.ZipFSIsFileExistInZipFile(s_oZipFileForAndroid, "assets/" + name, out _);
        }
        else exists = File.Exists(s_strAppStreamingPath + "/" + name);
        s_oDictStreamingFileExists[name] = exists;
        return exists;
    }

    public static List<string>? GetAssetListInStreamingAssets(string dir) => List(dir, folders: false);

    public static List<string>? GetAssetListInDirectory(string dir) => GetAssetListInStreamingAssets(dir);

    public static List<string>? GetDirListInStreamingAssets(string dir) => List(dir, folders: true);

    /// <summary>
    /// Null comes back only when the Android archive cannot be opened; on the desktop a missing or
    /// unreadable folder gives an empty list. Desktop entries are paths that begin with the
    /// streaming folder, not bare names.
    /// </summary>
    static List<string>? List(string dir, bool folders)
    {
        dir = (dir ?? "").Replace('\\', '/');
        if (OnAndroid)
        {
            dir = "assets/" + dir;
            OpenStreamingForAndroid(out string error);
            if (s_oZipFileForAndroid == null || error.Length > 0)
            {
                EngineLog.LogError($"OpenStreamingForAndroid file[{dir}] failed, error[{error}]");
                return null;
            }
            return folders
                ? MyZipFile.ZipFSDirectoryGetDirList(s_oZipFileForAndroid, dir, out _)
                : MyZipFile.ZipFSDirectoryGetFileList(s_oZipFileForAndroid, dir, out _);
        }
        var result = new List<string>();
        string folder = s_strAppStreamingPath + "/" + dir;
        if (!Directory.Exists(folder)) return result;
        try
        {
            result.AddRange(folders ? Directory.GetDirectories(folder) : Directory.GetFiles(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError(e.Message);
        }
        return result;
    }

    /// <summary>
    /// Returns null with a count of 0 on failure. With a caller's buffer the result is that same
    /// buffer, which may be longer than the file, so only the first count bytes belong to it.
    /// </summary>
    public static byte[]? ReadAllByteFromStreamingAssets(string name, out int count, byte[]? buffer = null)
    {
        count = 0;
        if (OnAndroid) return ReadFromPackage(name, out count, buffer);
        string path = $"{s_strAppStreamingPath}/{name}";
        if (!File.Exists(path)) return null;
        if (buffer == null)
        {
            var bytes = HostFiles.ReadAllBytesOrNull(path);
            count = bytes?.Length ?? 0;
            return bytes;
        }
        try
        {
            using var file = File.OpenRead(path);
            // Checked before anything is read, so the buffer stays untouched; it also guarantees
            // that the length fits the int cast below.
            if (file.Length > buffer.Length)
            {
                EngineLog.LogError($"LoadDynInfo failed: file too large size[{file.Length}], file[{path}]");
                return null;
            }
            int length = (int)file.Length, done = 0;
            // A single Read may return less than asked: for 10 bytes it might give 4 and then 6,
            // moving done from 0 to 4 to 10.
            while (done < length)
            {
                int n = file.Read(buffer, done, length - done);
                // The file ended before its reported length. EndOfStreamException is an
                // IOException, so the catch below logs it and returns null.
                if (n <= 0) throw new EndOfStreamException($"read {done} of {length} bytes");
                done += n;
            }
            // Set only after the whole file is in, so each failure path leaves the count at 0.
            count = done;
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"LoadDynInfo failed: read file ex[{e.Message}], file[{path}]");
            return null;
        }
    }

    static byte[]? ReadFromPackage(string name, out int count, byte[]? buffer)
    {
        count = 0;
        OpenStreamingForAndroid(out string error);
        if (s_oZipFileForAndroid == null || error.Length > 0)
        {
            EngineLog.LogError($"OpenStreamingForAndroid file[{name}] failed, error[{error}]");
            return null;
        }
        string entryName = "assets/" + name;
        var entry = s_oZipFileForAndroid.GetEntry(entryName);
        // An entry that does not exist gives null without a log, like a missing file on the
        // desktop.
        if (entry == null) return null;
        byte[]? result;
        if (buffer != null)
        {
            int n = MyZipFile.ZipFSReadFileInZipFileWithBuffer(s_oZipFileForAndroid, entryName, buffer, out error);
            // A negative result marks a failed read. The error text is then checked below for both
            // kinds of read, and a non-empty one discards the result and the count.
            result = n < 0 ? null : buffer;
            count = n < 0 ? 0 : (int)entry.Length;
        }
        else
        {
            MyZipFile.ZipFSReadFileInZipFile(s_oZipFileForAndroid, entryName, out result, out error);
            if (result == null)
            {
                EngineLog.LogError($"ZipFSReadFile: exception[{error}]");
                return null;
            }
            count = result.Length;
        }
        if (error.Length > 0)
        {
            EngineLog.LogError($"ZipFSReadFile: exception[{error}]");
            count = 0;
            return null;
        }
        return result;
    }

    /// <summary>
    /// Null means that the file could not be read, while an existing empty file gives an empty
    /// string.
    /// </summary>
    public static string? ReadAllTextFromStreamingAssets(string name)
    {
        var bytes = ReadAllByteFromStreamingAssets(name, out int count);
        if (bytes == null) return null;
        return count == 0 ? "" : Encoding.UTF8.GetString(bytes, 0, count);
    }

    public static string GetFileFullPathStreaming(string name, bool urlEncodeForIOS, bool noFilePrefix)
    {
        // Android addresses an entry inside the package, so "a.txt" ends in "!/assets/a.txt"; both
        // flags are ignored here.
        if (OnAndroid) return $"jar:file://{s_strAppDataPath}!/assets/{name}";
        string text = noFilePrefix ? $"{s_strAppStreamingPath}/{name}" : $"file://{s_strAppStreamingPath}/{name}";
        // Escaping comes after the prefix is joined, which works because the escaper leaves ":"
        // and "/" alone.
        if (urlEncodeForIOS && Application.Platform == RuntimePlatform.IPhonePlayer) text = EscapeWholeUri(text);
        return text;
    }

    /// <summary>Escapes a whole URI text: every character except the URI's own delimiters and unreserved ones.</summary>
    static string EscapeWholeUri(string text)
    {
        var sb = new StringBuilder(text.Length);
        // Walks whole code points rather than chars, so a surrogate pair is escaped as one
        // character instead of two broken halves.
        foreach (var rune in text.EnumerateRunes())
        {
            string s = rune.ToString();
            // A space becomes "%20" and "é" becomes "%C3%A9". The percent sign is kept, so text
            // that already holds "%20" is not escaped twice.
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || "-._~:/?#[]@!$&'()*+,;=%".Contains((char)rune.Value)))
                sb.Append(s);
            else sb.Append(Uri.EscapeDataString(s));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, a folder's own files before those of its
    /// sub-folders; a missing folder adds nothing.
    /// </summary>
    public static void GetFileListRecursive(string dir, List<string> list)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir)) list.Add(f.Replace('\\', '/'));
        foreach (var d in Directory.GetDirectories(dir)) GetFileListRecursive(d, list);
    }
}
