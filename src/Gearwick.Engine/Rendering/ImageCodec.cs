using StbImageSharp;
using StbImageWriteSharp;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Reads image files (PNG of every colour type, bit depth and interlacing; baseline and progressive
/// JPEG; BMP; TGA) and writes PNG, without a graphics device, through the stb image ports. Pixels are
/// RGBA bytes, top row first (the files' order); 16-bit channels come as 8 bits. Stateless: any
/// thread may call it.
/// </summary>
public static class ImageCodec
{
    // PNG, JPEG, BMP and TGA are what the packer stores as textures; the decoder also reads GIF, PSD
    // and HDR, which content never holds.
    /// <summary>Decodes an image file; false with the reason in <paramref name="error"/> when it cannot.</summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out byte[] rgbaTopFirst, out string? error)
    {
        width = height = 0;
        rgbaTopFirst = [];
        if (data is not { Length: > 0 })
        {
            error = "no image bytes";
            return false;
        }
        if (!JpegHeaderIsWhole(data))
        {
            error = "not a readable JPEG image (its header is cut short)";
            return false;
        }
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "the image has no pixels";
                return false;
            }
            (width, height, rgbaTopFirst) = (image.Width, image.Height, image.Data);
            error = null;
            return true;
        }
        // The decoder reports a broken or unknown file with a plain exception carrying its reason.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "not a readable PNG, JPEG, BMP or TGA image (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// False for a JPEG whose segments before the first scan run past the end of the bytes (a file cut
    /// short). The decoder never returns on such a file, so it must not see one. Other bytes pass.
    /// </summary>
    internal static bool JpegHeaderIsWhole(ReadOnlySpan<byte> d)
    {
        if (d.Length < 2 || d[0] != 0xFF || d[1] != 0xD8) return true;
        int i = 2;
        while (true)
        {
            while (i < d.Length && d[i] == 0xFF) i++; // fill bytes before a marker
            if (i >= d.Length) return false;
            byte marker = d[i++];
            if (marker == 0xD9) return false;                                  // end of image before any scan
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;   // markers without a length
            if (i + 2 > d.Length) return false;
            int length = (d[i] << 8) | d[i + 1];
            if (length < 2 || i + length > d.Length) return false;
            if (marker == 0xDA) return true;                                   // start of scan: the header is whole
            i += length;
        }
    }

    /// <summary>An RGBA PNG file of the pixels, top row first.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgbaTopFirst)
    {
        ArgumentNullException.ThrowIfNull(rgbaTopFirst);
        if (width <= 0 || height <= 0 || rgbaTopFirst.Length != width * height * 4)
            throw new ArgumentException("pixel bytes do not match the size");
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgbaTopFirst, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
