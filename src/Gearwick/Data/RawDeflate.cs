using System.IO.Compression;

namespace Gearwick.Data;

/// <summary>Raw deflate (no zlib or gzip header, no checksum) at the fastest level.</summary>
public static class RawDeflate
{
    const int PieceSize = 1024;

    public static byte[] Compress(byte[] bytes, int offset, int length)
    {
        using var output = new MemoryStream();
        using (var encoder = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            encoder.Write(bytes, offset, length);
        return output.ToArray();
    }

    /// <summary>Inflates any raw deflate stream; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static byte[] Decompress(byte[] bytes, int offset, int length)
    {
        using var input = new MemoryStream(bytes, offset, length, writable: false);
        using var decoder = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var piece = new byte[PieceSize];
        int read;
        while ((read = decoder.Read(piece, 0, piece.Length)) > 0)
            output.Write(piece, 0, read);
        return output.ToArray();
    }
}
