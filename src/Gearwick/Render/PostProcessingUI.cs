/*
 * Blurs by resizing: UIBlur shrinks the source into a pooled target, walks it down and back up a
 * pyramid, then copies the result to the destination. One target is held at a time between steps,
 * each being released once the next has been drawn from it. InitResource runs on each blur, and if
 * a material is missing the source is copied unblurred.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Blurs one render target into another for the UI: a downsample by a power of two, then a pyramid of
/// up to four halvings and as many steps back up. The two materials are resources loaded on first use.
/// Main (render) thread only.
/// </summary>
public static class PostProcessingUI
{
    public const int MaxIterations = 8;

    public static Material? downSampleMaterial;
    public static Material? bloomMaterial;

    static readonly int HalfTargetTexelSizeId = Shader.PropertyToID("_HalfTargetTexelSize");
    static readonly int ThresholdId = Shader.PropertyToID("_Threshold");
    static readonly int BloomParamsId = Shader.PropertyToID("_BloomParams");

    public static bool InitResource()
    {
        // A material that has been destroyed counts as missing and is loaded again.
        if (downSampleMaterial is not { IsAlive: true }) downSampleMaterial = RenderResources.LoadMaterial("Materials/UIDownsample");
        if (downSampleMaterial is null)
        {
            EngineLog.LogError("UIDownsample material not found (UIDownsample.mat), Please check resources");
            return false;
        }
        if (bloomMaterial is not { IsAlive: true }) bloomMaterial = RenderResources.LoadMaterial("Materials/UIBloom");
        if (bloomMaterial is null)
        {
            EngineLog.LogError("UIBloom mat not found (UIBloom.mat), Please check resources");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Only drops the references, without destroying the materials; the next InitResource loads
    /// them again.
    /// </summary>
    public static void ClearLoadData()
    {
        downSampleMaterial = null;
        bloomMaterial = null;
    }

    public static void UIBlur(RenderTexture? source, RenderTexture destination, float blurRadius, int blurIterations, int downsample)
    {
        EngineLog.Log("UIBlur 11");
        if (source is null) return;
        if (!InitResource())
        {
            Graphics.Blit(source, destination);
            return;
        }
        var down = downSampleMaterial!;
        var bloom = bloomMaterial!;
        // Each shift step halves the size: 1920 × 1080 with downsample 2 gives 480 × 270.
        int w = PostProcessingUtils.AtLeastOne(source.Width >> downsample);
        int h = PostProcessingUtils.AtLeastOne(source.Height >> downsample);
        float aspect = (float)source.Height / source.Width;

        down.SetVector(HalfTargetTexelSizeId, new Vector4(0.5f / w, 0.5f / h, 0, 0));
        // Set globally rather than on a material, so the zero outlives this call.
        Shader.SetGlobalVector(ThresholdId, Vector4.Zero);
        var cur = Temporary(w, h, source.Format);
        // Changes the caller's texture, and the filter is not restored afterwards.
        source.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, cur, down);

        int k = Math.Min(blurIterations, MaxIterations);
        // Half the iterations go down and half up, so an odd count loses one: 5 gives two of each.
        // Below 2 the pyramid is skipped and only the downsample remains.
        int m = k / 2;
        if (k >= 2)
        {
            int c = 1;
            for (int i = 0; i < m; i++)
            {
                c *= 2;
                // Half a texel of the next, smaller target: at w = 480 and c = 2 this is 1/480,
                // half of 1/240.
                bloom.SetVector(HalfTargetTexelSizeId, new Vector4(c * 0.5f / w, c * 0.5f / h, 0, 0));
                var next = Temporary(w / c, h / c, source.Format);
                Graphics.Blit(cur, next, bloom, 2);
                RenderTexture.ReleaseTemporary(cur);
                cur = next;
            }
            for (int i = 1; i <= m; i++)
            {
                // The radius grows on the way up: blurRadius 4 with k = 8 gives 0.5, 1, 1.5 and 2.
                float d = i * blurRadius / k;
                bloom.SetVector(BloomParamsId, new Vector4(aspect * d * 0.5f, aspect * d, d * 0.5f, d));
                // Undoes one doubling per step, so the last target is w × h again.
                c /= 2;
                var next = Temporary(w / c, h / c, source.Format);
                Graphics.Blit(cur, next, bloom, 3);
                RenderTexture.ReleaseTemporary(cur);
                cur = next;
            }
        }
        Graphics.Blit(cur, destination);
        RenderTexture.ReleaseTemporary(cur);
    }

    static RenderTexture Temporary(int width, int height, RenderTextureFormat format)
    {
        // Deep levels can divide to 0, as 10 / 16 does, so both sides are raised to at least 1.
        var rt = RenderTexture.GetTemporary(PostProcessingUtils.AtLeastOne(width), PostProcessingUtils.AtLeastOne(height), 0, format);
        rt.FilterMode = FilterMode.Bilinear;
        return rt;
    }
}
