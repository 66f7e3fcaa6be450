using System.Text;

namespace Gearwick.Data;

public static partial class HostFiles
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool IsFileExists(string path) => File.Exists(path);

    public static bool IsDirectoryExists(string path) => Directory.Exists(path);

    /// <summary>Deletes the file; a missing file is no error.</summary>
    public static void DelFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Creates the folder and its parents; a plain file standing where the folder goes is deleted first.</summary>
    public static void CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        string normalised = Normalise(path);
        string withoutSlash = normalised.Length > 1 ? normalised.TrimEnd('/') : normalised;
        if (File.Exists(withoutSlash)) File.Delete(withoutSlash);
        Directory.CreateDirectory(normalised);
    }

    /// <summary>Creates the folder that the file path lies in.</summary>
    public static void CheckFileSavePath(string filePath)
    {
        string normalised = Normalise(filePath);
        int slash = normalised.LastIndexOf('/');
        CreateDirectory(slash < 0 ? normalised : normalised[..slash]);
    }

    public static void CheckFilePath(string filePath) => CreateDirectory(GetFilePath(filePath));

    /// <summary>Empties the folder: deletes it with its contents when present, then creates it.</summary>
    public static void ClearDirection(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        CreateDirectory(path);
    }

    /// <summary>Deletes the folder and everything below it; links inside are removed, not followed.</summary>
    public static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>Writes the text and a line feed, replacing the file; creates a missing folder first.</summary>
    public static void SaveFile(string path, string content)
    {
        if (!File.Exists(path)) CheckFileSavePath(path);
        File.WriteAllText(path, content + "\n", Utf8NoBom);
    }

    /// <summary>
    /// Writes the text and a line feed through the given open mode: 1 create new, 2 create or replace,
    /// 3 open existing, 4 open or create, 5 truncate existing, 6 append.
    /// </summary>
    public static void WriteFile(string path, string content, int mode)
    {
        if (mode < (int)FileMode.CreateNew || mode > (int)FileMode.Append)
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "The open mode must be 1 to 6.");
        using var stream = new FileStream(path, (FileMode)mode, FileAccess.Write, FileShare.ReadWrite);
        using var writer = new StreamWriter(stream, Utf8NoBom);
        writer.Write(content + "\n");
        writer.Flush();
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise); empty when missing.</summary>
    /// <summary>
    /// The whole file, or null when it is missing or cannot be read; a read failure is logged as
    /// "ReadAllBytes file[path] failed, ex[message]".
    /// </summary>
    public static byte[]? ReadAllBytesOrNull(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Gearwick.Engine.EngineLog.LogError($"ReadAllBytes file[{path}] failed, ex[{e.Message}]");
            return null;
        }
    }

    public static string LoadFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "";
        return File.ReadAllText(path);
    }
}
