using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

/// <summary>
/// When the UI runs in gamma colour space (<see cref="AppConst.IsGamma"/>), gives the UI elements below it
/// the packaged "UI-Gamma" material (raw images named "_vfx" get the keyword "GAMMA_COLOR_SPACE" on their
/// own material instead; render-target images, named "_rt", are left alone). Runs once when created, on
/// the main thread.
/// </summary>
public class UIColorCalibration : Behaviour
{
    public const string MaterialName = "UI-Gamma";
    public const string GammaKeyword = "GAMMA_COLOR_SPACE";

    static Material? gammaMat;

    protected override void OnCreated()
    {
        if (!AppConst.IsGamma) return;
        if (!Alive(gammaMat)) gammaMat = PackagedResources.Load<Material>(MaterialName);
        foreach (var image in GetComponentsInChildren<Image>(true))
            if (image.Canvas?.RootCanvas is { RenderMode: RenderMode.ScreenSpaceOverlay }) image.Material = gammaMat;
        foreach (var raw in GetComponentsInChildren<RawImage>(true))
        {
            if (raw.Name.Contains("_rt", StringComparison.Ordinal)) continue;
            if (raw.Name.Contains("_vfx", StringComparison.Ordinal)) raw.Material?.EnableKeyword(GammaKeyword);
            else raw.Material = gammaMat;
        }
        foreach (var text in GetComponentsInChildren<UXText>(true)) text.Material = gammaMat;
    }
}
