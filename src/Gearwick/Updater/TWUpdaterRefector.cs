using Gearwick.Data;
using Gearwick.Engine;
using TW3;

/// <summary>
/// The bundle-list operations of the updater: reads the local list (downloaded copy first, a corrupt one
/// falls back to the packaged copy) and the packaged list, compares a server list with the local one,
/// and replaces the local list. Also the list format's writer, which the packer uses. One instance per
/// <see cref="TWBundleUpdater"/>; main thread.
/// </summary>
public class TWUpdaterRefector : TWBundleUpdater.IUpdaterRefector
{
    /// <summary>
    /// The inflated local list, or null when neither copy exists. A downloaded copy that does not inflate
    /// or does not read as a list is skipped (logged) in favour of the packaged copy.
    /// </summary>
    public TWByteArray? GetLocalBundleInfo()
    {
        if (PatcherUtils.ReadAllBytesFormPersistentAssets(PatcherConst.BUNDLELIST) is { } downloaded)
        {
            if (Wrap(downloaded) is { } list && IsReadable(list)) return list;
            EngineLog.LogWarning("Updater: the downloaded bundle list is damaged; the packaged list is used instead");
        }
        return GetApplicationBundleInfo();
    }

    /// <summary>The inflated packaged list, or null when nothing was read.</summary>
    public TWByteArray? GetApplicationBundleInfo()
    {
        var bytes = PatcherUtils.ReadAllByteFromStreamingAssets(PatcherConst.BUNDLELIST, out int read);
        return bytes == null || read == 0 ? null : Wrap(bytes);
    }

    /// <summary>The list inflated and wrapped, or null when the bytes do not inflate.</summary>
    public static TWByteArray? Wrap(byte[] deflated)
    {
        var payload = PatcherUtils.deflateDeCompressByte(deflated, 0, deflated.Length);
        return payload == null ? null : new TWByteArray(payload);
    }

    static bool IsReadable(TWByteArray list)
    {
        try
        {
            if (list.Capacity > 0) ReadBundleInfo(list);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException or InvalidOperationException)
        {
            return false;
        }
        finally
        {
            list.Position = 0;
        }
    }

    /// <summary>
    /// Lists the files of the new list that the old list does not hold with the same (non-zero) hash and
    /// whose marker does not already hold the new hash, in the new list's order. Returns how many, or -1
    /// when a list is malformed (logged; the lists keep what was appended).
    /// </summary>
    public int GetNeedUpdateInfo(TWByteArray newBundleInfoBytes, TWByteArray oldBundleInfoBytes, List<string> relativeUrls,
        List<string> saveFilePath, List<string> targetMd5, List<int> fileSizes, ref long needUpdateSize)
    {
        relativeUrls.Clear();
        saveFilePath.Clear();
        targetMd5.Clear();
        fileSizes.Clear();
        try
        {
            var old = oldBundleInfoBytes.BytesAvailable > 0 ? ReadBundleInfo(oldBundleInfoBytes) : new Dictionary<string, AssetInfoData>();
            int count = newBundleInfoBytes.ReadInt();
            if (count < 0) throw new InvalidDataException("negative record count in bundle list");
            for (int i = 0; i < count; i++)
            {
                var record = ReadRecord(newBundleInfoBytes);
                if (old.TryGetValue(record.name, out var had) && had.hash == record.hash && had.hash != PatcherConst.MANIFEST_HASH) continue;
                string? marker = PatcherUtils.GetPersistentDataPath(GetRealMeta(record.name));
                if (marker != null && File.Exists(marker) && File.ReadAllText(marker) == record.hash) continue;
                string savePath = PatcherUtils.GetPersistentDataPath(record.name)
                    ?? throw new InvalidDataException("bundle list names a file outside the content root: " + record.name);
                needUpdateSize += record.len;
                relativeUrls.Add(record.name);
                saveFilePath.Add(savePath);
                targetMd5.Add(record.hash);
                fileSizes.Add(record.len);
            }
            return relativeUrls.Count;
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            return -1;
        }
    }

