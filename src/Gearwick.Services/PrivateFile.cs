using System.Text;

namespace Gearwick.Services;

/// <summary>
/// Files that hold secrets (keys, session tokens): made readable and writable by their owner alone from
/// the moment they exist, so no other user can open one in the time between writing it and a later
/// change of mode.
/// </summary>
public static class PrivateFile
{
    /// <summary>
    /// Writes the text (UTF-8 without byte-order mark) into a new owner-only file beside the path, then
    /// moves it over the path, so a reader sees the old file or the whole new one.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        string temp = path + ".tmp";
        // A leftover from a run that died may carry a looser mode; it is replaced, never reused.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temp, new UTF8Encoding(false), options)) writer.Write(text);
        File.Move(temp, path, overwrite: true);
    }
}
