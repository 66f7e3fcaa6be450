using System.Collections;
using System.Globalization;
using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Script.StandIns;
using TW3;

public partial class TWBundleUpdater
{
    public const string MobileDataQuestion = "检测到您并没有处于WIFI网络环境下。\n您的安装包需要更新:您的版本{0} 远程版本{1}。\n您需要下载{2}的资源";
    const int DownloadTries = 5;

    static bool s_warnedUnverifiedList, s_warnedUnverifiedVersion;

    /// <summary>One update run; the owner starts it as a task on this component.</summary>
    public IEnumerator StartUpdate()
    {
        LuaHelper.LogAFEvent("e01_getVersion", "start");
        yield return new WaitSeconds(0.1f);
        if (HostServices.Network.Reachability == NetworkReachability.NotReachable)
        {
            OnError(GetStringByName("UPDATE_ERROR_NETWORK"));
            yield break;
        }
        CallProgress(0);
        CallMessage(GetStringByName("START_UPDATE"));

        if (!ReadClientConfig())
        {
            OnError(GetStringByName("UPDATE_ERROR_VERSION"));
            yield break;
        }
        AppConst.clientVersion = clientVersionStr;
        AppConst.appId = appId;
        CallMessage(FormatText("IN_UPDATE"));

        entry = new QVEntry();
        StartTask(entry.StartGetCsv());
        for (i = 0; ; i++)
        {
            CallProgress(Math.Min(i, 100) / 100f);
            if (entry.IsFinished()) break;
            yield return new WaitSeconds(0.1f);
        }

        string versionLine = entry.versionStr;
        if (string.IsNullOrEmpty(versionLine))
        {
            OnError(GetStringByName("UPDATE_ERROR_CSV"));
            yield break;
        }
        bool signed = false;
        yield return CheckVersionSignature(entry, ok => signed = ok);
        if (!signed)
        {
            OnError(GetStringByName("UPDATE_ERROR_CSV"));
            yield break;
        }
        AppConst.csvStr = versionLine;
        TakeServerTime(entry.timestampStr);

        if (!TryReadVersionLine(versionLine, out var line))
        {
            OnError(GetStringByName("UPDATE_ERROR_CSV"));
            yield break;
        }
        if (line.Maintenance)
        {
            OnServerMaintenance();
            yield break;
        }
        if (line.Skip) skip_hotfix = true;
        if (line.NeedsPackage)
        {
            OnUpdateAPK(line.PackageUrl);
            yield break;
        }
        if (string.IsNullOrEmpty(Application.DataPath))
        {
            // The restart happens when the player answers the dialog, not here.
            OnFatalError(GetStringByName("DATA_PATH_EMPTY"));
            yield break;
        }
        if (skip_hotfix)
        {
            yield return new WaitSeconds(0.5f);
            CallSuccess(clientVersionStr, appId);
            yield break;
        }

        yield return PatchContent(line);
    }

    /// <summary>Steps after the version check: the server list, the comparison and the files.</summary>
    IEnumerator PatchContent(VersionLine line)
    {
        updater = new TWUpdater(line.ResourceHost, line.ResourceHost, DownloadTries);
        localBundleInfo = api.GetLocalBundleInfo() ?? api.GetApplicationBundleInfo() ?? new TWByteArray();

        string listName = GetRemoteBundleInfoFileName();
        remoteBundleInfoTempPath = Application.PersistentDataPath + "/temp/remote" + listName;
        yield return updater.StartUpdate(listName, remoteBundleInfoTempPath, "", false);
        if (updater.hasError)
        {
            OnError(GetStringByName("UPDATE_ERROR_BUNDLELIST"));
            yield break;
        }
        byte[]? listBytes = HostFiles.ReadAllBytesOrNull(remoteBundleInfoTempPath);
        bool trusted = false;
        yield return CheckSignature(line.ResourceHost, listName, listBytes, ok => trusted = ok);
        remoteBundleInfo = trusted && listBytes != null ? TWUpdaterRefector.Wrap(listBytes) : null;
        if (remoteBundleInfo == null || !HasUsableNames(remoteBundleInfo, signed: HasKey))
        {
            OnError(GetStringByName("UPDATE_ERROR_BUNDLELIST"));
            yield break;
        }

        needUpdateSize = 0;
        remoteBundleInfo.Position = 0;
        localBundleInfo.Position = 0;
        needUpdateCount = api.GetNeedUpdateInfo(remoteBundleInfo, localBundleInfo, relativeUrls, saveFilePaths, targetMd5s, fileSizes, ref needUpdateSize);

        if (HostServices.Network.Reachability != NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            userSelectOperation = CallSelectDialog(string.Format(CultureInfo.InvariantCulture, MobileDataQuestion,
                clientVersionStr, line.ServerVersion, ((float)needUpdateSize).ToSizeString()), "确定", "取消，退出游戏");
            yield return userSelectOperation;
            if (userSelectOperation.result == "0")
            {
                OnError(GetStringByName("UPDATE_ERROR_CANCEL"));
                yield break;
            }
        }
        if (needUpdateCount == -1)
        {
            OnError(GetStringByName("UPDATE_ERROR_VERVERIFY"));
            yield break;
        }

        bool fetched = false;
        yield return FetchFiles(ok => fetched = ok);
        if (!fetched) yield break;

        if (!api.OverrideLocalBundleInfo(remoteBundleInfo))
        {
            OnError(GetStringByName("UPDATE_ERROR_BUNDLELIST"));
            yield break;
        }
        CallProgress(1);
        CallMessage(GetStringByName(needUpdateCount != 0 ? "UPDATE_COMPLETE" : "UPDATE_NOTHING"));
        yield return new WaitSeconds(1f);
        CallSuccess(clientVersionStr, appId);
    }

