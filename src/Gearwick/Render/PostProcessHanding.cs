using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;

/// <summary>
/// The shared effect chain behind every <see cref="PostProcessLayer"/>: the registered layers and the
/// current one, the switches Lua flips (<see cref="Use"/>, <see cref="EnableBloom"/>,
/// <see cref="EnableHDR"/>) and, per camera image, the bloom pyramid (the bright pass drawing the first
/// half-size level, halving targets down, tent filters back up) and the tone-map pass into the destination. Main (render) thread only.
/// </summary>
public static class PostProcessHanding
{
    public const int m_prefilterPass = 0;
    public const int m_downSamplePass = 1;
    public const int m_upSamplePass = 2;
    public const int m_toneMappingPass = 3;
    public const int m_blitCharPass = 4;
    // The bloom's last tent alone, drawn at the size of the largest pyramid level; then that tent and
    // the upsample with the tent in four taps, which weigh the texels as the nine do at spreads of 0.5 to 1 texel.
    internal const int LastTentPass = 5;
    internal const int LastTentFourTapPass = 6;
    internal const int UpSampleFourTapPass = 7;
    public const int _MaxPyramidBlurLevel = 16;
    public const string MaterialResource = "Materials/TW3PostEffect";
    public const string BloomKeyword = "BLOOM";

    static readonly int ShadowColorId = Shader.PropertyToID("_ShadowColor");
    static readonly int HSVAdjustId = Shader.PropertyToID("_HSVAdjust");
    static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    static readonly int ThresholdId = Shader.PropertyToID("_Threshold");
    static readonly int CurveId = Shader.PropertyToID("_Curve");
    static readonly int SampleScaleId = Shader.PropertyToID("_SampleScale");
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int BaseTexId = Shader.PropertyToID("_BaseTex");
    static readonly int ToneMappingParamId = Shader.PropertyToID("_ToneMappingParam");

    public static int resolutionX, resolutionY;

    public static readonly List<RenderTexture?> m_downSampleTargets = new(new RenderTexture?[_MaxPyramidBlurLevel]);
    public static readonly List<RenderTexture?> m_upSampleTargets = new(new RenderTexture?[_MaxPyramidBlurLevel]);

    public static readonly List<PostProcessLayer> m_Layers = new();
    public static PostProcessLayer? m_LastLayer;

    static Material? m_mtlPostProcess;
    static bool _EnableHDR = true, _EnableBloom = true, _Use = true;

    /// <summary>The chain on or off; the current layer follows at once (nothing to switch when there is none).</summary>
    public static bool Use
    {
        get => _Use;
        set
        {
            _Use = value;
            if (EngineObject.Alive(m_LastLayer)) m_LastLayer!.Enabled = value;
        }
    }

    public static bool EnableBloom { get => _EnableBloom; set => _EnableBloom = value; }

    public static bool EnableHDR { get => _EnableHDR && SupportR11G11B10; set => _EnableHDR = value; }

