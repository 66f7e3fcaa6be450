namespace Gearwick.Engine.Rendering;

/// <summary>
/// How many samples per pixel a camera's scene is drawn with: the quality level's count when the camera
/// allows it and the device has multisampled targets (the scene then goes into such a target, resolved
/// each frame). A window whose device has none says once that the count applies from the next start, and
/// remembers it in <see cref="Preferences"/> under <see cref="StartSamplesKey"/>, which the program reads
/// to open its next window multisampled. Main thread only.
/// </summary>
public static class Multisampling
{
    /// <summary>The preference holding the sample count the next window opens with.</summary>
    public const string StartSamplesKey = "Gearwick.WindowMsaa";

    static int _said;

    internal static int SamplesFor(IRenderDevice device, Camera camera, QualityLevel quality)
    {
        int wanted = camera.AllowMsaa ? quality.MsaaSampleCount : 1;
        if (wanted <= 1) return 1;
        if (device.SupportsMultisampledTargets) return wanted;
        if (device.IsHeadless) return 1;
        if (_said != wanted)
        {
            _said = wanted;
            EngineLog.LogWarning("Quality: this graphics device cannot draw into multisampled targets; " + wanted + "x multisampling applies from the next start");
            Preferences.SetInt(StartSamplesKey, wanted);
            Preferences.Save();
        }
        return 1;
    }
}
