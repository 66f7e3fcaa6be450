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
    /// <summary>
    /// Images wider or taller than this many pixels are refused before they are decoded (16384 is what
    /// the graphics path can hold).
    /// </summary>
    public static int MaxTextureSize
    {
        get => _maxTextureSize;
        set => _maxTextureSize = Math.Max(1, value);
    }

    static int _maxTextureSize = 16384;

    // PNG, JPEG, BMP and TGA are what the packer stores as textures. Sizes and lengths are checked
    // before the decoder runs, which believes a header's size and invents the pixels of a cut file.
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
        if (ImageFileCheck.Refusal(data, MaxTextureSize) is string refused)
        {
            error = refused;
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
