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
        var buffer = new byte[Math.Clamp(entry.Length, 0, FirstBuffer)];
        int count = 0;
        using (var stream = entry.Open())
        {
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (!HasMore(stream, ref buffer, ref count)) break;
                    continue;
                }
                int n = stream.Read(buffer, count, buffer.Length - count);
                if (n <= 0) break;
                count += n;
            }
        }
        Check(entry, buffer.AsSpan(0, count));
        if (count != buffer.Length) Array.Resize(ref buffer, count);
        return buffer;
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

    /// <summary>One more byte from a full buffer: grows the buffer when the stream has more.</summary>
    static bool HasMore(Stream stream, ref byte[] buffer, ref int count)
    {
        int next = stream.ReadByte();
        if (next < 0) return false;
        if (buffer.Length == Array.MaxLength) throw new InvalidDataException("entry is larger than an array can hold");
        Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 16), Array.MaxLength));
        buffer[count++] = (byte)next;
        return true;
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
