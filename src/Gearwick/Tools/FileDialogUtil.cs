using Gearwick.Data;
using Gearwick.Engine;

/// <summary>
/// The file dialogs and file helpers scripts call. A desktop build has no dialogs for scripts: each
/// dialog call logs one warning saying so and never calls back. The helpers read, write, list and create only inside
/// the content, persistent and temporary folders (<see cref="SafePaths"/>): a path elsewhere is
/// refused with <see cref="UnauthorizedAccessException"/>, which reaches a Lua caller as a script
/// error. Main thread only.
/// </summary>
public static class FileDialogUtil
{
    public static void openReadMVGDialog(Action<byte[]>? callback) => NoDialog(nameof(openReadMVGDialog));

    public static void openWriteMVGDialog(Action<byte[]>? callback, int format) => NoDialog(nameof(openWriteMVGDialog));

    public static void openReadLuaFileDialog(Action<byte[]>? callback) => NoDialog(nameof(openReadLuaFileDialog));

    public static void openReadFileDialog(Action<byte[]>? callback) => NoDialog(nameof(openReadFileDialog));

    public static void openSaveFileDialog(Action<byte[]>? callback) => NoDialog(nameof(openSaveFileDialog));

    static void NoDialog(string operation) =>
        EngineLog.LogWarning("FileDialogUtil: " + operation + ": no file dialog exists on this desktop; the callback is not called");

    /// <summary>The whole file; nil for an empty name, zero bytes for a missing file.</summary>
    public static byte[]? ReadFile(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        string path = SafePaths.Require(fileName, nameof(ReadFile));
        return File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
    }

    /// <summary>Writes the bytes as the whole file (through a temporary file renamed into place); an empty name writes nothing.</summary>
    public static void WriteFile(string? fileName, byte[]? bytes)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        string path = SafePaths.Require(fileName, nameof(WriteFile));
        string temporary = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllBytes(temporary, bytes ?? Array.Empty<byte>());
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>The names of the files directly in the folder, each followed by "\n"; nil when the folder does not exist.</summary>
    public static string? GetDirectoryFilesStr(string path) => Names(path, nameof(GetDirectoryFilesStr), Directory.EnumerateFiles);

    /// <summary>The names of the sub-folders, each followed by "\n"; nil when the folder does not exist.</summary>
    public static string? GetDirectoryFoldersStr(string path) => Names(path, nameof(GetDirectoryFoldersStr), Directory.EnumerateDirectories);

    /// <summary>Creates the folder and its missing parents.</summary>
    public static void CreateFolder(string path)
    {
        string full = SafePaths.Require(path, nameof(CreateFolder));
        if (!Directory.Exists(full)) Directory.CreateDirectory(full);
    }

    static string? Names(string path, string operation, Func<string, IEnumerable<string>> list)
    {
        string full = SafePaths.Require(path, operation);
        if (!Directory.Exists(full)) return null;
        var text = new System.Text.StringBuilder();
        foreach (string entry in list(full)) text.Append(Path.GetFileName(entry)).Append('\n');
        return text.ToString();
    }
}
