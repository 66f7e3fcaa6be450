using System.Buffers.Binary;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Looks over an image file before it is decoded. The decoder allocates whatever size a header states
/// before it reads a pixel, and fills a file that ends early with invented pixels, so a file is refused
/// here when its size is past the maximum texture size or past what its bytes can hold, when it is
/// shorter than its header or cut before the end of its pixel data, or when it is no PNG, JPEG, BMP or
/// TGA file. Reads the bytes only and allocates nothing; any thread.
/// </summary>
internal static class ImageFileCheck
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Deflate spends at least two bits on a copy of 258 bytes, so no stream expands more than this.
    const long DeflateMaxRatio = 1032;

    /// <summary>Why the bytes must not reach the decoder, or null when they may.</summary>
    public static string? Refusal(ReadOnlySpan<byte> d, int maxSide)
    {
        if (d.Length >= 2 && d[0] == 0xFF && d[1] == 0xD8) return Jpeg(d, maxSide);
        if (d.StartsWith(PngSignature)) return Png(d, maxSide);
        if (d.StartsWith("BM"u8)) return Bmp(d, maxSide);
        // The decoder would also take GIF, PSD and HDR files, which are no texture formats.
        if (d.StartsWith("GIF8"u8) || d.StartsWith("8BPS"u8) || d.StartsWith("#?"u8)) return NotAnImage;
        return Tga(d, maxSide);
    }

    const string NotAnImage = "not a readable PNG, JPEG, BMP or TGA image (no such file header)";

    static string Unreadable(string kind, string why) => "not a readable " + kind + " image (" + why + ")";

    static string? SizeRefusal(string kind, long width, long height, int maxSide)
    {
        if (width <= 0 || height <= 0) return Unreadable(kind, $"its header states {width} x {height} pixels");
        if (width > maxSide || height > maxSide)
            return Unreadable(kind, $"{width} x {height} pixels is past the maximum texture size of {maxSide} a side");
        return null;
    }

    static string TooFewBytes(string kind, long width, long height, long needed, int have) =>
        Unreadable(kind, $"{width} x {height} pixels need at least {needed} bytes, the file has {have}");

    static string? Png(ReadOnlySpan<byte> d, int maxSide)
    {
        const string kind = "PNG";
        long width = 0, height = 0, bitsPerPixel = 0, compressed = 0;
        for (int at = PngSignature.Length; ; )
        {
            if (at + 8 > d.Length) return Unreadable(kind, "the file is cut short before its end chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
            var type = d.Slice(at + 4, 4);
            if (length > d.Length - at - 12L)
                return Unreadable(kind, $"a chunk of {length} bytes runs past the end of the {d.Length}-byte file");
            var body = d.Slice(at + 8, (int)length);
            if (at == PngSignature.Length)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return Unreadable(kind, "it does not start with its header chunk");
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitsPerPixel = PngBitsPerPixel(body[8], body[9]);
                if (bitsPerPixel == 0) return Unreadable(kind, $"unsupported depth of {body[8]} bits for colour type {body[9]}");
                if (SizeRefusal(kind, width, height, maxSide) is string refused) return refused;
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed += length;
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        long pixelBytes = (width * height * bitsPerPixel + 7) / 8;
        if (pixelBytes > DeflateMaxRatio * compressed)
            return Unreadable(kind, $"{width} x {height} pixels cannot come out of {compressed} bytes of compressed data");
        return null;
    }

    /// <summary>Bits a pixel of a colour type and sample depth; 0 for a pair the format does not have.</summary>
    static int PngBitsPerPixel(int depth, int colourType) => (colourType, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => depth,
        (3, 1 or 2 or 4 or 8) => depth,
        (2, 8 or 16) => 3 * depth,
        (4, 8 or 16) => 2 * depth,
        (6, 8 or 16) => 4 * depth,
        _ => 0,
    };

    static string? Bmp(ReadOnlySpan<byte> d, int maxSide)
    {
        const string kind = "BMP";
        if (d.Length < 18) return Unreadable(kind, $"the file is {d.Length} bytes, cut short inside its header");
        uint pixelOffset = BinaryPrimitives.ReadUInt32LittleEndian(d[10..]);
        uint infoSize = BinaryPrimitives.ReadUInt32LittleEndian(d[14..]);
        if (infoSize is not (12 or 40 or 56 or 108 or 124)) return Unreadable(kind, $"unknown header size {infoSize}");
        bool core = infoSize == 12;
        long headerEnd = 14 + infoSize;
        if (d.Length < headerEnd) return Unreadable(kind, $"the file is {d.Length} bytes, cut short inside its {headerEnd}-byte header");
        var info = d[18..];
        long width = core ? BinaryPrimitives.ReadUInt16LittleEndian(info) : BinaryPrimitives.ReadInt32LittleEndian(info);
        long height = core ? BinaryPrimitives.ReadUInt16LittleEndian(info[2..]) : BinaryPrimitives.ReadInt32LittleEndian(info[4..]);
        height = Math.Abs(height); // negative: rows stored top first
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(info[(core ? 6 : 10)..]);
        uint compression = core ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(info[12..]);
        if (bits is not (1 or 4 or 8 or 16 or 24 or 32)) return Unreadable(kind, $"unsupported depth of {bits} bits");
        if (SizeRefusal(kind, width, height, maxSide) is string refused) return refused;
        // Run-length and embedded files are refused by the decoder before it allocates; plain rows and
        // rows with colour masks are read straight from the bytes, so the file must hold all of them.
        if (compression is not (0 or 3)) return null;
        if (compression == 3 && infoSize == 40) headerEnd += 12; // the three colour masks follow the header
        long rowBytes = (width * bits + 31) / 32 * 4;
        long needed = Math.Max(pixelOffset, headerEnd) + rowBytes * height;
        return needed > d.Length ? TooFewBytes(kind, width, height, needed, d.Length) : null;
    }

    static string? Tga(ReadOnlySpan<byte> d, int maxSide)
    {
        const string kind = "TGA";
        const int headerSize = 18;
        if (d.Length < headerSize) return Unreadable("PNG, JPEG, BMP or TGA", $"the file is {d.Length} bytes, shorter than any image header");
        int idLength = d[0], mapType = d[1], imageType = d[2], mapBits = d[7], bits = d[16];
        int mapLength = BinaryPrimitives.ReadUInt16LittleEndian(d[5..]);
        int width = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]), height = BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
        bool mapped = mapType == 1;
        bool known = mapType switch
        {
            0 => imageType is 2 or 3 or 10 or 11 && bits is 8 or 15 or 16 or 24 or 32,
            1 => imageType is 1 or 9 && mapBits is 8 or 15 or 16 or 24 or 32 && bits is 8 or 16,
            _ => false,
        };
        if (!known || width == 0 || height == 0) return NotAnImage;
        if (SizeRefusal(kind, width, height, maxSide) is string refused) return refused;

        long at = headerSize + idLength + (mapped ? mapLength * ((mapBits + 7) / 8) : 0);
        if (at > d.Length) return Unreadable(kind, "the file is cut short before its pixel data");
        int pixelBytes = (bits + 7) / 8;
        long pixels = (long)width * height;
        if (imageType < 8)
        {
            long needed = at + pixels * pixelBytes;
            return needed > d.Length ? TooFewBytes(kind, width, height, needed, d.Length) : null;
        }
        // Run-length packets: a count byte, then one pixel repeated or that many pixels as they are.
        while (pixels > 0)
        {
            if (at >= d.Length) return Unreadable(kind, "the file is cut short inside its run-length pixel data");
            int packet = d[(int)at++];
            long count = Math.Min((packet & 0x7F) + 1, pixels);
            at += (packet & 0x80) != 0 ? pixelBytes : count * pixelBytes;
            if (at > d.Length) return Unreadable(kind, "the file is cut short inside its run-length pixel data");
            pixels -= count;
        }
        return null;
    }

    /// <summary>
    /// Walks a JPEG's segments and scans to its end marker. A segment running past the end must be
    /// caught here because the decoder never returns on one; a scan cut short would decode as gray.
    /// </summary>
    static string? Jpeg(ReadOnlySpan<byte> d, int maxSide)
    {
        const string kind = "JPEG";
        long width = 0, height = 0, units = 0, scanBytes = 0;
        int i = 2;
        while (true)
        {
            while (i < d.Length && d[i] == 0xFF) i++; // fill bytes before a marker
            if (i >= d.Length) return Unreadable(kind, "the file is cut short before its end marker");
            byte marker = d[i++];
            if (marker == 0xD9) break;                                         // end of image
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;   // markers without a length
            if (i + 2 > d.Length) return Unreadable(kind, "the file is cut short inside a segment");
            int length = (d[i] << 8) | d[i + 1];
            if (length < 2 || i + length > d.Length) return Unreadable(kind, "a segment runs past the end of the file");
            var body = d.Slice(i + 2, length - 2);
            if (IsFrameHeader(marker))
            {
                if (body.Length < 6 || body.Length < 6 + 3 * body[5]) return Unreadable(kind, "its frame header is too short");
                height = (body[1] << 8) | body[2];
                width = (body[3] << 8) | body[4];
                if (SizeRefusal(kind, width, height, maxSide) is string refused) return refused;
                int hMax = 1, vMax = 1;
                for (int c = 0; c < body[5]; c++)
                {
                    byte sampling = body[6 + 3 * c + 1];
                    hMax = Math.Max(hMax, Math.Clamp(sampling >> 4, 1, 4));
                    vMax = Math.Max(vMax, Math.Clamp(sampling & 15, 1, 4));
                }
                units = DivideUp(width, 8 * hMax) * DivideUp(height, 8 * vMax);
            }
            i += length;
            if (marker != 0xDA) continue;
            int start = i;
            i = ScanEnd(d, i);
            if (i >= d.Length) return Unreadable(kind, "the file is cut short inside its scan data");
            scanBytes += i - start;
        }
        if (units == 0) return Unreadable(kind, "it has no frame header");
        // Every 8 x 8 unit of the frame takes at least one coded bit in some scan.
        if (scanBytes * 8 < units) return Unreadable(kind, $"{width} x {height} pixels cannot come out of {scanBytes} bytes of scan data");
        return null;
    }

    static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    /// <summary>Where the entropy-coded data from <paramref name="i"/> ends: the 0xFF of the next marker, or the end of the bytes.</summary>
    static int ScanEnd(ReadOnlySpan<byte> d, int i)
    {
        while (true)
        {
            int ff = d[i..].IndexOf((byte)0xFF);
            if (ff < 0) return d.Length;
            i += ff;
            if (i + 1 >= d.Length) return d.Length;
            byte next = d[i + 1];
            if (next == 0x00 || next is >= 0xD0 and <= 0xD7) i += 2; // a stuffed 0xFF or a restart marker
            else if (next == 0xFF) i++;                               // fill before a marker
            else return i;
        }
    }

    static long DivideUp(long a, long b) => (a + b - 1) / b;
}
