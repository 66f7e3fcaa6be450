/*
 * Forwards script calls to HostFiles, with a path check in front of those that change or list
 * files. Such paths go through Checked, which throws while the arguments are still being
 * evaluated, so a refused call never enters HostFiles. Existence tests, LoadFile and the name,
 * text and deflate helpers forward their arguments directly. Checked sees only the path passed in;
 * the tree copies and some of the walks also give HostFiles SafePaths.IsAllowed to judge the paths
 * met on the way. The class keeps no state, so calls need no particular order.
 */
using Gearwick.Data;

/// <summary>
/// The file toolbox that scripts use. Scripts come with downloadable content, so every operation that
/// deletes, writes, creates, copies or lists refuses paths outside the application's folders
/// (<see cref="SafePaths"/>) with an <see cref="UnauthorizedAccessException"/>, and the folder walks
/// do not follow links that lead out of them. Host code that needs
/// other folders calls <see cref="HostFiles"/> directly.
/// </summary>
public partial class FileUtils
{
    public static bool IsFileExists(string path) => HostFiles.IsFileExists(path);

    public static bool IsDirectoryExists(string path) => HostFiles.IsDirectoryExists(path);

    public static void DelFile(string path) => HostFiles.DelFile(Checked(path, nameof(DelFile)));

    public static void CreateDirectory(string path) => HostFiles.CreateDirectory(Checked(path, nameof(CreateDirectory)));

    /// <summary>
    /// Makes the same host call as CreateDirectory; only the operation name given to the check
    /// differs.
    /// </summary>
    public static void RecursionCreateFolder(string path) => HostFiles.CreateDirectory(Checked(path, nameof(RecursionCreateFolder)));

    public static void CheckFileSavePath(string filePath) => HostFiles.CheckFileSavePath(Checked(filePath, nameof(CheckFileSavePath)));

    public static string GetFilePath(string filePath) => HostFiles.GetFilePath(filePath);

    /// <summary>
    /// Same call as GetFilePath under a second casing, so a change to one has to be made in both.
    /// </summary>
    public static string getFilePath(string filePath) => HostFiles.GetFilePath(filePath);

    public static void CheckFilePath(string filePath) => HostFiles.CheckFilePath(Checked(filePath, nameof(CheckFilePath)));

    public static void ClearDirection(string path) => HostFiles.ClearDirection(Checked(path, nameof(ClearDirection)));

    public static void DeleteFolder(string path) => HostFiles.DeleteFolder(Checked(path, nameof(DeleteFolder)));

    public static void SaveFile(string path, string content) => HostFiles.SaveFile(Checked(path, nameof(SaveFile)), content);

    public static void WriteFile(string path, string content, int mode) =>
        HostFiles.WriteFile(Checked(path, nameof(WriteFile)), content, mode);

    public static string LoadFile(string path) => HostFiles.LoadFile(path);

    public static string GetFullPath(string root, string relative) => HostFiles.GetFullPath(root, relative);

    public static string? GetFirstMatch(string text, string pattern) => HostFiles.GetFirstMatch(text, pattern);

    public static string? GetExName(string path) => HostFiles.GetExName(path);

    public static string? GetFileName(string path) => HostFiles.GetFileName(path);

    public static string RemoveExName(string text) => HostFiles.RemoveExName(text);

    public static List<string>? GetDirectoryFiles(string folder, string[]? excludedExtensions = null) =>
        HostFiles.GetDirectoryFiles(Checked(folder, nameof(GetDirectoryFiles)), excludedExtensions);

    public static List<string>? GetDirectoryFilesAndDirs(string folder, string[]? excludedExtensions = null) =>
        HostFiles.GetDirectoryFilesAndDirs(Checked(folder, nameof(GetDirectoryFilesAndDirs)), excludedExtensions);

    public static List<string>? GetSubFolders(string folder) => HostFiles.GetSubFolders(Checked(folder, nameof(GetSubFolders)));

    /// <summary>
    /// The ref passes on the caller's own variable, so HostFiles can fill that list or put another
    /// in its place.
    /// </summary>
    public static void GetSubFoldersRecursive(string folder, ref List<string> list) =>
        HostFiles.GetSubFoldersRecursive(Checked(folder, nameof(GetSubFoldersRecursive)), ref list);

    /// <summary>The Lua files of a folder below the Lua source directory; the name may not lead out of it.</summary>
    public static List<string>? GetLuaFiles(string folderName)
    {
        // The check runs on the joined path and allows only luaDir, which replaces the default set
        // of folders. A folderName of "../x" makes luaDir + "/../x", which resolves outside luaDir
        // and is refused.
        SafePaths.Require(LuaConst.luaDir + "/" + folderName, [LuaConst.luaDir], "FileUtils." + nameof(GetLuaFiles));
        // Takes the bare folder name, not the joined path checked above, so both lines must keep
        // meaning the same folder.
        return HostFiles.GetLuaFiles(folderName);
    }