    static bool HasKey => !string.IsNullOrWhiteSpace(UpdaterSettings.BundleListPublicKey);

    /// <summary>
    /// The listed files, fetched back to back on a worker while this task only takes the results each
    /// frame: for each file in order, the status text and the bytes left, then the bar at the file's end.
    /// While a file is in flight the bar follows its bytes. The bar moves by bytes throughout (by files
    /// when every listed file is empty) and never back. Reports false after <see cref="OnError"/>.
    /// </summary>
    IEnumerator FetchFiles(Action<bool> done)
    {
        var files = new PatchBatch.File[needUpdateCount];
        for (int n = 0; n < needUpdateCount; n++) files[n] = new(relativeUrls[n], saveFilePaths[n], targetMd5s[n], fileSizes[n]);
        var batch = updater!.StartBatch(files);
        downloadedSize = 0;
        int announced = -1;
        float shown = 0;
        void Show(float progress)
        {
            if (progress > shown)
            {
                shown = progress;
                CallProgress(progress);
            }
        }
        float Fraction(long bytes, int filesDone) =>
            needUpdateSize > 0 ? (float)Math.Min(1, (double)bytes / needUpdateSize) : (float)filesDone / needUpdateCount;
        void Announce()
        {
            if (announced == i) return;
            announced = i;
            CallMessage(FormatText("UPDATING_FILE", string.Format(CultureInfo.InvariantCulture, "  {0}/{1}({2}/{3})",
                i, needUpdateCount, ((float)downloadedSize).ToSizeString(), ((float)needUpdateSize).ToSizeString())));
            CallLeftSize(needUpdateSize - downloadedSize);
        }
        try
        {
            for (i = 0; i < needUpdateCount;)
            {
                int completed = batch.Completed;
                for (; i < completed; i++)
                {
                    Announce();
                    downloadedSize += fileSizes[i];
                    if (batch[i] == PatchBatch.Outcome.Failed)
                    {
                        OnError(FormatText("UPDATE_ERROR_DOWNLOAD", relativeUrls[i]));
                        done(false);
                        yield break;
                    }
                    Show(Fraction(downloadedSize, i + 1));
                }
                if (i == needUpdateCount) break;
                if (batch.Worker.IsCompleted && batch.Completed == i)
                {
                    EngineLog.LogError("Updater: the download worker stopped: " + batch.Worker.Exception?.GetBaseException().Message);
                    OnError(FormatText("UPDATE_ERROR_DOWNLOAD", relativeUrls[i]));
                    done(false);
                    yield break;
                }
                Announce();
                Show(Fraction(downloadedSize + Math.Min(batch.CurrentBytes, fileSizes[i]), i));
                yield return null;
            }
        }
        finally
        {
            batch.Cancel();
        }
        done(true);
    }

    /// <summary>
    /// With a public key configured, fetches the list's signature and reports whether it is valid for the
    /// list's bytes; without one, reports true after a one-time warning that the list is unverified.
    /// </summary>
    IEnumerator CheckSignature(string host, string listName, byte[]? list, Action<bool> verdict)
    {
        if (!HasKey)
        {
            WarnUnverified(ref s_warnedUnverifiedList, "the bundle list");
            verdict(list != null);
            yield break;
        }
        byte[]? signature = null;
        yield return FetchSignature(host, listName + BundleListSignature.Suffix, s => signature = s);
        bool ok = list != null && signature != null && BundleListSignature.Verify(list, signature, UpdaterSettings.BundleListPublicKey!);
        if (!ok) EngineLog.LogError("Updater: the bundle list's signature is missing or does not match");
        verdict(ok);
    }

    /// <summary>
    /// The version file's counterpart of <see cref="CheckSignature"/>: its signature lies at the version
    /// file's address + ".sig" and covers the bytes served.
    /// </summary>
    IEnumerator CheckVersionSignature(QVEntry fetched, Action<bool> verdict)
    {
        if (!HasKey)
        {
            WarnUnverified(ref s_warnedUnverifiedVersion, "the version file");
            verdict(true);
            yield break;
        }
        string address = fetched.entryStr;
        int slash = address.LastIndexOf('/');
        byte[]? signature = null;
        if (slash > 0) yield return FetchSignature(address[..slash], address[(slash + 1)..] + BundleListSignature.Suffix, s => signature = s);
        bool ok = signature != null && BundleListSignature.Verify(fetched.versionBytes, signature, UpdaterSettings.BundleListPublicKey!);
        if (!ok) EngineLog.LogError("Updater: the version file's signature is missing or does not match: " + address);
        verdict(ok);
    }

