namespace TW3;

/// <summary>A file record of the bundle list: name, length and content hash.</summary>
public class AssetInfoData
{
    public const byte ASSETBUNDLE = 1;
    public const byte BLANK = 2;

    public byte type;
    public string name = "";
    public int len;
    public string hash = "";
    public string path = "";

    public override string ToString() => name + "," + len.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + hash;

    /// <summary>One record of the bundle list: name as text, length as int32, hash as text.</summary>
    public byte[] ToBytes()
    {
        var bytes = new TWByteArray();
        bytes.WriteUTF(name);
        bytes.WriteInt(len);
        bytes.WriteUTF(hash);
        return bytes.Buffer;
    }
}
