using System.IO.Compression;
using System.IO.Hashing;

namespace Gearwick.Data;

/// <summary>
/// Whole-entry reads of ZIP archives that trust only the bytes the entry stream really gives: the
/// buffer grows with the data (a directory that declares a huge entry allocates nothing for it), the
/// stream is read to its end, and the entry's declared length and CRC-32 are checked against what
/// arrived. A damaged entry throws <see cref="InvalidDataException"/>. Used by the ZIP helpers of the
/// resource layer and the updater's packaged reads; any thread, one archive per thread at a time.
/// </summary>
public static class ZipEntryReads
{
    /// <summary>First buffer for an entry: small, then doubled as the data keeps coming.</summary>
    const int FirstBuffer = 4096;

    /// <summary>The entry's content, checked; throws <see cref="InvalidDataException"/> when it is damaged.</summary>
    public static byte[] ReadWhole(ZipArchiveEntry entry)
    {
        var content = new MemoryStream((int)Math.Clamp(entry.Length, 0, FirstBuffer));
        using (var stream = entry.Open()) stream.CopyTo(content);
        Check(entry, content.GetBuffer().AsSpan(0, (int)content.Length));
        // A buffer filled exactly (the usual case: the first buffer held the declared length) is handed out as it is.
        return content.Length == content.Capacity ? content.GetBuffer() : content.ToArray();
    }

    /// <summary>
    /// Reads the entry into the start of the caller's buffer and returns its length; an entry that
    /// turns out longer than the buffer, or damaged, throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static int ReadInto(ZipArchiveEntry entry, byte[] buffer)
    {
        int count = 0;
        using (var stream = entry.Open())
        {
            int n;
            while (count < buffer.Length && (n = stream.Read(buffer, count, buffer.Length - count)) > 0) count += n;
            Span<byte> probe = stackalloc byte[1];
            if (count == buffer.Length && stream.Read(probe) > 0)
                throw new InvalidDataException($"entry {entry.FullName} is longer than the buffer of {buffer.Length} bytes");
        }
        Check(entry, buffer.AsSpan(0, count));
        return count;
    }

    static void Check(ZipArchiveEntry entry, ReadOnlySpan<byte> content)
    {
        if (content.Length != entry.Length)
            throw new InvalidDataException($"entry {entry.FullName} declares {entry.Length} bytes but holds {content.Length}");
        uint actual = Crc32.HashToUInt32(content);
        if (actual != entry.Crc32)
            throw new InvalidDataException($"entry {entry.FullName} fails its CRC check ({actual:x8} against {entry.Crc32:x8})");
    }
}
