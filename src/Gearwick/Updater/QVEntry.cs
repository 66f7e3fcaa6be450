using System.Collections;
using System.Globalization;
using Gearwick.Engine;

/// <summary>
/// Fetches the entry file (the address of the version file) and the version line from the content
/// service, over its two base addresses: six tries at most (base 0, base 1, three rounds), no pause.
/// The update run starts <see cref="StartGetCsv"/> as its own task and polls <see cref="IsFinished"/>.
/// Main thread; one object per run.
/// </summary>
public sealed class QVEntry
{
    public const int MAX_RETRY_COUNT = 3;

    public string entryStr = "";
    public string versionStr = "";
    public string timestampStr = "";
    /// <summary>The version file's bytes as served (what its signature covers).</summary>
    public byte[] versionBytes = [];
    public List<string> cdnUrls;
    public bool isFinished;
    public int retryCount;
    public int cdnIndex;

    public QVEntry() => cdnUrls = [.. UpdaterSettings.CdnUrls];

    public bool IsFinished() => isFinished;

    public IEnumerator StartGetCsv()
    {
        isFinished = false;
        retryCount = 0;
        cdnIndex = 0;
        entryStr = versionStr = timestampStr = "";
        versionBytes = [];
        yield return GetCsv();
    }

    public IEnumerator GetCsv()
    {
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/entry/{1}_{2}_{3}.csv",
            cdnUrls[cdnIndex], AppConst.clientVersion, AppConst.appId, PatcherUtils.GetRuntimePlatformString());
        yield return HttpGetEntry(url);
    }

    public IEnumerator HttpGetEntry(string url)
    {
        EngineLog.Log("HttpGetEntry: " + url);
        if (entryStr.Length > 0)
        {
            yield return HttpGetVersion(entryStr);
            yield break;
        }
        using var request = Send(url, revalidate: false);
        yield return request;
        if (request.Error != null)
        {
            EngineLog.Log("HttpGetEntry Failed: " + request.Error);
            yield return RetryGetCsv("HttpGetEntry " + request.Error);
            yield break;
        }
        string body = request.Text;
        EngineLog.Log("HttpGetEntry Response: " + request.ResponseCode + " " + body + ",");
        if (request.ResponseCode == 200)
        {
            entryStr = body;
            timestampStr = request.GetResponseHeader("Date") ?? "";
            yield return HttpGetVersion(entryStr);
        }
        else
        {
            yield return RetryGetCsv("HttpGetEntry request.responseCode=" + request.ResponseCode);
        }
    }

    public IEnumerator HttpGetVersion(string url)
    {
        EngineLog.Log("HttpGetVersion: " + url);
        // The entry body is used whole; one that is no address fails like any request ("Invalid URL").
        using (var request = Send(url, revalidate: true))
        {
            yield return request;
            if (request.Error != null)
            {
                EngineLog.Log("HttpGetVersion Failed: " + request.Error);
                yield return RetryGetCsv("HttpGetVersion " + request.Error);
                yield break;
            }
            string body = request.Text;
            EngineLog.Log("HttpGetVersion Response: " + request.ResponseCode + " " + body);
            if (request.ResponseCode == 200)
            {
                versionStr = body;
                versionBytes = request.Bytes ?? [];
                timestampStr = request.GetResponseHeader("Date") ?? "";
                isFinished = true;
            }
            else
            {
                yield return RetryGetCsv("HttpGetVersion request.responseCode=" + request.ResponseCode);
            }
        }
    }

    public IEnumerator RetryGetCsv(string errorMsg)
    {
        LuaHelper.LogAFEvent("e01_getVersion", "UPDATE_ERROR_CSV: " + retryCount.ToString(CultureInfo.InvariantCulture) + " "
            + cdnIndex.ToString(CultureInfo.InvariantCulture) + " " + errorMsg);
        cdnIndex++;
        if (cdnIndex == cdnUrls.Count)
        {
            cdnIndex = 0;
            retryCount++;
        }
        if (retryCount < MAX_RETRY_COUNT) yield return GetCsv();
        else isFinished = true;
    }

    static WebRequest Send(string url, bool revalidate)
    {
        var request = WebRequest.Get(url);
        request.StallTimeoutSeconds = UpdaterSettings.StallTimeoutSeconds;
        request.MaxBodyBytes = UpdaterSettings.MaxUnlistedBodyBytes;
        if (revalidate) request.SetRequestHeader("cache-control", "max-age=0, no-cache, no-store");
        return request.Send();
    }
}
