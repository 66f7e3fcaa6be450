/*
 * Converts between PNG bytes and tightly packed RGBA rows. Encode writes a header, one compressed
 * data chunk and an end chunk, each through WriteChunk, which adds the length and checksum. Decode
 * walks the chunks, joins the compressed pieces, inflates them, then handles each row in turn:
 * Unfilter restores its bytes using the row above, and ExpandLine converts them to RGBA. TryDecode
 * wraps Decode and turns the exceptions expected from malformed data into an error text.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Reads and writes PNG images without a graphics device. Reads 8-bit grey, grey+alpha, RGB, RGBA and
/// palette images (1, 2, 4, 8 bits, with transparency), 16-bit channels reduced to 8 bits, not
/// interlaced. Pixels are RGBA bytes, top row first (the file's order).
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopFirst)
    {
        if (rgbaTopFirst.Length != width * height * 4) throw new ArgumentException("pixel bytes do not match the size");
        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // The ZLibStream must be disposed before raw is read, since disposal writes the last
        // compressed bytes and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgbaTopFirst.Slice(y * stride, stride));
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// Null data is treated as empty and fails on the signature. On failure the pixel array is
    /// empty, but width and height may already hold the header's values, so check the result first.
    /// </summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out byte[] rgbaTopFirst, out string? error)
    {
        width = height = 0;
        rgbaTopFirst = Array.Empty<byte>();
        try
        {
            rgbaTopFirst = Decode(data ?? Array.Empty<byte>(), out width, out height);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "not a readable PNG image: " + e.Message;
            return false;
        }
    }

    static byte[] Decode(byte[] data, out int width, out int height)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("missing PNG signature");
        int pos = 8, bitDepth = 0, colorType = 0;
        width = height = 0;
        byte[]? palette = null, transparency = null;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence 12 bytes
        // beyond the body. Types not listed in the switch are skipped.
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("truncated chunk " + type);
            var body = data.AsSpan(pos + 8, length);
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not read");
                    // The product is taken as long so it can't overflow. The limit is 67,108,864
                    // pixels, so 8192 × 8192 just passes, and the RGBA output stays within
                    // 268,435,456 bytes.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException("bad image size");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                // Image data may be split at arbitrary points, so the pieces are joined and
                // inflated as one stream.
                case "IDAT": compressed.Write(body); break;
                // Moves past the end to stop the loop, so bytes after the end chunk are ignored.
                case "IEND": pos = data.Length; break;
            }
        }
        if (width == 0) throw new InvalidDataException("missing header");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unknown colour type " + colorType) };
        // Depths below 8 are allowed only for grey and palette images, which have one channel;
        // Sample relies on this.
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (bitDepth < 8 && colorType is not (0 or 3)) || (bitDepth == 16 && colorType == 3))
            throw new InvalidDataException("unsupported bit depth " + bitDepth);
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette image without a palette");

        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes. For
        // filtering, bpp is the distance in bytes to the pixel on the left, at least 1 when pixels
        // are packed.
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // 0 means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // are swapped after each row, so the restored bytes become the next row's reference.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            Array.Copy(raw, at + 1, line, 0, stride);
            Unfilter(raw[at], line, previous, bpp);
            ExpandLine(line, rgba.AsSpan(y * width * 4, width * 4), width, colorType, bitDepth, palette, transparency);
            (previous, line) = (line, previous);
        }
        return rgba;
    }

    /// <summary>
    /// Works in place from left to right, so line[i - bpp] is already restored when it is needed.
    /// Sums wrap to a byte: 200 + 100 gives 44.
    /// </summary>
    static void Unfilter(byte filter, byte[] line, byte[] prior, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0, up = prior[i], upLeft = i >= bpp ? prior[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + (left + up) / 2),
                4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException("unknown filter " + filter),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c, with ties going to a,
    /// then b. For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void ExpandLine(byte[] line, Span<byte> dst, int width, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        for (int x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0:
                {
                    int v = Sample(line, x, depth, 0, 1);
                    r = g = b = ScaleTo8(v, depth);
                    // Compares the raw sample, before scaling, because the transparent grey is
                    // stored at the image's own depth: two bytes at 16 bits, otherwise the low
                    // byte.
                    if (trns is { Length: >= 2 } && v == (depth == 16 ? trns[0] << 8 | trns[1] : trns[1])) a = 0;
                    break;
                }
                case 3:
                {
                    int index = Sample(line, x, depth, 0, 1);
                    // Tests the position of the entry's blue byte, so a partly present last entry
                    // is refused too.
                    if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                    r = palette[index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2];
                    // The transparency table may be shorter than the palette; entries beyond it
                    // stay opaque.
                    if (trns != null && index < trns.Length) a = trns[index];
                    break;
                }
                default:
                {
                    int channels = colorType switch { 2 => 3, 4 => 2, _ => 4 };
                    byte C(int c) => ScaleTo8(Sample(line, x, depth, c, channels), depth);
                    if (colorType == 4) { r = g = b = C(0); a = C(1); }
                    else { r = C(0); g = C(1); b = C(2); if (colorType == 6) a = C(3); }
                    break;
                }
            }
            dst[x * 4] = r; dst[x * 4 + 1] = g; dst[x * 4 + 2] = b; dst[x * 4 + 3] = a;
        }
    }

    static int Sample(byte[] line, int x, int depth, int channel, int channels)
    {
        if (depth == 8) return line[x * channels + channel];
        if (depth == 16) { int i = (x * channels + channel) * 2; return line[i] << 8 | line[i + 1]; }
        // Packed samples fill each byte from the high bits. At depth 2, x = 1 starts at bit 2, so
        // the shift is 8 - 2 - 2 = 4 and the mask is 3. The channel is not needed, as such images
        // have only one.
        int bit = x * depth;
        return (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Small depths are stretched over the full range, so the 2-bit value 2 gives 2 * 255 / 3 =
    /// 170. At 16 bits only the high byte is kept.
    /// </summary>
    static byte ScaleTo8(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length. It starts with all bits set, runs
        // on from one array to the next, and is inverted once at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    /// <summary>
    /// Returns the running value without the final inversion, so calls can be chained over several
    /// arrays.
    /// </summary>
    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through eight steps of the bit-reversed CRC-32
    /// polynomial, which lets Crc handle a byte with one lookup.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
