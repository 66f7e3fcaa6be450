using System.Buffers.Binary;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>
/// Image files whose header claims more than the file holds, or that are cut short, are refused before
/// the decoder sees them: with the reason in the error, at a cost in memory of the file's order rather
/// than of the claimed size. The files are hand-written or made from the fixture writer's good ones.
/// </summary>
public sealed class ImageRefusalTests : IClassFixture<ImageDecodingTests.Fixtures>
{
    readonly ImageDecodingTests.Fixtures _fixtures;

    public ImageRefusalTests(ImageDecodingTests.Fixtures fixtures) => _fixtures = fixtures;

    byte[] Good(string file) => File.ReadAllBytes(Path.Combine(_fixtures.Dir, "content", "art", file));

    /// <summary>A TGA header (no id, no colour map) followed by the given bytes.</summary>
    static byte[] Tga(int type, int width, int height, int bits, params byte[] rest)
    {
        var b = new byte[18 + rest.Length];
        b[2] = (byte)type;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), (ushort)height);
        b[16] = (byte)bits;
        rest.CopyTo(b, 18);
        return b;
    }

    /// <summary>A 24-bit BMP's two headers stating a size, followed by the given bytes.</summary>
    static byte[] Bmp(int width, int height, params byte[] rest)
    {
        var b = new byte[54 + rest.Length];
        "BM"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), height);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(26), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(28), 24);
        rest.CopyTo(b, 54);
        return b;
    }

    /// <summary>A copy of a PNG whose header chunk states another size (its checksum is left stale; the decoder does not check it).</summary>
    byte[] PngSized(uint width, uint height)
    {
        var b = Good("interlaced.png");
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>The signature and header chunk of a real PNG, then a data chunk declaring 1 GiB with eight bytes of it present: 49 bytes.</summary>
    byte[] PngWithHugeDataChunk()
    {
        var b = new byte[49];
        Good("interlaced.png").AsSpan(0, 33).CopyTo(b);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(33), 1u << 30);
        "IDAT"u8.CopyTo(b.AsSpan(37));
        return b;
    }

    /// <summary>A copy of the baseline JPEG whose frame header states another size.</summary>
    byte[] JpegSized(int width, int height)
    {
        var b = Good("baseline.jpg");
        int sof = Marker(b, 0xC0);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(sof + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(sof + 7), (ushort)width);
        return b;
    }

    /// <summary>The baseline JPEG cut ten bytes into its scan data.</summary>
    byte[] JpegCutInScan()
    {
        var b = Good("baseline.jpg");
        int sos = Marker(b, 0xDA);
        int scanStart = sos + 2 + BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(sos + 2));
        return b[..(scanStart + 10)];
    }

    static int Marker(byte[] b, byte marker)
    {
        for (int i = 2; i + 1 < b.Length; i++)
            if (b[i] == 0xFF && b[i + 1] == marker) return i;
        throw new InvalidOperationException("no marker " + marker.ToString("X2"));
    }

    byte[] Case(string name) => name switch
    {
        "run-length TGA of 39134 x 20083 in 20 bytes" => Tga(10, 39134, 20083, 32, 0xFF, 0),
        "run-length TGA of 16000 x 16000 in 23 bytes" => Tga(10, 16000, 16000, 32, 0xFF, 1, 2, 3, 4),
        "TGA cut to 17 bytes" => Good("rgba32.tga")[..17],
        "TGA cut inside its pixels" => Good("rgba32.tga")[..40],
        "BMP cut inside its headers" => Good("rgb24.bmp")[..30],
        "BMP of 16000 x 16000 with one row" => Bmp(16000, 16000, new byte[48000]),
        "PNG with a 1 GiB data chunk in 49 bytes" => PngWithHugeDataChunk(),
        "PNG of 16384 x 16384 from a few hundred bytes" => PngSized(16384, 16384),
        "PNG of 20000 x 9" => PngSized(20000, 9),
        "PNG cut before its end chunk" => Good("interlaced.png")[..^12],
        "JPEG cut inside its scan data" => JpegCutInScan(),
        "JPEG of 16384 x 16384 from a small scan" => JpegSized(16384, 16384),
        "JPEG of 16 x 16385" => JpegSized(16, 16385),
        "GIF" => "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("run-length TGA of 39134 x 20083 in 20 bytes", "TGA image (39134 x 20083 pixels is past the maximum texture size of 16384")]
    [InlineData("run-length TGA of 16000 x 16000 in 23 bytes", "TGA image (the file is cut short inside its run-length pixel data")]
    [InlineData("TGA cut to 17 bytes", "the file is 17 bytes, shorter than any image header")]
    [InlineData("TGA cut inside its pixels", "TGA image (4 x 3 pixels need at least 66 bytes, the file has 40")]
    [InlineData("BMP cut inside its headers", "BMP image (the file is 30 bytes, cut short inside its 54-byte header")]
    [InlineData("BMP of 16000 x 16000 with one row", "BMP image (16000 x 16000 pixels need at least 768000054 bytes")]
    [InlineData("PNG with a 1 GiB data chunk in 49 bytes", "PNG image (a chunk of 1073741824 bytes runs past the end of the 49-byte file")]
    [InlineData("PNG of 16384 x 16384 from a few hundred bytes", "PNG image (16384 x 16384 pixels cannot come out of")]
    [InlineData("PNG of 20000 x 9", "PNG image (20000 x 9 pixels is past the maximum texture size")]
    [InlineData("PNG cut before its end chunk", "PNG image (the file is cut short before its end chunk")]
    [InlineData("JPEG cut inside its scan data", "JPEG image (the file is cut short inside its scan data")]
    [InlineData("JPEG of 16384 x 16384 from a small scan", "JPEG image (16384 x 16384 pixels cannot come out of")]
    [InlineData("JPEG of 16 x 16385", "JPEG image (16 x 16385 pixels is past the maximum texture size")]
    [InlineData("GIF", "not a readable PNG, JPEG, BMP or TGA image (no such file header")]
    public void A_file_claiming_more_than_it_holds_is_refused_cheaply_with_the_reason(string name, string reason)
    {
        byte[] bytes = Case(name);
        string? error = null;
        bool decoded = true;
        var (managed, peakRise) = AllocationProbe.Measure(() => decoded = ImageCodec.TryDecode(bytes, out _, out _, out _, out error));
        Assert.True(managed < 16 * bytes.Length + 4096, $"{managed} managed bytes allocated for a {bytes.Length}-byte file");
        Assert.True(peakRise < 32 << 20, $"peak resident memory rose by {peakRise >> 20} MiB for a {bytes.Length}-byte file");
        Assert.False(decoded);
        Assert.Contains(reason, error);

        // As content, the texture fails to load with the usual line naming the asset and the reason.
        var errors = new List<string>();
        LogHandler h = (msg, _, t) => { if (t == LogType.Error) errors.Add(msg); };
        EngineLog.MessageLogged += h;
        try { Assert.Null(AssetDecoders.Decode(new AssetSource("art/bad.img", AssetTypeTag.Texture, bytes, "", new NamedAssets()))); }
        finally { EngineLog.MessageLogged -= h; }
        Assert.Contains(errors, e => e.Contains("art/bad.img (texture) could not be decoded: ") && e.Contains(reason));
    }
}
