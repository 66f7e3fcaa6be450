/*
 * Checks three kinds of blur: the UI blur pyramid, the camera's PostBlurOnly component, and the
 * screenshot blur that works on texture pixels. The first two draw through RenderWorld's recording
 * device, so the tests read back the blit commands and compare pass, target size and shader values
 * instead of looking at an image. The pixel tests paint a small texture with Pattern, run one
 * ScreenShotBlurEffect step and read the pixels again. The last test runs that effect as a
 * component through whole frames, from capture to release.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Render;

/// <summary>
/// The tests swap engine-wide state such as the game loop's backend, and xUnit runs classes of one
/// collection one after another, so they do not disturb each other.
/// </summary>
[Collection(CoreGlobalState.Name)]
public sealed class BlurTests
{
    /// <summary>
    /// Builds test images from a function of the coordinates. Callers store a coordinate n as n /
    /// 255, which fits one 8-bit channel exactly, so a pixel can later tell where it came from.
    /// </summary>
    static Texture2D Pattern(int w, int h, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, pixel(x, y));
        return t;
    }

    [Theory]
    [InlineData(4, 2)]   // two steps down, two up
    [InlineData(9, 4)]   // more than 8 behaves as 8
    [InlineData(1, 0)]   // only the downsample copy
    public void UI_blur_walks_its_pyramid_with_the_sizes_and_offsets_it_sets(int iterations, int steps)
    {
        using var world = new RenderWorld();
        var source = new RenderTexture(1080, 2400);
        var destination = new RenderTexture(270, 600);
        world.Device.BeginFrame();
        PostProcessingUI.UIBlur(source, destination, 2f, iterations, 2);
        var blits = world.Device.Commands.Where(c => c.Kind == RenderCommandKind.Blit).ToList();

        // The base level is a quarter of the source, 270 × 600. The expected step count is half of
        // k: 4 gives 2, 9 is capped to 8 and gives 4, and 1 gives 0 by whole-number division.
        int w = 1080 >> 2, h = 2400 >> 2, k = Math.Min(iterations, 8);
        // One downsample, the steps down, the same number up, and one last blit into the
        // destination: 2 + 2 × 2 = 6 blits for 4 iterations.
        Assert.Equal(2 + 2 * steps, blits.Count);
        Assert.Equal("Hidden/UIDownsample", blits[0].Material!.Shader.Name);
        Assert.Equal((w, h), (blits[0].Target!.Width, blits[0].Target!.Height));
        Assert.Equal(new Vector4(0.5f / w, 0.5f / h, 0, 0), blits[0].Value("_HalfTargetTexelSize"));
        int c = 1;
        for (int i = 0; i < steps; i++)
        {
            // The divisor doubles before use, so the steps down draw at 135 × 300 and then 67 ×
            // 150. The texel offset is worked out from the undivided w and h, so the rounding of
            // 67.5 to 67 does not enter it.
            c *= 2;
            var b = blits[1 + i];
            Assert.Equal((2, w / c, h / c), (b.Pass, b.Target!.Width, b.Target!.Height));
            Assert.Equal(new Vector4(c * 0.5f / w, c * 0.5f / h, 0, 0), b.Value("_HalfTargetTexelSize"));
        }
        float aspect = 2400f / 1080f;
        for (int i = 1; i <= steps; i++)
        {
            // On the way up the divisor is halved first, so the first target is one level larger
            // than the smallest, and the last is back at 270 × 600.
            c /= 2;
            // The spread grows with each step up: with k = 4 it is 0.5 and then 1. The 2f keeps
            // the division in floating point.
            float d = i * 2f / k;
            var b = blits[steps + i];
            Assert.Equal((3, w / c, h / c), (b.Pass, b.Target!.Width, b.Target!.Height));
            Assert.Equal(new Vector4(aspect * d * 0.5f, aspect * d, d * 0.5f, d), b.Value("_BloomParams"));
        }
        Assert.Same(destination, blits[^1].Target);
    }

    [Fact]
    public void Camera_blur_runs_its_rounds_at_a_quarter_size_and_zero_rounds_draw_nothing()
    {
        using var world = new RenderWorld();
        var blur = RenderWorld.AddCamera().SceneObject.AddComponent<PostBlurOnly>();
        Assert.Same(blur, PostBlurOnly.instance);
        Assert.False(blur.Enabled);                        // Lua switches it on
        Assert.True(blur.silentError);                     // no graphics device here
        // The headless run has left the component in its error state without a usable material, so
        // the test clears the flag and supplies a material and kernel before switching the effect
        // on.
        blur.silentError = false;
        blur.m_BlurMaterial = new Material(RenderResources.FindShader(PostBlurOnly.ShaderName)!);
        blur.kernelSize = BlurKernelSize.Big;
        blur.setKernel();
        blur.m_iterations = 2;
        LuaHelper.SetBlurOnlyEnable(true);
        var blits = RenderWorld.Blits(world.Frame(), PostBlurOnly.ShaderName);
        // Each round is a pair of passes, 5 then 6, at 640 / 4 by 480 / 4, and both passes of a
        // round share a radius that grows by one per round.
        Assert.Equal(new[] { 5, 6, 5, 6 }, blits.Select(b => b.Pass));
        Assert.Equal((160, 120), (blits[0].Target!.Width, blits[0].Target!.Height));
        Assert.Equal(new[] { 1f, 1f, 2f, 2f }, blits.Select(b => b.Value("_Radius").X));

        var source = new RenderTexture(3, 3);
        var destination = new RenderTexture(3, 3);
        // OnRenderImage is called directly here, with its own BeginFrame, so that the test can
        // name the destination and prove that nothing is drawn to it. The empty allocatedRT shows
        // that no temporary target stays checked out.
        blur.m_iterations = 0;
        world.Device.BeginFrame();
        blur.OnRenderImage(source, destination);
        Assert.DoesNotContain(world.Device.Commands, c => ReferenceEquals(c.Target, destination));
        Assert.Empty(PostProcessingUtils.allocatedRT);
        LuaHelper.SetBlurOnlyEnable(false);
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void Downsampling_takes_one_pixel_at_the_centre_of_each_block()
    {
        using var world = new RenderWorld();
        var source = Pattern(20, 12, (x, y) => new Color(x / 255f, y / 255f, 0, 1));
        var small = ScreenShotBlurEffect.DownSampling(source, 8);
        // Sizes use whole-number division: 20 / 8 = 2 and 12 / 8 = 1, so the leftover pixels at
        // the far edges are dropped.
        Assert.Equal((2, 1), (small.Width, small.Height));
        // Block n is read at n × 8 + 4, giving x = 4 and 12. For the odd size 5 below, the centre
        // offset is 5 / 2 = 2, giving 2 and 5 + 2 = 7.
        Assert.Equal((4, 4), Picked(small.GetPixel(0, 0)));
        Assert.Equal((12, 4), Picked(small.GetPixel(1, 0)));
        var odd = ScreenShotBlurEffect.DownSampling(Pattern(12, 12, (x, y) => new Color(x / 255f, y / 255f, 0, 1)), 5);
        Assert.Equal((2, 2), (odd.Width, odd.Height));
        Assert.Equal((2, 2), Picked(odd.GetPixel(0, 0)));
        Assert.Equal((7, 7), Picked(odd.GetPixel(1, 1)));
        Assert.Equal((135, 300), (ScreenShotBlurEffect.DownSampling(new Texture2D(1080, 2400), 8) is var big ? (big.Width, big.Height) : default));

        // Undoes the n / 255 encoding. Rounding matters because a plain cast could turn a value
        // just under a whole number into the one below.
        static (int, int) Picked(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255));
    }

    [Fact]
    public void Gaussian_keeps_a_uniform_image_and_spreads_a_point_by_the_kernel()
    {
        using var world = new RenderWorld();
        var uniform = Pattern(6, 6, (_, _) => new Color(0.4f, 0.6f, 0.8f, 0f));
        ScreenShotBlurEffect.ApplyGaussianBlur(uniform);
        // The loop covers border pixels too, so the blur must not darken the edges where the
        // kernel reaches outside the image.
        foreach (var p in uniform.GetPixels())
        {
            Near(0.4f, p.R); Near(0.6f, p.G); Near(0.8f, p.B);
            // 1 / 273 is about 0.0037 and is stored as 1 / 255. A stored zero would miss by more
            // than the tolerance of about 0.0021, so this line does tell the two apart.
            Near(1f / 273, p.A);                                             // (1 + 273 × 0) / 273
        }

        // A single white pixel blurred gives the kernel itself. In a 9 × 9 image the 5 × 5 area
        // around (4, 4) stays clear of the edges.
        var point = Pattern(9, 9, (x, y) => x == 4 && y == 4 ? new Color(1, 1, 1, 1) : new Color(0, 0, 0, 1));
        ScreenShotBlurEffect.ApplyGaussianBlur(point);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                Near(ScreenShotBlurEffect.Kernel[dy + 2, dx + 2] / 273f, point.GetPixel(4 + dx, 4 + dy).R);
        // Three pixels from the point is beyond the kernel's reach of two, so the value must be
        // exactly zero.
        Assert.Equal(0f, point.GetPixel(1, 4).R);
    }

    // Texture pixels are stored in 8 bits.
    static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) <= 0.5f / 255 + 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void Flip_turns_the_rows_over()
    {
        using var world = new RenderWorld();
        // Green holds the row number. With three rows the middle one must stay where it is while
        // the outer two change places.
        var t = Pattern(2, 3, (x, y) => new Color(0, y / 255f, 0, 1));
        ScreenShotBlurEffect.FlipTextureVertically(t);
        Assert.Equal(new[] { 2, 1, 0 }, Enumerable.Range(0, 3).Select(y => (int)MathF.Round(t.GetPixel(0, y).G * 255)));
    }

    [Fact]
    public void Each_enable_captures_again_and_the_replaced_picture_is_released()
    {
        using var world = new RenderWorld(64, 48);
        var dialog = SceneObject.CreateWithRect("dialog");
        var raw = dialog.AddComponent<RawImage>();
        var effect = dialog.AddComponent<ScreenShotBlurEffect>();
        Assert.Same(raw, effect.rawImage);
        // The image stays hidden until a capture exists, and turns on with the first frame, when
        // 64 × 48 has been reduced by 8 to 8 × 6.
        Assert.False(raw.Enabled);
        world.Frame();
        var first = effect.screenShot!;
        Assert.Equal((8, 6), (first.Width, first.Height));
        Assert.True(raw.Enabled);
        Assert.Same(first, raw.Texture);

        effect.Enabled = false;
        effect.Enabled = true;
        world.Frame();
        Assert.NotSame(first, effect.screenShot);
        Assert.False(first.IsAlive);
        Assert.Same(effect.screenShot, raw.Texture);
        Assert.True(File.Exists(ScreenShotBlurEffect.FileName));
        // Removes the written picture, since a file left on disk would satisfy the Exists check of
        // the next run.
        File.Delete(ScreenShotBlurEffect.FileName);
    }
}
