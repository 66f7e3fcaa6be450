namespace Gearwick.Engine.Rendering;

/// <summary>Pixel layouts of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>The device's usual colour format (8 bits a channel here).</summary>
    Default,
    ARGB32,
    /// <summary>Packed float colour; backed by a half-float target where the device renders to floats.</summary>
    RGB111110Float,
    ARGBHalf,
    DefaultHDR,
}

/// <summary>Colour space of a render target.</summary>
public enum RenderTextureReadWrite { Default, Linear, sRGB }

/// <summary>Pixel layouts of CPU-side textures. Every layout is stored as RGBA bytes; RGB24 keeps alpha at 255.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24 }

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }
