using System.Collections;
using System.Globalization;
using Gearwick.Engine;
using Job = System.Threading.Tasks.Task;

/// <summary>
/// Fetches one relative address from a primary and a second host, alternating over a fixed number of
/// tries with a growing pause between them (<see cref="UpdaterSettings.RetryPausesSeconds"/>). The body is
/// streamed into <see cref="Task.bodyPath"/> through a small buffer and capped at the listed length; a try
/// that stops part-way is continued by the next one with a Range request where the server allows it. The
/// whole file's hash is checked at the end: a body whose hash differs is dropped and counts as a failed
/// try. The work runs off the main thread (<see cref="DownloadAsync"/>); <see cref="DoDownLoad"/> lets a
/// frame-stepped task wait for it. One request in flight.
/// </summary>
public sealed class TWFileDownloader
{
    /// <summary>What to fetch and how often to try.</summary>
    public sealed class Task
    {
        public string? primaryHost;
        public string? secondHost;
        public string? relativeUrl;
        public string? md5;
        public bool useTimeStamp = true;
        public int tryCount = 3;
        /// <summary>The listed length of the file, or -1 when no list gives one.</summary>
        public long length = -1;
        /// <summary>Where the body is streamed and, after success, lies verified (a part left by a failed try is continued); default a new file in the cache folder.</summary>
        public string? bodyPath;

        public int triedCount { get; private set; }

        /// <summary>Counts a try; true while tries are left.</summary>
        public bool IncreaseTriedCount()
        {
            triedCount++;
            return tryCount >= triedCount;
        }
    }

    public readonly Task task;
    readonly CancellationTokenSource m_Cancel = new();
    WebRequest? m_Request;
    long m_PartStart;

    public TWFileDownloader(Task task)
    {
        this.task = task;
        task.bodyPath ??= Path.Combine(Application.TemporaryCachePath, "updater", Guid.NewGuid().ToString("N") + ".part");
    }

    public WebRequest? webRequest => Volatile.Read(ref m_Request);
    public string? error { get; private set; }

    /// <summary>The file that holds the verified body after success; null before and after a failure.</summary>
    public string? resultPath { get; private set; }

    /// <summary>Bytes of the file in hand during the current try (a resumed part's included); any thread.</summary>
    public long ReceivedBytes => Volatile.Read(ref m_PartStart) + (webRequest?.BytesReceived ?? 0);

    /// <summary>Waits, as a frame-stepped task, for the download on a worker; stopping the task cancels it.</summary>
    public IEnumerator DoDownLoad()
    {
        var job = Job.Run(() => DownloadAsync());
        try
        {
            while (!job.IsCompleted) yield return null;
        }
        finally
        {
            if (!job.IsCompleted) Cancel();
        }
    }

