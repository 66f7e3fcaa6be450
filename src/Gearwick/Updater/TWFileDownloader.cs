using System.Collections;
using System.Globalization;
using Gearwick.Engine;

/// <summary>
/// Fetches one relative address from a primary and a second host, alternating over a fixed number of
/// tries with no pause, and keeps the whole body in memory. A body whose hash differs from the expected
/// one counts as a failed try and is dropped. Used by <see cref="TWUpdater"/>; main thread, one request
/// in flight.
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

        public int triedCount { get; private set; }

        /// <summary>Counts a try; true while tries are left.</summary>
        public bool IncreaseTriedCount()
        {
            triedCount++;
            return tryCount >= triedCount;
        }
    }

    public readonly Task task;

    public TWFileDownloader(Task task) => this.task = task;

    public WebRequest? webRequest { get; private set; }
    public string? error { get; private set; }
    public byte[]? result { get; private set; }

    public IEnumerator DoDownLoad()
    {
        if (string.IsNullOrEmpty(task.primaryHost) && string.IsNullOrEmpty(task.secondHost))
        {
            error += "所给task的URL均为空";
            yield break;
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
        while (true)
        {
            if (!task.IncreaseTriedCount())
            {
                error = string.Format(CultureInfo.InvariantCulture, "尝试下载{0} {1}次仍然失败:\nURL:{2}/{4}\nURL:{3}/{4}",
                    task.relativeUrl, task.triedCount - 1, task.primaryHost, task.secondHost, task.relativeUrl);
                if (!string.IsNullOrEmpty(lastError)) error += "\n最后一次下载web的返回错误:" + lastError;
                yield break;
            }
            webRequest?.Dispose();
            string url = task.triedCount % 2 == 1 ? primary : second;
            var request = WebRequest.Get(url);
            request.TimeoutSeconds = UpdaterSettings.RequestTimeoutSeconds;
            webRequest = request.Send();
            yield return request;

            lastError = request.Error;
            if (string.IsNullOrEmpty(lastError))
            {
                byte[] body = request.Bytes ?? Array.Empty<byte>();
                if (CheckMD5(body, task.md5))
                {
                    result = body;
                    request.Dispose();
                    yield break;
                }
                lastError = "hash mismatch: expected " + task.md5 + ", got " + ContentHash.Of(body);
            }
            EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "尝试从{0}下载失败.code:{2},error:{1}", url, lastError, request.ResponseCode));
        }
    }

    /// <summary>host + "/" + relative address, with no doubled and no trailing slash.</summary>
    string Address(string? host)
    {
        string address = (host ?? "").EndsWith('/') ? host + task.relativeUrl : host + "/" + task.relativeUrl;
        return address.EndsWith('/') ? address[..^1] : address;
    }

    public void Clear()
    {
        result = null;
        webRequest?.Dispose();
        webRequest = null;
    }

    /// <summary>
    /// True when the body has the expected hash. An empty hash (the bundle list itself, which its
    /// signature covers) and the all-zero "no hash" text cannot be checked and are accepted.
    /// </summary>
    public static bool CheckMD5(byte[] bytes, string? md5) =>
        string.IsNullOrEmpty(md5) || md5 == PatcherConst.MANIFEST_HASH || ContentHash.Matches(bytes, md5);

    public static long GetRealTimeMS() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static bool IsTaskDone(int taskId) => false;
}
