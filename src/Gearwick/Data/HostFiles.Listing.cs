namespace Gearwick.Data;

public static partial class HostFiles
{
    const string SvnFolder = ".svn";

    /// <summary>The folder's files (not recursive) except those with one of the extensions, ignoring case.</summary>
    public static List<string>? GetDirectoryFiles(string folder, string[]? excludedExtensions = null)
    {
        if (!Directory.Exists(folder)) return null;
        var files = new List<string>();
        foreach (string file in Directory.GetFiles(folder))
            if (!HasExtension(file, excludedExtensions))
                files.Add(file);
        return files;
    }

    public static List<string>? GetDirectoryFilesAndDirs(string folder, string[]? excludedExtensions = null)
    {
        List<string>? entries = GetDirectoryFiles(folder, excludedExtensions);
        entries?.AddRange(Directory.GetDirectories(folder));
        return entries;
    }

    public static List<string>? GetSubFolders(string folder) =>
        Directory.Exists(folder) ? [.. Directory.GetDirectories(folder)] : null;

    /// <summary>Appends the folder's direct subfolders (one level) to the list, creating it when missing.</summary>
    public static void GetSubFoldersRecursive(string folder, ref List<string> list)
    {
        list ??= [];
        if (Directory.Exists(folder)) list.AddRange(Directory.GetDirectories(folder));
    }

    /// <summary>The Lua files (not recursive) of a folder below the Lua source directory.</summary>
    public static List<string>? GetLuaFiles(string folderName)
    {
        string folder = LuaConst.luaDir + "/" + folderName;
        if (!Directory.Exists(folder)) return null;
        var files = new List<string>();
        foreach (string file in Directory.GetFiles(folder))
            if (GetExName(file)?.ToLowerInvariant() == "lua")
                files.Add(file);
        return files;
    }

    /// <summary>
    /// All files below the folder, except those with an excluded extension or whose path holds an
    /// excluded fragment (both only when extensions are given), and except top-level subfolders whose
    /// path holds an excluded folder fragment.
    /// </summary>
    public static List<string>? GetAllFilesExcept(string folder, string[]? excludedExtensions,
        string[]? excludedFileFragments, string[]? excludedFolderFragments) =>
        GetAllFilesExcept(folder, excludedExtensions, excludedFileFragments, excludedFolderFragments, null);

    /// <summary>As the public form; subfolders that <paramref name="canEnter"/> refuses are not walked.</summary>
    internal static List<string>? GetAllFilesExcept(string folder, string[]? excludedExtensions,
        string[]? excludedFileFragments, string[]? excludedFolderFragments, Func<string, bool>? canEnter)
    {
        if (folder.Contains(SvnFolder) || !Directory.Exists(folder)) return null;
        var result = new List<string>();
        foreach (string file in Directory.GetFiles(folder))
        {
            if (excludedExtensions != null)
            {
                if (HasExtension(file, excludedExtensions)) continue;
                if (excludedFileFragments != null && ContainsAny(Normalise(file), excludedFileFragments)) continue;
            }
            if (!result.Contains(file)) result.Add(file);
        }
        foreach (string sub in Directory.GetDirectories(folder))
        {
            if (excludedFolderFragments != null && ContainsAny(Normalise(sub), excludedFolderFragments)) continue;
            if (canEnter != null && !canEnter(sub)) continue;
            List<string>? below = GetAllFilesExcept(sub, excludedExtensions, excludedFileFragments, null, canEnter);
            if (below == null) continue;
            foreach (string file in below)
                if (!result.Contains(file)) result.Add(file);
        }
        return result;
    }

    /// <summary>
    /// Appends every file below the folder (subfolders first, normalised) except names ending with one
    /// of the filter's suffixes; folders with neither files nor subfolders go to the empty-folder list.
    /// </summary>
    public static void getAllFiles(string folder, ref List<string> files, List<string>? emptyFolders = null, string[]? filter = null) =>
        getAllFiles(folder, ref files, emptyFolders, filter, null);

    internal static void getAllFiles(string folder, ref List<string> files, List<string>? emptyFolders, string[]? filter,
        Func<string, bool>? canEnter)
    {
        files ??= [];
        if (folder.Contains(SvnFolder)) return;
        string[] subfolders = Directory.GetDirectories(folder);
        foreach (string sub in subfolders)
            if (!sub.Contains(SvnFolder) && (canEnter == null || canEnter(sub)))
                getAllFiles(sub, ref files, emptyFolders, filter, canEnter);

        string[] own = Directory.GetFiles(folder);
        foreach (string file in own)
            if (filter == null || !EndsWithAny(file, filter))
                files.Add(Normalise(file));

        if (emptyFolders != null && own.Length == 0 && subfolders.Length == 0)
            emptyFolders.Add(Normalise(folder));
    }

    /// <summary>
    /// Appends every file below the folder (subfolders first, normalised) whose name ends with one of
    /// the suffixes; every file when the suffixes are missing, none when the list is empty.
    /// </summary>
    public static void searchAllFiles(string folder, ref List<string> files, string[]? suffixes = null) =>
        searchAllFiles(folder, ref files, suffixes, null);

    internal static void searchAllFiles(string folder, ref List<string> files, string[]? suffixes, Func<string, bool>? canEnter)
    {
        files ??= [];
        foreach (string sub in Directory.GetDirectories(folder))
            if (canEnter == null || canEnter(sub))
                searchAllFiles(sub, ref files, suffixes, canEnter);
        foreach (string file in Directory.GetFiles(folder))
            if (suffixes == null || EndsWithAny(file, suffixes))
                files.Add(Normalise(file));
    }

    /// <summary>
    /// The files that end with one of the suffixes (any when none are given), each once for every
    /// include name its path holds (once when include names are missing).
    /// </summary>
    public static List<string> FilterFilesInclude(List<string> files, string[]? suffixes, string[]? includeNames)
    {
        bool noSuffixes = suffixes == null || suffixes.Length == 0;
        if ((includeNames == null || includeNames.Length == 0) && noSuffixes) return files;

        var result = new List<string>();
        foreach (string file in files)
        {
            if (!noSuffixes && !EndsWithAny(file, suffixes!)) continue;
            if (includeNames == null)
            {
                result.Add(file);
                continue;
            }
            string normalised = Normalise(file);
            foreach (string name in includeNames)
                if (normalised.Contains(name, StringComparison.Ordinal))
                    result.Add(file);
        }
        return result;
    }

    // A file whose extension cannot be determined matches no entry.
    static bool HasExtension(string file, string[]? extensions)
    {
        if (extensions == null) return false;
        string? extension = GetExName(file);
        if (extension == null) return false;
        foreach (string e in extensions)
            if (string.Equals(extension, e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static bool ContainsAny(string text, string[] fragments)
    {
        foreach (string f in fragments)
            if (text.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool EndsWithAny(string text, string[] suffixes)
    {
        foreach (string s in suffixes)
            if (text.EndsWith(s, StringComparison.Ordinal)) return true;
        return false;
    }
}
