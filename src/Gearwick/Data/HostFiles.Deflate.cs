namespace Gearwick.Data;

public static partial class HostFiles
{
    const string LogModule = "FileUtils";

    /// <summary>The raw deflate stream of the slice, or null (logged) on failure.</summary>
    public static byte[]? deflateCompressByte(byte[] bytes, int offset, int length) =>
        Guarded(() => RawDeflate.Compress(bytes, offset, length));

    /// <summary>The inflated content of the slice, or null (logged) when it is not a deflate stream.</summary>
    public static byte[]? deflateDeCompressByte(byte[] bytes, int offset, int length) =>
        Guarded(() => RawDeflate.Decompress(bytes, offset, length));

    /// <summary>Null when the slice does not lie inside the bytes; otherwise compresses or inflates it.</summary>
    public static byte[]? deflateCompress(bool compress, byte[]? bytes, int offset, int length)
    {
        if (bytes == null || offset < 0 || offset >= bytes.Length || (long)offset + length > bytes.Length)
            return null;
        return compress ? deflateCompressByte(bytes, offset, length) : deflateDeCompressByte(bytes, offset, length);
    }

    // Both directions report with the same line.
    static byte[]? Guarded(Func<byte[]> work)
    {
        try
        {
            return work();
        }
        catch (Exception ex)
        {
            GameLog.Error(LogModule, "DelateCompressByte failed, ex: " + ex.Message);
            return null;
        }
    }
}