    /// <summary>The downloaded copies of old records that the new list drops or changes.</summary>
    public int GetNeedDeleteInfo(TWByteArray newBundleInfoBytes, TWByteArray oldBundleInfoBytes, List<string> deleteFilePath)
    {
        deleteFilePath.Clear();
        try
        {
            var fresh = ReadBundleInfo(newBundleInfoBytes);
            if (oldBundleInfoBytes.BytesAvailable == 0) return 0;
            foreach (var old in ReadBundleInfo(oldBundleInfoBytes).Values)
            {
                if (fresh.TryGetValue(old.name, out var now) && now.hash == old.hash) continue;
                if (PatcherUtils.GetPersistentDataPath(old.name) is { } path) deleteFilePath.Add(path);
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
        return deleteFilePath.Count;
    }

    /// <summary>Old records dropped or changed go to deleteFile, new or changed records to addFile; returns addFile's count or -1.</summary>
    public int GetVersionDeltaInfo(TWByteArray newBundleInfoBytes, TWByteArray oldBundleInfoBytes, List<AssetInfoData> deleteFile, List<AssetInfoData> addFile)
    {
        try
        {
            var fresh = ReadBundleInfo(newBundleInfoBytes);
            var old = oldBundleInfoBytes.BytesAvailable > 0 ? ReadBundleInfo(oldBundleInfoBytes) : new Dictionary<string, AssetInfoData>();
            foreach (var o in old.Values)
                if (!fresh.TryGetValue(o.name, out var n) || n.hash != o.hash) deleteFile.Add(o);
            foreach (var n in fresh.Values)
                if (!old.TryGetValue(n.name, out var o) || o.hash != n.hash) addFile.Add(n);
            return addFile.Count;
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            return -1;
        }
    }

    /// <summary>
    /// Makes the list the local list: its whole content, deflated, through a temporary file and a rename.
    /// False (logged) when it could not be written; the old local list is then left as it was.
    /// </summary>
    public bool OverrideLocalBundleInfo(TWByteArray newBundleInfoBytes)
    {
        try
        {
            string path = PatcherUtils.GetPersistentDataPath(PatcherConst.BUNDLELIST) ?? throw new IOException("no content root on this platform");
            byte[] payload = newBundleInfoBytes.Buffer;
            byte[] deflated = PatcherUtils.deflateCompressByte(payload, 0, payload.Length) ?? throw new IOException("the list did not deflate");
            HostFiles.ReplaceFile(path, deflated);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            return false;
        }
    }

    /// <summary>Removes the downloaded "bundle", "script", "bundlelist.binary" and "audio", in that order; stops at the first failure.</summary>
    public void DeleteAllThingsInUpdateFolder()
    {
        try
        {
            foreach (string name in new[] { PatcherConst.BUNDLE, PatcherConst.SCRIPT, PatcherConst.BUNDLELIST, PatcherConst.AUDIO })
            {
                if (PatcherUtils.GetPersistentDataPath(name) is not { } path) continue;
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                else if (File.Exists(path)) File.Delete(path);
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
    }

    /// <summary>The marker of a listed name: the name without its last extension, plus ".meta" (a.b/c gives a.meta).</summary>
    public static string GetRealMeta(string assetname)
    {
        int dot = assetname.LastIndexOf('.');
        return (dot >= 0 ? assetname[..dot] : assetname) + "." + PatcherConst.META;
    }

    /// <summary>
    /// Reads a list from its current position into a map by name: a count, then that many records.
    /// A list shorter than its count, or a name given twice, throws.
    /// </summary>
    public static Dictionary<string, AssetInfoData> ReadBundleInfo(TWByteArray list)
    {
        var map = new Dictionary<string, AssetInfoData>(StringComparer.Ordinal);
        int count = list.ReadInt();
        if (count < 0) throw new InvalidDataException("negative record count in bundle list");
        for (int i = 0; i < count; i++)
        {
            var record = ReadRecord(list);
            if (!map.TryAdd(record.name, record)) throw new InvalidDataException("duplicate name in bundle list: " + record.name);
        }
        return map;
    }

    /// <summary>One record: name, length, hash.</summary>
    public static AssetInfoData ReadRecord(TWByteArray list)
    {
        var record = new AssetInfoData();
        record.name = list.ReadUTFString();
        record.len = list.ReadInt();
        record.hash = list.ReadUTFString();
        return record;
    }

    /// <summary>The inflated payload of a list of the records, in order (the packer deflates and signs it).</summary>
    public static byte[] WriteBundleInfo(IEnumerable<AssetInfoData> records)
    {
        var list = new TWByteArray();
        var all = records.ToList();
        list.WriteInt(all.Count);
        foreach (var r in all) list.WriteBytes(r.ToBytes());
        return list.Buffer;
    }
}
