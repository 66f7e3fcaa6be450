using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Widens its camera's vertical field of view on screens narrower than 16:10, so that they see as much
/// across as a 16:10 screen; wider screens get <see cref="HeightBaseFov"/>. Runs when enabled; main thread only.
/// </summary>
public sealed class CameraAdapter : Behaviour
{
    public const float BASE_LINE_ASPECT = 1.6f;
    const float Deg2Rad = 0.017453292f;
    const float Rad2Deg = 57.29578f;

    public Camera? camera;
    public float HeightBaseFov = 31f;
    public float WidthBaseFov = 35f;
    public float lastAspect;

    protected override void OnEnabled() => ResetFov();

    public void ResetFov()
    {
        camera ??= GetComponent<Camera>();
        if (camera is null) return;
        camera.FieldOfView = FieldOfViewFor(camera.Aspect, WidthBaseFov, HeightBaseFov);
    }

    /// <summary>The vertical field of view for a screen aspect (width / height).</summary>
    public static float FieldOfViewFor(float aspect, float widthBaseFov, float heightBaseFov)
    {
        if (aspect > BASE_LINE_ASPECT) return heightBaseFov;
        return 2f * MathF.Atan(BASE_LINE_ASPECT / aspect * MathF.Tan(widthBaseFov * 0.5f * Deg2Rad)) * Rad2Deg;
    }
}
