/*
 * Reads entries, tests for them and lists folders in ZIP archives, in two families of methods.
 * Those that take a path open the archive, do one job and dispose it; those that take a ZipArchive
 * leave it open for the caller, who owns it. The read methods return the byte count, or -1 on
 * failure, and the list methods return what they gathered. Caught exceptions are logged, not
 * rethrown. Entry names are matched with exact case and "/" as separator.
 */
using System.IO.Compression;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;

/// <summary>
/// ZIP operations over an open archive or an archive path. Whole-entry reads trust only the bytes the
/// entry stream gives and refuse an entry whose length or CRC does not match its directory record. Folder listings accept folder entries
/// written with or without the trailing "/", and archives that have no folder entries at all.
/// </summary>
public static class MyZipFile
{
    /// <summary>
    /// The encoding given here concerns entry names, not their contents.
    /// </summary>
    static ZipArchive OpenRead(string path, bool utf8) =>
        utf8 ? ZipFile.Open(path, ZipArchiveMode.Read, Encoding.UTF8) : ZipFile.OpenRead(path);

    /// <summary>
    /// A ZIP archive marks a folder only by the slash at the end of the entry's name.
    /// </summary>
    static bool IsFolder(ZipArchiveEntry e) => e.FullName.EndsWith('/');

    /// <summary>Reads an entry whole and checked: its stream to the end, its length and CRC against the directory.</summary>
    static byte[] ReadWhole(ZipArchiveEntry entry) => ZipEntryReads.ReadWhole(entry);

    /// <summary>
    /// Returns its argument so that a catch block can log the text and assign it to the error
    /// result in one step.
    /// </summary>
    static string LogError(string text)
    {
        EngineLog.LogError(text);
        return text;
    }

    /// <summary>
    /// Failure is -1 with bytes null and error filled. An empty entry is a success: it returns 0
    /// and an empty array, so test for a negative result, not for zero.
    /// </summary>
    public static int ZipFSReadFile(string archivePath, string entryName, out byte[]? bytes, out string error)
    {
        bytes = null;
        error = "";
        try
        {
            using var archive = OpenRead(archivePath, utf8: true);
            // A missing entry is turned into an exception so that it takes the same logged path as
            // a damaged archive.
            var entry = archive.GetEntry(entryName) ?? throw new FileNotFoundException("no entry " + entryName);
            bytes = ReadWhole(entry);
            return bytes.Length;
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSReadFile exception Zip[{archivePath}] file[{entryName}], exmsg[{e.Message}], ex[{e}]");
            bytes = null;
            return -1;
        }
    }

    public static int ZipFSReadFileInZipFile(ZipArchive? archive, string entryName, out byte[]? bytes, out string error)
    {
        bytes = null;
        error = "";
        // A null archive gives -1 with an empty error and no log line, so the return value, not
        // the text, tells success from failure.
        if (archive == null) return -1;
        try
        {
            var entry = archive.GetEntry(entryName) ?? throw new FileNotFoundException("no entry " + entryName);
            bytes = ReadWhole(entry);
            return bytes.Length;
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSReadFileInZipFile exception file[{entryName}], exmsg[{e.Message}], ex[{e}]");
            bytes = null;
            return -1;
        }
    }

    /// <summary>
    /// Reads into the caller's buffer, which may be longer than the entry; a null archive gives -1
    /// with an empty error.
    /// </summary>
    public static int ZipFSReadFileInZipFileWithBuffer(ZipArchive? archive, string entryName, byte[] buffer, out string error)
    {
        error = "";
        if (archive == null) return -1;
        try
        {
            var entry = archive.GetEntry(entryName) ?? throw new FileNotFoundException("no entry " + entryName);
            // Compares the length in the directory record before reading anything. A 100-byte
            // entry and a 64-byte buffer end here with "[64]/[100]" in the error, written as a
            // plain log line, not as an error.
            if (entry.Length > buffer.Length)
            {
                error = $"ZipFSReadFileInZipFileWithBuffer exception file[{entryName}], buffer to small[{buffer.Length}]/[{entry.Length}]";
                EngineLog.Log(error);
                return -1;
            }
            return ZipEntryReads.ReadInto(entry, buffer);
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSReadFileInZipFileWithBuffer exception file[{entryName}], exmsg[{e.Message}], ex[{e}]");
            return -1;
        }
    }

