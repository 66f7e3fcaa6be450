using System.Collections;
using Gearwick.Data;
using Gearwick.Engine;
using Job = System.Threading.Tasks.Task;

/// <summary>
/// Fetches a file with a <see cref="TWFileDownloader"/>, places it at its save path and then writes its
/// marker (the same path with ".meta" for the extension, holding the hash it was fetched for). The body
/// arrives in a part file beside the save path and is renamed over it once verified; the marker goes
/// through a temporary file and a rename after it: a run killed at any moment leaves each file old or
/// new, and a file without its marker is fetched again next time. Once failed, it stays failed.
/// <see cref="StartUpdate"/> fetches one file for a frame-stepped task; <see cref="StartBatch"/> fetches a
/// patch's files back to back on a worker. One at a time.
/// </summary>
public sealed class TWUpdater
{
    /// <summary>Suffix of the file a body is streamed into beside its save path.</summary>
    public const string PartSuffix = ".part";

    public readonly string primaryHost;
    public readonly string secondHost;
    public readonly int tryCount;
    volatile bool m_HasError;
    volatile string? m_ErrorString;

    public bool hasError => m_HasError;
    public string? errorString => m_ErrorString;

    /// <summary>Called after a file is placed and before its marker is written, on the worker (tests kill a run there).</summary>
    internal static Action<string>? FilePlaced;

    public TWUpdater(string primaryHost, string secondHost, int tryCount)
    {
        this.primaryHost = primaryHost;
        this.secondHost = secondHost;
        this.tryCount = tryCount;
    }

    /// <summary>One file as a frame-stepped task; stopping the task cancels the download.</summary>
    public IEnumerator StartUpdate(string relativeUrl, string fileSavePath, string fileMD5, bool useTimeStamp)
    {
        var downloader = Downloader(relativeUrl, fileSavePath, fileMD5, -1, useTimeStamp);
        var job = Job.Run(() => PlaceAsync(downloader, fileSavePath, fileMD5));
        try
        {
            while (!job.IsCompleted) yield return null;
        }
        finally
        {
            downloader.Cancel();
        }
    }

    /// <summary>Starts fetching the files one after another, in order, on a worker; see <see cref="PatchBatch"/>.</summary>
    public PatchBatch StartBatch(IReadOnlyList<PatchBatch.File> files) => new(this, files);

    internal TWFileDownloader Downloader(string relativeUrl, string fileSavePath, string fileMD5, long length, bool useTimeStamp) =>
        new(new TWFileDownloader.Task
        {
            primaryHost = primaryHost,
            secondHost = secondHost,
            tryCount = tryCount,
            relativeUrl = relativeUrl,
            md5 = fileMD5,
            useTimeStamp = useTimeStamp,
            length = length,
            bodyPath = fileSavePath + PartSuffix,
        });

    /// <summary>Downloads, then places the file and its marker; false (and the updater failed) on any failure. Any thread.</summary>
    internal async Task<bool> PlaceAsync(TWFileDownloader downloader, string fileSavePath, string fileMD5)
    {
        await downloader.DownloadAsync().ConfigureAwait(false);
        if (!string.IsNullOrEmpty(downloader.error))
        {
            Fail(downloader.error);
            return false;
        }
        return Place(downloader.resultPath!, fileSavePath, fileMD5);
    }

    bool Place(string body, string fileSavePath, string fileMD5)
    {
        try
        {
            File.Move(body, fileSavePath, overwrite: true);
            FilePlaced?.Invoke(fileSavePath);
            if (MarkerPath(fileSavePath) is not { } marker) return true;
            try
            {
                HostFiles.ReplaceFile(marker, fileMD5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TWFileDownloader.TryDelete(fileSavePath);
                throw new IOException("写入meta文件失败 " + e.Message, e);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TWFileDownloader.TryDelete(body);
            Fail("文件写入失败:" + fileSavePath + " error:" + e.Message);
            return false;
        }
    }

    void Fail(string text)
    {
        m_ErrorString = text;
        m_HasError = true;
        EngineLog.LogError(text);
    }

    /// <summary>The marker of a save path with an extension (its extension replaced by ".meta"), else null.</summary>
    public static string? MarkerPath(string fileSavePath) =>
        Path.HasExtension(fileSavePath) ? Path.ChangeExtension(fileSavePath, "." + PatcherConst.META) : null;

    /// <summary>True when the marker beside the save path holds exactly the hash (a path without extension: path + ".meta").</summary>
    public static bool MarkerHolds(string path, string hash)
    {
        string marker = MarkerPath(path) ?? path + "." + PatcherConst.META;
        try
        {
            return File.Exists(marker) && File.ReadAllText(marker) == hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
