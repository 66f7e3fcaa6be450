namespace Gearwick.Engine.Rendering;

/// <summary>
/// A 2D image held in memory as RGBA bytes, row 0 at the bottom (texture coordinate v = 0). Changes
/// made with the pixel setters reach the graphics device after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] _pixels;
    int _width, _height;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, string? name = null)
        : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        _width = width;
        _height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new byte[width * height * 4];
        if (format == TextureFormat.RGB24) for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; }
    public bool MipChain { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the device uploads again when it differs from what it holds.</summary>
    internal int PixelVersion { get; private set; }

    /// <summary>The pixel bytes, RGBA, bottom row first. Treat as read-only; use the setters to change pixels.</summary>
    internal ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        Write((y * _width + x) * 4, c);
    }

    /// <summary>All pixels, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[_width * _height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _width * _height) throw new ArgumentException("pixel count does not match the texture size", nameof(colors));
        for (int p = 0; p < colors.Length; p++) Write(p * 4, colors[p]);
    }

    /// <summary>A copy of the RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    /// <summary>Replaces the pixels with RGBA bytes, bottom row first.</summary>
    public void LoadRawTextureData(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != _pixels.Length) throw new ArgumentException("byte count does not match the texture size", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, _pixels, 0, rgba.Length);
        KeepOpaqueIfRgb();
    }

    /// <summary>Resizes the texture; the pixels become transparent black (opaque for RGB24).</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        KeepOpaqueIfRgb();
        return true;
    }

    /// <summary>Sends the pixel changes to the graphics device.</summary>
    public void Apply() => PixelVersion++;

    /// <summary>
    /// Copies a rectangle of the active render target (or the screen when none is active) into this
    /// texture at (destX, destY). Coordinates have their origin at the bottom-left.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int w = (int)source.Width, h = (int)source.Height;
        if (w <= 0 || h <= 0) return;
        var rgba = Graphics.Device.ReadPixels(RenderTexture.Active, (int)source.X, (int)source.Y, w, h);
        for (int y = 0; y < h; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= (uint)_height) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x;
                if ((uint)tx >= (uint)_width) continue;
                Buffer.BlockCopy(rgba, (y * w + x) * 4, _pixels, (ty * _width + tx) * 4, 4);
            }
        }
        ByteBufferPool.Shared.Return(rgba);
        KeepOpaqueIfRgb();
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, FlipRows(_pixels, _width, _height));

    /// <summary>
    /// Replaces size and pixels with a decoded PNG, JPEG, BMP or TGA file. False (texture unchanged)
    /// when the bytes are not a readable image.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var topFirst, out _)) return false;
        _width = w;
        _height = h;
        _pixels = FlipRows(topFirst, w, h);
        KeepOpaqueIfRgb();
        Apply();
        return true;
    }

    /// <summary>A texture decoded from a PNG, JPEG, BMP or TGA file, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture2D? FromImage(byte[] data, string? name, out string? error)
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var topFirst, out error)) return null;
        var texture = new Texture2D(w, h, TextureFormat.RGBA32, false, name);
        texture._pixels = FlipRows(topFirst, w, h);
        return texture;
    }

    /// <summary>Swaps the order of pixel rows (bottom-first to top-first and back).</summary>
    internal static byte[] FlipRows(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var result = new byte[rgba.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            rgba.Slice(y * stride, stride).CopyTo(result.AsSpan((height - 1 - y) * stride, stride));
        return result;
    }

    void Write(int i, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : a;
    }

    void KeepOpaqueIfRgb()
    {
        if (Format != TextureFormat.RGB24) return;
        for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
    }
}
