using Gearwick.Engine;
using Gearwick.Packer;

namespace Gearwick.App;

/// <summary>
/// The --content-src option: a script writer's folder of unpacked content, laid out as the repository's
/// content/ (script/Assets/Lua64Stream/main.lua.bytes and any other bundle folders), packed at start into
/// "{cache}/content-src" and used as the content folder, so that one command runs one's own game.
/// Called by <see cref="Program"/> on the main thread before the start chain begins.
/// </summary>
public static class ContentSource
{
    public const string PackedFolder = "content-src";
    public const string MainScript = "script/Assets/Lua64Stream/main.lua.bytes";

    /// <summary>Packs the folder and points the application's content folder at the result; false with a message when it cannot.</summary>
    public static bool PackAndUse(string source, out string message)
    {
        string from = Path.GetFullPath(source);
        if (!File.Exists(Path.Combine(from, MainScript)))
        {
            message = "no " + MainScript + " in " + from + " (a content folder holds the game's scripts there)";
            return false;
        }
        string target = Path.Combine(Application.TemporaryCachePath, PackedFolder);
        try
        {
            // A fresh copy each start: files taken out of the folder must not linger in the packed one.
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            int files = HostLayout.Pack(from, target).Count;
            message = "content: packed " + from + " into " + target + " (" + files + " files)";
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            message = "cannot pack " + from + ": " + e.Message;
            return false;
        }
        Application.UseFolders(Application.Folders with { StreamingAssetsPath = target });
        return true;
    }
}
