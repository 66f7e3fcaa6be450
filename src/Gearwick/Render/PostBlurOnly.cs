using Gearwick.Engine;
using Gearwick.Engine.Rendering;

public enum BlurKernelSize { Small = 0, Medium = 1, Big = 2 }

/// <summary>
/// Blurs its whole camera image at a quarter of its size, for menus shown over the game. It starts
/// switched off; Lua switches it with <c>LuaHelper.SetBlurOnlyEnable</c>. Without a graphics device it
/// stays silent; without its shader "Hidden/PostBlur" it deactivates its object. Main (render) thread only.
/// </summary>
public sealed class PostBlurOnly : Behaviour, IImageEffect
{
    public const string ShaderName = "Hidden/PostBlur";
    static readonly int RadiusId = Shader.PropertyToID("_Radius");

    public static PostBlurOnly? instance;

    public bool silentError;
    public Material? m_BlurMaterial;
    public int m_iterations = 1;
    public float m_interpolation = 1f;
    public BlurKernelSize kernelSize = BlurKernelSize.Small;
    public int m_kernel;

    protected override void OnCreated()
    {
        if (!PostProcessingUtils.IsInitialized) PostProcessingUtils.InitializeIds();
        instance = this;
        Enabled = false;
        setKernel();
        if (Graphics.DeviceType == GraphicsDeviceType.Null)
        {
            EngineLog.LogError("找不到显卡");
            silentError = true;
            return;
        }
        if (RenderResources.FindShader(ShaderName) is { } shader) m_BlurMaterial = new Material(shader, "PostBlur");
        else
        {
            EngineLog.LogError("PostBlur shader not found!");
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroying()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        m_BlurMaterial?.Destroy();
    }

    /// <summary>The pass offset of the kernel size: 0, 2 or 4 (0 for anything else).</summary>
    public void setKernel() => m_kernel = kernelSize switch
    {
        BlurKernelSize.Medium => 2,
        BlurKernelSize.Big => 4,
        _ => 0,
    };

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (silentError) return;
        var quarter = PostProcessingUtils.GetTempRenderTarget(source.Width >> 2, source.Height >> 2);
        Graphics.Blit(source, quarter);
        blur(quarter, destination);
        quarter.DiscardContents();
        PostProcessingUtils.ReleaseTempRenderTarget(quarter);
    }

    /// <summary>
    /// <see cref="m_iterations"/> rounds of the kernel's two passes, the radius growing by
    /// <see cref="m_interpolation"/> each round; the last round writes into the destination.
    /// </summary>
    public void blur(RenderTexture source, RenderTexture destination)
    {
        if (m_BlurMaterial is not { IsAlive: true } material) return;
        var t = RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
        for (int i = 0; i < m_iterations; i++)
        {
            material.SetFloat(RadiusId, m_interpolation * (i + 1));
            Graphics.Blit(source, t, material, m_kernel + 1);
            source.DiscardContents();
            Graphics.Blit(t, i == m_iterations - 1 ? destination : source, material, m_kernel + 2);
            t.DiscardContents();
        }
        RenderTexture.ReleaseTemporary(t);
    }
}
