using TW3;

/// <summary>Reads the bundle lists: the local one (downloaded copy first) and the packaged one.</summary>
public class TWUpdaterRefector
{
    /// <summary>The inflated local list, or null when neither copy exists or it does not inflate.</summary>
    public TWByteArray? GetLocalBundleInfo()
    {
        var bytes = PatcherUtils.ReadAllBytesAssets(PatcherConst.BUNDLELIST);
        return bytes == null ? null : Wrap(bytes);
    }

    /// <summary>The inflated packaged list, or null when nothing was read.</summary>
    public TWByteArray? GetApplicationBundleInfo()
    {
        var bytes = PatcherUtils.ReadAllByteFromStreamingAssets(PatcherConst.BUNDLELIST, out int read);
        return bytes == null || read == 0 ? null : Wrap(bytes);
    }

    static TWByteArray? Wrap(byte[] deflated)
    {
        var payload = PatcherUtils.deflateDeCompressByte(deflated, 0, deflated.Length);
        return payload == null ? null : new TWByteArray(payload);
    }

    /// <summary>
    /// Reads a list from its current position into a map by name: a count, then that many records.
    /// A list shorter than its count, or a name given twice, throws.
    /// </summary>
    public static Dictionary<string, AssetInfoData> ReadBundleInfo(TWByteArray list)
    {
        var map = new Dictionary<string, AssetInfoData>(StringComparer.Ordinal);
        int count = list.ReadInt();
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
}
