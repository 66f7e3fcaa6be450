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
        // With nothing written the encoder writes nothing either; a stream of no bytes is one empty final block.
        return output.Length == 0 ? [0x03, 0x00] : output.ToArray();
    }

    /// <summary>
    /// Inflates a whole raw deflate stream; throws <see cref="InvalidDataException"/> on bad data and on a
    /// stream that ends before its final block (a file cut short would otherwise read as shorter data).
    /// </summary>
    public static byte[] Decompress(byte[] bytes, int offset, int length)
    {
        using var input = new EndWatch(new MemoryStream(bytes, offset, length, writable: false));
        using var decoder = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var piece = new byte[PieceSize];
        int read;
        while ((read = decoder.Read(piece, 0, piece.Length)) > 0)
            output.Write(piece, 0, read);
        // The decoder stops asking for input once the final block is done; asking at the end means it was cut.
        if (input.AskedPastEnd)
            throw new InvalidDataException($"the deflate stream ends before its final block ({length} bytes read, {output.Length} inflated)");
        return output.ToArray();
    }

    /// <summary>A read-only stream that notes when a reader asked for bytes after the last one.</summary>
    sealed class EndWatch(Stream inner) : Stream
    {
        public bool AskedPastEnd { get; private set; }

        public override int Read(byte[] buffer, int offset, int count) => Note(inner.Read(buffer, offset, count), count);

        public override int Read(Span<byte> buffer) => Note(inner.Read(buffer), buffer.Length);

        int Note(int read, int asked)
        {
            if (read == 0 && asked > 0) AskedPastEnd = true;
            return read;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