    /// <summary>
    /// False means either that the entry is absent or that the archive could not be read; error is
    /// empty in the first case and filled in the second.
    /// </summary>
    public static bool ZipFSIsFileExist(string archivePath, string entryName, out string error)
    {
        error = "";
        try
        {
            using var archive = OpenRead(archivePath, utf8: false);
            return archive.GetEntry(entryName) != null;
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSIsFileExist exception Zip[{archivePath}] file[{entryName}], exmsg[{e.Message}], ex[{e}]");
            return false;
        }
    }

    /// <summary>
    /// Nothing is caught here, so an exception from the lookup, such as one for a disposed archive,
    /// reaches the caller. A null archive is reported in error but not logged.
    /// </summary>
    public static bool ZipFSIsFileExistInZipFile(ZipArchive? archive, string entryName, out string error)
    {
        if (archive == null)
        {
            error = "oZipFile == null";
            return false;
        }
        error = "";
        return archive.GetEntry(entryName) != null;
    }

    /// <summary>Every file entry at any depth below the folder.</summary>
    public static List<string> ZipFSDirectoryGetFileList(ZipArchive? archive, string dir, out string error)
    {
        error = "";
        var result = new List<string>();
        if (archive == null) return result;
        // "ui" and "ui/" both become "ui/". The closing slash keeps a neighbour such as
        // "ui2/a.png" out.
        string prefix = dir.TrimEnd('/') + "/";
        try
        {
            foreach (var e in archive.Entries)
                if (!IsFolder(e) && e.FullName.StartsWith(prefix, StringComparison.Ordinal)) result.Add(e.FullName);
        }
        catch (Exception e)
        {
            // The entries found before the exception stay in the result, so a filled error means
            // the list may be incomplete.
            error = LogError($"ZipFSDirectoryGetFileList exception Zip[{archive}] file[{dir}], exmsg[{e.Message}], ex[{e}]");
        }
        return result;
    }

    /// <summary>Every folder at any depth below the folder ("dir/sub/"), from folder entries or implied by file entries.</summary>
    public static List<string> ZipFSDirectoryGetDirList(ZipArchive? archive, string dir, out string error)
    {
        error = "";
        var result = new List<string>();
        if (archive == null) return result;
        string prefix = dir.TrimEnd('/') + "/";
        // The set filters repeats while the list keeps the order in which folders first appear.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var e in archive.Entries)
            {
                if (!e.FullName.StartsWith(prefix, StringComparison.Ordinal)) continue;
                string rest = e.FullName[prefix.Length..];
                // Each slash in the rest ends one folder. With dir "ui", the entry "ui/a/b/c.png"
                // leaves "a/b/c.png", whose slashes at 1 and 3 give "ui/a/" and "ui/a/b/". The
                // entry "ui/" leaves an empty rest, so the folder itself is not listed.
                int slash = rest.IndexOf('/');
                while (slash >= 0)
                {
                    string folder = prefix + rest[..(slash + 1)];
                    if (seen.Add(folder)) result.Add(folder);
                    slash = rest.IndexOf('/', slash + 1);
                }
            }
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSDirectoryGetDirList exception Zip[{archive}] file[{dir}], exmsg[{e.Message}], ex[{e}]");
        }
        return result;
    }

    /// <summary>
    /// Maps full entry names to their text for files at any depth below the folder. Check error as
    /// well as the map, since an archive that cannot be opened gives an empty map.
    /// </summary>
    public static Dictionary<string, string> ZipFSReadAllTextFromDir(string archivePath, string dir, string extension, out string error)
    {
        error = "";
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string prefix = dir.TrimEnd('/') + "/";
        try
        {
            using var archive = OpenRead(archivePath, utf8: false);
            foreach (var e in archive.Entries)
            {
                // The extension is compared as a plain ending, so pass it with its dot: "json"
                // would also accept "a.xjson".
                if (IsFolder(e) || !e.FullName.StartsWith(prefix, StringComparison.Ordinal)
                    || !e.FullName.EndsWith(extension, StringComparison.Ordinal)) continue;
                try
                {
                    // Setting by key means that of two entries with the same name the later one
                    // wins. The decoding keeps a leading byte order mark as a character.
                    result[e.FullName] = Encoding.UTF8.GetString(ReadWhole(e));
                }
                catch (Exception inner)
                {
                    // One unreadable entry is logged and left out while the others are still read;
                    // error is kept for failures outside this inner step.
                    LogError($"ZipFSReadAllTextFromDir exception Zip[{archivePath}] file[{dir}], exmsg[{inner.Message}], ex[{inner}]");
                }
            }
        }
        catch (Exception e)
        {
            error = LogError($"ZipFSReadAllTextFromDir exception Zip[{archivePath}] file[{dir}], exmsg[{e.Message}], ex[{e}]");
        }
        return result;
    }
}
