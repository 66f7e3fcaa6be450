using System.Collections;
using Gearwick.Data;
using Gearwick.Engine;

/// <summary>
/// Fetches a file with a <see cref="TWFileDownloader"/>, places it at its save path and then writes its
/// marker (the same path with ".meta" for the extension, holding the hash it was fetched for). Both go
/// through a temporary file and a rename, the file first: a run killed at any moment leaves each file
/// old or new, and a file without its marker is fetched again next time. Once failed, it stays failed.
/// Main thread; one <see cref="StartUpdate"/> at a time.
/// </summary>
public sealed class TWUpdater
{
    public readonly string primaryHost;
    public readonly string secondHost;
    public readonly int tryCount;

    public bool hasError { get; private set; }
    public string? errorString { get; private set; }

    /// <summary>Called after a file is placed and before its marker is written (tests kill a run there).</summary>
    internal static Action<string>? FilePlaced;

    public TWUpdater(string primaryHost, string secondHost, int tryCount)
    {
        this.primaryHost = primaryHost;
        this.secondHost = secondHost;
        this.tryCount = tryCount;
    }

    public IEnumerator StartUpdate(string relativeUrl, string fileSavePath, string fileMD5, bool useTimeStamp)
    {
        var downloader = new TWFileDownloader(new TWFileDownloader.Task
        {
            primaryHost = primaryHost,
            secondHost = secondHost,
            tryCount = tryCount,
            relativeUrl = relativeUrl,
            md5 = fileMD5,
            useTimeStamp = useTimeStamp,
        });
        try
        {
            yield return downloader.DoDownLoad();
            if (!string.IsNullOrEmpty(downloader.error))
            {
                Fail(downloader.error);
                yield break;
            }
            Write(fileSavePath, fileMD5, downloader.result ?? Array.Empty<byte>());
        }
        finally
        {
            downloader.Clear();
        }
    }

    void Write(string fileSavePath, string fileMD5, byte[] body)
    {
        try
        {
            HostFiles.ReplaceFile(fileSavePath, body);
            FilePlaced?.Invoke(fileSavePath);
            if (MarkerPath(fileSavePath) is not { } marker) return;
            try
            {
                HostFiles.ReplaceFile(marker, fileMD5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(fileSavePath);
                throw new IOException("写入meta文件失败 " + e.Message, e);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail("文件写入失败:" + fileSavePath + " error:" + e.Message);
        }
    }

    void Fail(string text)
    {
        hasError = true;
        errorString = text;
        EngineLog.LogError(text);
    }

    /// <summary>The marker of a save path with an extension (its extension replaced by ".meta"), else null.</summary>
    public static string? MarkerPath(string fileSavePath) =>
        Path.HasExtension(fileSavePath) ? Path.ChangeExtension(fileSavePath, "." + PatcherConst.META) : null;

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
