using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;

public enum MainThresholdSizeEnum { Full = 0, Half = 1, Quarter = 2 }

/// <summary>
/// Render-target helpers and shader property ids shared by the bloom chain and the blur effects:
/// temporary targets in the current format (8-bit, or RGB 11-11-10 float once
/// <see cref="InitializeIds"/> finds the device has it), the UI blur target with its user count.
/// Main (render) thread only.
/// </summary>
public static class PostProcessingUtils
{
    public const string ShaderModeTag = "Mode";
    public const string ShaderModeValue = "Full";
    public const string HighPrecisionKeyword = "AB_HIGH_PRECISION";

    public static bool IsInitialized;
    public static MainThresholdSizeEnum m_mainThresholdSize = MainThresholdSizeEnum.Half;
    public static int resolutionX, resolutionY;

    public static RenderTextureFormat m_format = RenderTextureFormat.ARGB32;
    public static FilterMode m_filterMode = FilterMode.Bilinear;
    public static TextureWrapMode m_wrapMode = TextureWrapMode.Clamp;
    public static RenderTextureReadWrite m_colorSpace = RenderTextureReadWrite.Linear;

    public static int ThresholdId, MaskTexId, BlurRadiusId, BloomRangeId, BloomParamsId;
    public static readonly int[] MipResultsRTSIds = new int[6];
    public static readonly int[] UpscaleWeightsIds = new int[8];
    public static readonly int[] AnamorphicRTSIds = new int[8];
    public static int SourceContributionId, UpscaleContributionId, RadiusId, HalfTargetTexelSizeId;

    public static readonly List<RenderTexture> allocatedRT = new();

    public static RenderTexture? m_UIBlurTarget;
    public static int m_UITargetRef;

    public static void InitializeIds()
    {
        IsInitialized = true;
        if (Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float)) m_format = RenderTextureFormat.RGB111110Float;
        int divisor = m_mainThresholdSize switch { MainThresholdSizeEnum.Full => 1, MainThresholdSizeEnum.Half => 2, _ => 4 };
        resolutionX = AtLeastOne(Screen.Width / divisor);
        resolutionY = AtLeastOne(Screen.Height / divisor);
        ThresholdId = Shader.PropertyToID("_Threshold");
        MaskTexId = Shader.PropertyToID("_MaskTex");
        BlurRadiusId = Shader.PropertyToID("_BlurRadius");
        BloomRangeId = Shader.PropertyToID("_BloomRange");
        BloomParamsId = Shader.PropertyToID("_BloomParams");
        for (int i = 0; i < MipResultsRTSIds.Length; i++) MipResultsRTSIds[i] = Shader.PropertyToID("_MipResultsRTS" + i);
        for (int i = 0; i < UpscaleWeightsIds.Length; i++) UpscaleWeightsIds[i] = Shader.PropertyToID("_UpscaleWeights" + i);
        for (int i = 0; i < AnamorphicRTSIds.Length; i++) AnamorphicRTSIds[i] = Shader.PropertyToID("_AnamorphicRTS" + i);
        SourceContributionId = Shader.PropertyToID("_SourceContribution");
        UpscaleContributionId = Shader.PropertyToID("_UpscaleContribution");
        RadiusId = Shader.PropertyToID("_Radius");
        HalfTargetTexelSizeId = Shader.PropertyToID("_HalfTargetTexelSize");
    }

    /// <summary>Target sizes never reach 0, however small the window or deep the pyramid.</summary>
    public static int AtLeastOne(int size) => Math.Max(1, size);

    /// <summary>A pooled target without depth in the current format, filter and wrap; remembered until released.</summary>
    public static RenderTexture GetTempRenderTarget(int width, int height)
    {
        var rt = Temporary(width, height, 0, m_colorSpace, m_filterMode, m_wrapMode);
        allocatedRT.Add(rt);
        return rt;
    }

    public static void ReleaseTempRenderTarget(RenderTexture? rt)
    {
        if (rt is null || !allocatedRT.Remove(rt)) return;
        ReleaseRT(rt);
    }

    public static void ReleaseAllRT()
    {
        foreach (var rt in allocatedRT) ReleaseRT(rt);
        allocatedRT.Clear();
    }

    public static void EnsureKeywordEnabled(Material material, string keyword, bool state)
    {
        if (material.IsKeywordEnabled(keyword) == state) return;
        if (state) material.EnableKeyword(keyword);
        else material.DisableKeyword(keyword);
    }

    /// <summary>A pooled target of <see cref="resolutionX"/> × <see cref="resolutionY"/>, point filtered and clamped.</summary>
    public static RenderTexture CreateRenderTarget() => PointTarget(0);

    public static RenderTexture CreateRT()
    {
        InitializeIds();
        return CreateRenderTarget();
    }

    public static void ReleaseRT(RenderTexture? rt)
    {
        if (rt is null) return;
        rt.DiscardContents();
        RenderTexture.ReleaseTemporary(rt);
    }

    public static RenderTexture GetUITargetIfNullCreate()
    {
        if (!IsInitialized) InitializeIds();
        if (m_UIBlurTarget is { IsAlive: true }) return m_UIBlurTarget;
        return m_UIBlurTarget = PointTarget(16);
    }

    /// <summary>A pooled linear target of <see cref="resolutionX"/> × <see cref="resolutionY"/>, point filtered and clamped.</summary>
    static RenderTexture PointTarget(int depth) =>
        Temporary(resolutionX, resolutionY, depth, RenderTextureReadWrite.Linear, FilterMode.Point, TextureWrapMode.Clamp);

    /// <summary>A pooled target in the current format, no anisotropy, with the given filter and wrap.</summary>
    static RenderTexture Temporary(int width, int height, int depth, RenderTextureReadWrite colorSpace, FilterMode filter, TextureWrapMode wrap)
    {
        var rt = RenderTexture.GetTemporary(AtLeastOne(width), AtLeastOne(height), depth, m_format, colorSpace);
        rt.AnisoLevel = 0;
        rt.FilterMode = filter;
        rt.WrapMode = wrap;
        return rt;
    }

    internal static void Reset()
    {
        IsInitialized = false;
        m_mainThresholdSize = MainThresholdSizeEnum.Half;
        m_format = RenderTextureFormat.ARGB32;
        allocatedRT.Clear();
        m_UIBlurTarget = null;
        m_UITargetRef = 0;
    }

    public static void AddUITargetRef() => m_UITargetRef++;

    public static void ReleaseUITarget() => m_UITargetRef = Math.Max(0, m_UITargetRef - 1);

    public static bool UITargetUsing() => m_UITargetRef > 0;
}
