using System.IO.Compression;

/// <summary>
/// The updater's names for the ZIP operations over the application package; the one implementation is
/// <see cref="MyZipFile"/> (whole-entry reads checked against the directory's length and CRC). Main thread.
/// </summary>
public static class PatcherZip
{
    public static bool ZipFSIsFileExistInZipFile(ZipArchive? oZipFile, string strFileName, out string strErrorMsg) =>
        MyZipFile.ZipFSIsFileExistInZipFile(oZipFile, strFileName, out strErrorMsg);

    public static int ZipFSReadFileInZipFile(ZipArchive? oZipFile, string strFileName, out byte[]? arrBytes, out string strErrorMsg) =>
        MyZipFile.ZipFSReadFileInZipFile(oZipFile, strFileName, out arrBytes, out strErrorMsg);

    public static int ZipFSReadFileInZipFileWithBuffer(ZipArchive? oZipFile, string strFileName, byte[] arrBuffer, out string strErrorMsg) =>
        MyZipFile.ZipFSReadFileInZipFileWithBuffer(oZipFile, strFileName, arrBuffer, out strErrorMsg);

    public static int ZipFSReadFile(string strZipFilePath, string strFileName, out byte[]? arrBytes, out string strErrorMsg) =>
        MyZipFile.ZipFSReadFile(strZipFilePath, strFileName, out arrBytes, out strErrorMsg);

    public static bool ZipFSIsFileExist(string strZipFilePath, string strFileName, out string strErrorMsg) =>
        MyZipFile.ZipFSIsFileExist(strZipFilePath, strFileName, out strErrorMsg);

    public static List<string> ZipFSDirectoryGetFileList(ZipArchive? oZipFile, string strDirName, out string strErrorMsg) =>
        MyZipFile.ZipFSDirectoryGetFileList(oZipFile, strDirName, out strErrorMsg);

    public static List<string> ZipFSDirectoryGetDirList(ZipArchive? oZipFile, string strDirName, out string strErrorMsg) =>
        MyZipFile.ZipFSDirectoryGetDirList(oZipFile, strDirName, out strErrorMsg);

    public static Dictionary<string, string> ZipFSReadAllTextFromDir(string strZipFilePath, string strDirName, string strExt, out string strErrorMsg) =>
        MyZipFile.ZipFSReadAllTextFromDir(strZipFilePath, strDirName, strExt, out strErrorMsg);
}