    static void WarnUnverified(ref bool warned, string what)
    {
        if (!warned) EngineLog.LogWarning("Updater: no bundle-list key is configured; " + what + " is used unverified");
        warned = true;
    }

    /// <summary>A signature file's bytes (null when it could not be fetched), with the file tries.</summary>
    IEnumerator FetchSignature(string host, string relativeUrl, Action<byte[]?> take)
    {
        var download = new TWFileDownloader(new TWFileDownloader.Task
        {
            primaryHost = host, secondHost = host, relativeUrl = relativeUrl, md5 = "", useTimeStamp = false, tryCount = DownloadTries,
        });
        try
        {
            yield return download.DoDownLoad();
            if (download.error != null) EngineLog.LogError("Updater: " + download.error);
            take(download.resultPath is { } path ? HostFiles.ReadAllBytesOrNull(path) : null);
        }
        finally
        {
            download.Clear();
        }
    }

    /// <summary>
    /// False when a record names a path that is not a plain relative name inside the content root, or,
    /// for a signed list, gives a hash that cannot be checked. A list that does not read to its end is
    /// left to the comparison, which reports it.
    /// </summary>
    static bool HasUsableNames(TWByteArray list, bool signed)
    {
        try
        {
            int count = list.ReadInt();
            for (int n = 0; n < count; n++)
            {
                var record = TWUpdaterRefector.ReadRecord(list);
                if (!ContentNames.IsUsableDownloadedName(record.name) || PatcherUtils.GetPersistentDataPath(record.name) == null)
                {
                    EngineLog.LogError("Updater: the bundle list names a path outside the content root: " + record.name);
                    return false;
                }
                if (signed && (record.hash.Length == 0 || record.hash == PatcherConst.MANIFEST_HASH))
                {
                    EngineLog.LogError("Updater: the signed bundle list gives no checkable hash for " + record.name);
                    return false;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException or EndOfStreamException or InvalidOperationException)
        {
        }
        finally
        {
            list.Position = 0;
        }
        return true;
    }

    /// <summary>Reads the client configuration into the shared members; false when it is missing or unreadable.</summary>
    bool ReadClientConfig()
    {
        try
        {
            var config = QVAppClientConfig.FromJson(QVAppClientConfig.ReadResource() ?? throw new FileNotFoundException(QVAppClientConfig.ResourceName));
            clientVersionStr = config.client_version;
            appId = config.app_id;
            initResState = config.res_state;
            if (config.export_mode == "1")
            {
                appId = ReadPackagedText("AppId.txt");
                clientVersionStr = ReadPackagedText("Version.txt");
            }
            EngineLog.Log("AppId: " + appId + " clientVersionStr: " + clientVersionStr);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError("Updater: the client configuration could not be read: " + e.Message);
            return false;
        }
    }

    /// <summary>A text file packaged at the top of the package's assets, without its line ends.</summary>
    static string ReadPackagedText(string name)
    {
        using var request = WebRequest.Get("jar:file://" + Application.DataPath + "!/assets/" + name).Send();
        if (request.Error != null) throw new IOException(name + ": " + request.Error);
        return request.Text.Trim('\r', '\n');
    }

    void TakeServerTime(string dateHeader)
    {
        LuaHelper.LogAFEvent("e01_startTime", dateHeader);
        if (DateTime.TryParseExact(dateHeader, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            ServerTimestamp.SetBaseServerTimestamp(DateTime.SpecifyKind(date, DateTimeKind.Utc));
            EngineLog.Log("#### Server Timestamp: " + dateHeader + " Tick: " + ServerTimestamp.GetServerTimestamp().ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            LuaHelper.LogAFEvent("e01_getVersion", "timestamp_error");
        }
    }

    /// <summary>What the run takes from the version line.</summary>
    readonly record struct VersionLine(string ServerVersion, string ResourceHost, string PackageUrl, bool Maintenance, bool Skip, bool NeedsPackage);

    /// <summary>
    /// Splits the line at every ","; needs nine columns, integer flags in columns 7 and 8 and versions of
    /// three numeric parts. The package test runs only when the line does not flag maintenance.
    /// </summary>
    bool TryReadVersionLine(string text, out VersionLine line)
    {
        line = default;
        string[] columns = text.Split(',');
        if (columns.Length < 9) return false;
        if (!int.TryParse(columns[7], NumberStyles.Integer, CultureInfo.InvariantCulture, out int maintenance)
            || !int.TryParse(columns[8], NumberStyles.Integer, CultureInfo.InvariantCulture, out int skip)) return false;
        if (maintenance == 1)
        {
            line = new VersionLine(columns[0], "", "", true, false, false);
            return true;
        }
        bool needsPackage;
        try
        {
            needsPackage = checkNeedApkUpdate(clientVersionStr, columns[0]);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
        line = new VersionLine(columns[0], columns[1] + "/" + columns[0], columns[2], false, skip == 1, needsPackage);
        return true;
    }
}