    /// <summary>The tries, on the calling thread; afterwards <see cref="resultPath"/> or <see cref="error"/> is set.</summary>
    public async Job DownloadAsync()
    {
        if (string.IsNullOrEmpty(task.primaryHost) && string.IsNullOrEmpty(task.secondHost))
        {
            error += "所给task的URL均为空";
            return;
        }
        string primary = Address(task.primaryHost);
        string second = Address(task.secondHost);
        if (task.useTimeStamp)
        {
            string query = "?timems=" + GetRealTimeMS().ToString(CultureInfo.InvariantCulture);
            primary += query;
            second += query;
        }

        string? lastError = null;
        try
        {
            while (true)
            {
                if (!task.IncreaseTriedCount())
                {
                    error = string.Format(CultureInfo.InvariantCulture, "尝试下载{0} {1}次仍然失败:\nURL:{2}/{4}\nURL:{3}/{4}",
                        task.relativeUrl, task.triedCount - 1, task.primaryHost, task.secondHost, task.relativeUrl);
                    if (!string.IsNullOrEmpty(lastError)) error += "\n最后一次下载web的返回错误:" + lastError;
                    return;
                }
                await Job.Delay(UpdaterSettings.PauseBeforeTry(task.triedCount), m_Cancel.Token).ConfigureAwait(false);
                string url = task.triedCount % 2 == 1 ? primary : second;
                long code;
                try
                {
                    (lastError, code) = await TryOnceAsync(url).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    (lastError, code) = (e.Message, 0);
                }
                if (lastError == null)
                {
                    resultPath = task.bodyPath;
                    return;
                }
                EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "尝试从{0}下载失败.code:{2},error:{1}", url, lastError, code));
            }
        }
        catch (OperationCanceledException)
        {
            error = "download of " + task.relativeUrl + " cancelled";
        }
    }

    /// <summary>One request into the body file, then the length and hash checks; the failure's text (null: success) and the status code.</summary>
    async Task<(string? Error, long Code)> TryOnceAsync(string url)
    {
        string path = task.bodyPath!;
        long expected = task.length;
        long have = FileLength(path);
        if (expected >= 0 && have > expected) TryDelete(path);
        if (expected < 0 || have != expected || have == 0)
        {
            Volatile.Write(ref m_PartStart, 0);
            using var request = WebRequest.DownloadResumable(url, path);
            request.StallTimeoutSeconds = UpdaterSettings.StallTimeoutSeconds;
            request.MaxBodyBytes = expected >= 0 ? expected : UpdaterSettings.MaxUnlistedBodyBytes;
            Volatile.Write(ref m_Request, request);
            try
            {
                using var abort = m_Cancel.Token.Register(request.Dispose);
                await request.SendAsync().ConfigureAwait(false);
                m_Cancel.Token.ThrowIfCancellationRequested();
            }
            finally
            {
                Volatile.Write(ref m_Request, null);
            }
            if (request.Error != null) return (request.Error, request.ResponseCode);
            if (expected >= 0 && request.DeclaredLength is { } declared && declared != expected)
            {
                TryDelete(path);
                return ($"the server gives {declared} bytes where the list gives {expected}", request.ResponseCode);
            }
            Volatile.Write(ref m_PartStart, request.ResumedFrom);
            if (request.ResumedFrom > 0) EngineLog.Log("Updater: " + task.relativeUrl + " resumed at byte " + request.ResumedFrom.ToString(CultureInfo.InvariantCulture));
        }
        have = FileLength(path);
        if (expected >= 0 && have != expected)
        {
            TryDelete(path);
            return ($"received {have} of the {expected} listed bytes", 200);
        }
        if (!CheckFile(path, task.md5, out string actual))
        {
            TryDelete(path);
            return ("hash mismatch: expected " + task.md5 + ", got " + actual, 200);
        }
        return (null, 200);
    }

    /// <summary>host + "/" + the relative address with each segment percent-encoded, with no doubled and no trailing slash.</summary>
    string Address(string? host)
    {
        string relative = ContentNames.ToUrlPath(task.relativeUrl ?? "");
        string address = (host ?? "").EndsWith('/') ? host + relative : host + "/" + relative;
        return address.EndsWith('/') ? address[..^1] : address;
    }

    /// <summary>Stops the work in flight; the download then ends with an error.</summary>
    public void Cancel()
    {
        try { m_Cancel.Cancel(); } catch (ObjectDisposedException) { }
        webRequest?.Dispose();
    }

    /// <summary>Stops any work and drops the body file, a part that a failed try kept for resuming included.</summary>
    public void Clear()
    {
        Cancel();
        if (resultPath != null) TryDelete(resultPath);
        TryDelete(task.bodyPath!);
        resultPath = null;
    }

    /// <summary>
    /// True when the body has the expected hash. An empty hash (the bundle list itself, which its
    /// signature covers) and the all-zero "no hash" text cannot be checked and are accepted.
    /// </summary>
    public static bool CheckMD5(byte[] bytes, string? md5) => NotChecked(md5) || ContentHash.Matches(bytes, md5);

    // No hash, or the list's placeholder for one: the body is taken as it comes.
    static bool NotChecked([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] string? md5) =>
        string.IsNullOrEmpty(md5) || md5 == PatcherConst.MANIFEST_HASH;

    /// <summary><see cref="CheckMD5"/> over a whole file; <paramref name="actual"/> is the file's hash when it was computed.</summary>
    static bool CheckFile(string path, string? md5, out string actual)
    {
        actual = "";
        if (NotChecked(md5)) return true;
        actual = File.Exists(path) ? ContentHash.OfFile(path) : "no file";
        return ContentHash.Same(actual, md5);
    }

    public static long GetRealTimeMS() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static bool IsTaskDone(int taskId) => false;

    static long FileLength(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : -1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