    public static bool SupportR11G11B10 => Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float);

    public static RenderTextureFormat RTFormat => SupportR11G11B10 ? RenderTextureFormat.RGB111110Float : RenderTextureFormat.Default;

    /// <summary>The effect material: an own copy of the material resource, made on first use; null when the resource is missing.</summary>
    public static Material? mtlPostProcess
    {
        get
        {
            if (m_mtlPostProcess is { IsAlive: true }) return m_mtlPostProcess;
            var resource = RenderResources.LoadMaterial(MaterialResource);
            m_mtlPostProcess = resource is null ? null : new Material(resource);
            return m_mtlPostProcess;
        }
    }

    /// <summary>The width that keeps the screen's aspect at that height (truncated).</summary>
    public static int getScreenWidth(int height) => Screen.Height <= 0 ? height : (int)((long)Screen.Width * height / Screen.Height);

    public static void AddLayer(PostProcessLayer layer)
    {
        if (!hasLayer(layer)) m_Layers.Add(layer);
    }

    public static void RemoveLayer(PostProcessLayer layer) => m_Layers.RemoveAll(l => ReferenceEquals(l, layer));

    public static bool hasLayer(PostProcessLayer layer) => m_Layers.Exists(l => ReferenceEquals(l, layer));

    /// <summary>Makes the layer current; the previous one is switched off, and the new one too while the chain is off.</summary>
    public static void ActiveLayer(PostProcessLayer layer)
    {
        if (ReferenceEquals(layer, m_LastLayer)) return;
        if (EngineObject.Alive(m_LastLayer)) m_LastLayer!.Enabled = false;
        m_LastLayer = layer;
        if (!Use) layer.Enabled = false;
    }

    /// <summary>
    /// The layer leaves: every other registered layer, walking from the last to the first, becomes
    /// current in turn (and is switched on while the chain is on), so the first of them ends current.
    /// </summary>
    public static void DeActiveLayer(PostProcessLayer layer)
    {
        if (ReferenceEquals(layer, m_LastLayer) && m_Layers.Count > 1) m_LastLayer!.Enabled = false;
        for (int i = m_Layers.Count - 1; i >= 0; i--)
        {
            if (i >= m_Layers.Count) continue; // a switch above may have removed entries
            var other = m_Layers[i];
            if (!EngineObject.Alive(other) || ReferenceEquals(other, layer)) continue;
            m_LastLayer = other;
            if (Use) other.Enabled = true;
        }
    }

    /// <summary>The bloom target size: capped at 640 (ELow) or 720 (EMedium) lines, keeping the screen's aspect.</summary>
    public static void getRenderTargetResolution(RenderResolution resolution)
    {
        int cap = resolution switch { RenderResolution.ELow => 640, RenderResolution.EMedium => 720, _ => int.MaxValue };
        if (Screen.Height > cap)
        {
            resolutionY = cap;
            resolutionX = getScreenWidth(cap);
        }
        else
        {
            resolutionX = Screen.Width;
            resolutionY = Screen.Height;
        }
        resolutionX = PostProcessingUtils.AtLeastOne(resolutionX);
        resolutionY = PostProcessingUtils.AtLeastOne(resolutionY);
    }

    public static void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!Use)
        {
            if (EngineObject.Alive(m_LastLayer)) m_LastLayer!.Enabled = false;
            return;
        }
        if (!SupportR11G11B10)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var material = mtlPostProcess ?? throw new InvalidOperationException("the effect material " + MaterialResource + " is missing");
        if (!EnableBloom)
        {
            material.DisableKeyword(BloomKeyword);
            material.SetVector(ToneMappingParamId, ToneMapping(PostProcessSettings.instance));
            Graphics.Blit(source, destination, material, m_toneMappingPass);
            return;
        }
        var settings = PostProcessSettings.instance ?? throw new InvalidOperationException("bloom needs a PostProcessSettings in the scene");
        Bloom(source, destination, material, settings);
    }

    static void Bloom(RenderTexture source, RenderTexture destination, Material material, PostProcessSettings settings)
    {
        var bloom = settings.m_bloomParam;
        material.SetFloat(IntensityId, 1f);
        getRenderTargetResolution(settings.m_RenderResolution);
        float logh = MathF.Log2(resolutionY) + bloom._Radius - 8f;
        int c = (int)logh;
        float threshold = GammaToLinear(bloom._Threshold);
        material.SetFloat(ThresholdId, threshold);
        float knee = threshold * bloom._SoftKnee + 0.00001f;
        material.SetVector(CurveId, new Vector4(threshold - knee, knee * 2f, 0.25f / knee, 0f));
        float sampleScale = logh + 0.5f - c;
        material.SetFloat(SampleScaleId, sampleScale);
        bool fourTaps = sampleScale is >= 0.5f and <= 1f;

        // The bright pass is itself a 13-tap downsample: it draws the first, half-size level of the
        // pyramid straight from the camera's image, so no full-size target is drawn before it.
        var format = RTFormat;
        int levels = Math.Clamp(c, 1, _MaxPyramidBlurLevel);
        var last = Half(resolutionX, resolutionY, format);
        Graphics.Blit(source, last, material, m_prefilterPass);
        m_downSampleTargets[0] = last;
        for (int i = 1; i < levels; i++)
        {
            var rt = Half(last.Width, last.Height, format);
            Graphics.Blit(last, rt, material, m_downSamplePass);
            m_downSampleTargets[i] = rt;
            last = rt;
        }
        for (int i = levels - 2; i >= 0; i--)
        {
            var baseTex = m_downSampleTargets[i]!;
            var rt = Fresh(baseTex.Width, baseTex.Height, format);
            material.SetTexture(BaseTexId, baseTex);
            Graphics.Blit(last, rt, material, fourTaps ? UpSampleFourTapPass : m_upSamplePass);
            m_upSampleTargets[i] = rt;
            last = rt;
        }

        // The last tent runs at the largest level's size; the full-size tone map then reads it with one tap.
        var blurred = Fresh(last.Width, last.Height, format);
        Graphics.Blit(last, blurred, material, fourTaps ? LastTentFourTapPass : LastTentPass);
        last = blurred;

        material.EnableKeyword(BloomKeyword);
        material.SetTexture(BaseTexId, source);
        material.SetFloat(IntensityId, bloom._Intensity);
        material.SetVector(ToneMappingParamId, ToneMapping(settings));
        Graphics.Blit(last, destination, material, m_toneMappingPass);

        RenderTexture.ReleaseTemporary(blurred);
        foreach (var rt in m_downSampleTargets) RenderTexture.ReleaseTemporary(rt);
        foreach (var rt in m_upSampleTargets) RenderTexture.ReleaseTemporary(rt);
        Fill(m_downSampleTargets, null);
        Fill(m_upSampleTargets, null);
    }

    // A pyramid level half the given size (at least one pixel), its old contents not kept.
    static RenderTexture Half(int width, int height, RenderTextureFormat format) =>
        Fresh(PostProcessingUtils.AtLeastOne(width / 2), PostProcessingUtils.AtLeastOne(height / 2), format);

    // A temporary target of the chain whose old contents are not kept: every pass draws all of it.
    static RenderTexture Fresh(int width, int height, RenderTextureFormat format)
    {
        var rt = RenderTexture.GetTemporary(width, height, 0, format);
        rt.DiscardContents();
        return rt;
    }

    static Vector4 ToneMapping(PostProcessSettings? settings)
    {
        var p = settings?.m_toneMappingParam ?? new PostProcessSettings().m_toneMappingParam;
        return new Vector4(At(p, 0), At(p, 1), At(p, 2), At(p, 3));
        static float At(float[] a, int i) => i < a.Length ? a[i] : 0f;
    }

    /// <summary>The sRGB transfer curve, from gamma-encoded to linear.</summary>
    public static float GammaToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>Back to the state at start-up (tests).</summary>
    internal static void Reset()
    {
        m_Layers.Clear();
        m_LastLayer = null;
        m_mtlPostProcess = null;
        _EnableHDR = _EnableBloom = _Use = true;
        Fill(m_downSampleTargets, null);
        Fill(m_upSampleTargets, null);
        PostProcessingUtils.Reset();
        PostProcessingUI.ClearLoadData();
        PostProcessSettings.instance = null;
        PostBlurOnly.instance = null;
    }

    public static void Fill<T>(List<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++) list[i] = value;
    }
}
