using System.Numerics;

namespace Gearwick.Engine.UI;

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

/// <summary>
/// Sets its canvas's scale factor from the screen size each frame. Scale with screen size: the
/// reference resolution is scaled to the screen; matching width (0) or height (1), or a mix between them
/// on a logarithmic scale; Expand keeps the whole reference area visible, Shrink fills the screen with it.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution = new(800, 600);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The scale factor of the constant pixel size mode.</summary>
    public float ScaleFactor = 1f;

    public float ReferencePixelsPerUnit = 100f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float wx = screenWidth / reference.X, hy = screenHeight / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wx, hy),
            ScreenMatchMode.Shrink => MathF.Max(wx, hy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wx), MathF.Log2(hy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
