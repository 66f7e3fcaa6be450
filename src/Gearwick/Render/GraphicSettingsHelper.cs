using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Lets Lua pick the quality level and adjust its HDR, multisampling, render scale and the frame rate.
/// The HDR, multisample and render-scale values last set are applied again to every level chosen
/// later; each takes effect from the next frame drawn. Main thread only.
/// </summary>
public sealed class GraphicSettingsHelper : Behaviour
{
    public QualityLevel? currentAsset;
    public bool supportsHDR;
    public int msaaSampleCount;
    public float renderScale;

    protected override void OnCreated()
    {
        int level = QualitySettings.GetQualityLevel();
        EngineLog.Log("@@QualityLevel: " + level);
        currentAsset = QualitySettings.Current;
        supportsHDR = currentAsset.SupportsHdr;
        msaaSampleCount = currentAsset.MsaaSampleCount;
        renderScale = currentAsset.RenderScale;
    }

    public void SetQualityLevel(int level)
    {
        if (!QualitySettings.SetQualityLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), "quality level " + level + " does not exist");
        currentAsset = QualitySettings.Current;
        currentAsset.SupportsHdr = supportsHDR;
        currentAsset.MsaaSampleCount = msaaSampleCount;
        currentAsset.RenderScale = renderScale;
    }

    public void SetHDR(bool enable)
    {
        supportsHDR = enable;
        Asset.SupportsHdr = enable;
    }

    public void SetMSAA(int sampleCount)
    {
        msaaSampleCount = sampleCount;
        Asset.MsaaSampleCount = sampleCount;
    }

    public void SetRenderScale(float scale)
    {
        renderScale = scale;
        Asset.RenderScale = scale;
    }

    public void SetFrameRate(int frameRate) => QualitySettings.TargetFrameRate = frameRate;

    QualityLevel Asset => currentAsset ?? throw new InvalidOperationException("no quality level is known yet");
}