    /// <summary>
    /// Checked covers the starting folder only. SafePaths.IsAllowed goes along as a callback
    /// because the paths below it become known only during the walk.
    /// </summary>
    public static List<string>? GetAllFilesExcept(string folder, string[]? excludedExtensions,
        string[]? excludedFileFragments, string[]? excludedFolderFragments) =>
        HostFiles.GetAllFilesExcept(Checked(folder, nameof(GetAllFilesExcept)), excludedExtensions, excludedFileFragments,
            excludedFolderFragments, SafePaths.IsAllowed);

    public static void getAllFiles(string folder, ref List<string> files, List<string>? emptyFolders = null, string[]? filter = null) =>
        HostFiles.getAllFiles(Checked(folder, nameof(getAllFiles)), ref files, emptyFolders, filter, SafePaths.IsAllowed);

    public static void searchAllFiles(string folder, ref List<string> files, string[]? suffixes = null) =>
        HostFiles.searchAllFiles(Checked(folder, nameof(searchAllFiles)), ref files, suffixes, SafePaths.IsAllowed);

    public static List<string> FilterFilesInclude(List<string> files, string[]? suffixes, string[]? includeNames) =>
        HostFiles.FilterFilesInclude(files, suffixes, includeNames);

    /// <summary>
    /// Both ends are checked, source first, before any copying starts, so a refused destination
    /// leaves no partial copy.
    /// </summary>
    public static void CopyFile(string source, string destination) =>
        HostFiles.CopyFile(Checked(source, nameof(CopyFile)), Checked(destination, nameof(CopyFile)));

    public static void EncodeCopyFile(string source, string destination) =>
        HostFiles.EncodeCopyFile(Checked(source, nameof(EncodeCopyFile)), Checked(destination, nameof(EncodeCopyFile)));

    // The tree copies skip links inside the source that lead out of the allowed folders.
    public static void CopyFiles(string source, string destination) =>
        HostFiles.CopyTree(Checked(source, nameof(CopyFiles)), Checked(destination, nameof(CopyFiles)), null,
            lowerCase: false, HostFiles.CopyFile, SafePaths.IsAllowed);

    /// <summary>
    /// Differs from CopyFiles by lowerCase and the optional filter. The per-file step is
    /// HostFiles.CopyFile, not the CopyFile of this class, so files inside the tree are judged by
    /// SafePaths.IsAllowed and not by Checked.
    /// </summary>
    public static void CopyFilesToLower(string source, string destination, string[]? filter = null) =>
        HostFiles.CopyTree(Checked(source, nameof(CopyFilesToLower)), Checked(destination, nameof(CopyFilesToLower)), filter,
            lowerCase: true, HostFiles.CopyFile, SafePaths.IsAllowed);

    /// <summary>
    /// Same walk as CopyFilesToLower, but each file goes through HostFiles.EncodeCopyFile.
    /// </summary>
    public static void EncodeCopyFilesToLower(string source, string destination, string[]? filter = null) =>
        HostFiles.CopyTree(Checked(source, nameof(EncodeCopyFilesToLower)), Checked(destination, nameof(EncodeCopyFilesToLower)), filter,
            lowerCase: true, HostFiles.EncodeCopyFile, SafePaths.IsAllowed);

    public static byte[]? deflateCompressByte(byte[] bytes, int offset, int length) => HostFiles.deflateCompressByte(bytes, offset, length);

    public static byte[]? deflateDeCompressByte(byte[] bytes, int offset, int length) => HostFiles.deflateDeCompressByte(bytes, offset, length);

    /// <summary>
    /// True packs and false unpacks. The result can be null, which callers must handle:
    /// EncryptHelper.ArrayEncrypt turns it into an ArgumentException, while ArrayDecrypt passes the
    /// null on.
    /// </summary>
    public static byte[]? deflateCompress(bool compress, byte[]? bytes, int offset, int length) =>
        HostFiles.deflateCompress(compress, bytes, offset, length);

    // The path goes on as given; only its resolved form is checked.
    static string Checked(string path, string operation)
    {
        // The operation is the public method's name, so DelFile is reported to the check as
        // "FileUtils.DelFile". Returning the path lets a caller wrap an argument in place, and the
        // return is reached only when Require has not thrown.
        SafePaths.Require(path, "FileUtils." + operation);
        return path;
    }
}
