using Gearwick.Engine.Rendering;

namespace Gearwick.App.Tests;

/// <summary>
/// A window run's screenshot, decoded once: its pixels by screen point with the origin at the
/// bottom-left, as the game's probes and clicks give them. Test threads only.
/// </summary>
public sealed class Screenshot
{
    readonly byte[] _rgba;

    Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Decodes a PNG the program wrote; a file that does not decode fails the test.</summary>
    public static Screenshot Load(string png)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var rgba, out var error), error);
        return new Screenshot(w, h, rgba);
    }

    /// <summary>The pixel at a screen point (origin bottom-left).</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = ((Height - 1 - y) * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public (byte R, byte G, byte B) At((int X, int Y) p) => At(p.X, p.Y);

    /// <summary>The pixels passing a test in the rectangle x0 ≤ x &lt; x1, y0 ≤ y &lt; y1 (origin bottom-left).</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (At(x, y) is var (r, g, b) && test(r, g, b)) n++;
        return n;
    }
}
