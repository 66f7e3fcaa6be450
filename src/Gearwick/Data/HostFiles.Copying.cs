namespace Gearwick.Data;

public static partial class HostFiles
{
    /// <summary>Copies over an existing destination, creating its folder; nothing when the source is missing.</summary>
    public static void CopyFile(string source, string destination)
    {
        if (!File.Exists(source)) return;
        CheckFileSavePath(destination);
        File.Copy(source, destination, overwrite: true);
    }

    /// <summary>The copy step of the lower-casing folder copy; the files are copied as they are.</summary>
    public static void EncodeCopyFile(string source, string destination) => CopyFile(source, destination);

    /// <summary>Copies the folder's files and empty folders below the destination, keeping their relative paths.</summary>
    public static void CopyFiles(string source, string destination) =>
        CopyTree(source, destination, null, lowerCase: false, CopyFile, null);

    /// <summary>As <see cref="CopyFiles"/> with the relative paths lower-cased, skipping names that end with a filter suffix.</summary>
    public static void CopyFilesToLower(string source, string destination, string[]? filter = null) =>
        CopyTree(source, destination, filter, lowerCase: true, CopyFile, null);

    public static void EncodeCopyFilesToLower(string source, string destination, string[]? filter = null) =>
        CopyTree(source, destination, filter, lowerCase: true, EncodeCopyFile, null);

    /// <summary>
    /// The folder walk of the three tree copies. Folders and files that <paramref name="canUse"/>
    /// refuses (links that lead elsewhere) are neither walked nor copied.
    /// </summary>
    internal static void CopyTree(string source, string destination, string[]? filter, bool lowerCase,
        Action<string, string> copy, Func<string, bool>? canUse)
    {
        string from = FolderName(source);
        string to = FolderName(destination);
        var files = new List<string>();
        var emptyFolders = new List<string>();
        getAllFiles(from, ref files, emptyFolders, filter, canUse);

        // Only the leading source folder is cut off; the same name deeper down stays.
        string Target(string path)
        {
            string relative = RelativeTo(from, path);
            return Join(to, lowerCase ? relative.ToLowerInvariant() : relative);
        }

        foreach (string folder in emptyFolders)
            CreateDirectory(Target(folder));
        foreach (string file in files)
            if (canUse == null || canUse(file))
                copy(file, Target(file));
    }
}
