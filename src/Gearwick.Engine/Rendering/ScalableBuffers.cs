namespace Gearwick.Engine.Rendering;

/// <summary>
/// Dynamic resolution: cameras that draw to the screen draw their image at these fractions of its
/// width and height (on top of the quality level's render scale), and the image is stretched to the
/// screen. Factors are kept within 0.1 .. 1. Main thread only.
/// </summary>
public static class ScalableBuffers
{
    public static float WidthScaleFactor { get; private set; } = 1f;
    public static float HeightScaleFactor { get; private set; } = 1f;

    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        WidthScaleFactor = Clamp(widthScale);
        HeightScaleFactor = Clamp(heightScale);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0.1f, 1f) : 1f;
}
