/*
 * Checks the bloom and tone-mapping chain by rendering frames in a RenderWorld and reading back
 * the blits made with the effect shader: their pass numbers, target sizes and shader values. A
 * frame draws the chain when a camera carries a PostProcessLayer and, while bloom is on, the scene
 * also holds a PostProcessSettings. The switches, the current layer and the working size are
 * static members of PostProcessHanding, so the tests share a collection and each builds its own
 * RenderWorld.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Render;

[Collection(CoreGlobalState.Name)]
public sealed class BloomChainTests
{
    const string Effect = "Hidden/TW3PostEffect";

    static (Camera Camera, PostProcessLayer Layer) Layered(string name = "cam")
    {
        var camera = RenderWorld.AddCamera(name);
        return (camera, camera.SceneObject.AddComponent<PostProcessLayer>());
    }

    /// <summary>
    /// The base height is capped at 720 and the width follows the aspect: 1080 * 720 / 2400 = 324
    /// and 2400 * 720 / 1080 = 1600.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 324, 720)]
    [InlineData(2400, 1080, 1600, 720)]
    public void Bloom_pyramid_halves_five_times_from_the_capped_size_and_comes_back_up(int screenW, int screenH, int baseW, int baseH)
    {
        using var world = new RenderWorld(screenW, screenH);
        new SceneObject("settings").AddComponent<PostProcessSettings>();
        Layered();
        var blits = RenderWorld.Blits(world.Frame(), Effect);

        // The bright pass draws the first half-size level from the camera's image, and the last tent runs
        // at that size too: the tone map is the one full-size pass.
        // At 720 lines the tent spreads 0.99 texels: the upsamples and the last tent take four taps.
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 7, 7, 7, 7, 6, 3 }, blits.Select(b => b.Pass));
        // Integer halving drops the remainder. From 324x720 the levels are 162x360, 81x180, 40x90,
        // 20x45 and 10x22.
        var down = new List<(int, int)> { (baseW / 2, baseH / 2) };
        for (int i = 0; i < 4; i++) down.Add((down[^1].Item1 / 2, down[^1].Item2 / 2));
        // The first nine blits are five down and four up. The way up starts at the second smallest
        // size, since the smallest level is its source, and ends at the first level's size.
        var sizes = blits.Take(9).Select(b => (b.Target!.Width, b.Target!.Height)).ToList();
        Assert.Equal(down, sizes.Take(5));
        Assert.Equal(new[] { down[3], down[2], down[1], down[0] }, sizes.Skip(5));
        Assert.Equal(down[0], (blits[9].Target!.Width, blits[9].Target!.Height));
        // Each way up adds the down target of its own size.
        for (int i = 5; i < 9; i++) Assert.Equal(sizes[i], (blits[i].Values!.First(v => v.Name == "_BaseTex").Texture!.Width, blits[i].Values!.First(v => v.Name == "_BaseTex").Texture!.Height));

        float logh = MathF.Log2(720) + 4 - 8;                  // 5.49: five levels
        Assert.Equal(logh + 0.5f - 5, blits[0].Value("_SampleScale").X, 5);
        Assert.Equal(0.99, blits[0].Value("_SampleScale").X, 2);
        // This is the sRGB decoding curve; 1.1 becomes about 1.243.
        float t = MathF.Pow((1.1f + 0.055f) / 1.055f, 2.4f);  // the threshold 1.1 in linear space
        Assert.Equal(t, blits[0].Value("_Threshold").X, 4);
        // The knee is half the threshold, about 0.621. The small addend keeps 0.25 / knee finite
        // even for a threshold of zero.
        float knee = t * 0.5f + 0.00001f;
        Assert.Equal(new System.Numerics.Vector4(t - knee, 2 * knee, 0.25f / knee, 0), blits[0].Value("_Curve"));
        var last = blits[^1];
        Assert.Contains("BLOOM", last.Keywords!);
        Assert.Equal(0.5f, last.Value("_Intensity").X);
        Assert.Equal(new System.Numerics.Vector4(3.11f, 1.32f, 0.43f, 0.33f), last.Value("_ToneMappingParam"));
        // Once the frame is over, the static target arrays must hold no texture.
        Assert.All(PostProcessHanding.m_downSampleTargets.Concat(PostProcessHanding.m_upSampleTargets), Assert.Null);
    }

    /// <summary>
    /// ELow caps the height at 640, so the width is 1080 * 640 / 2400 = 288. EHigh keeps the full
    /// size, and a 300-line screen under EMedium is not scaled up.
    /// </summary>
    [Theory]
    [InlineData(RenderResolution.ELow, 1080, 2400, 288, 640)]
    [InlineData(RenderResolution.EHigh, 1080, 2400, 1080, 2400)]
    [InlineData(RenderResolution.EMedium, 400, 300, 400, 300)]
    public void Bloom_base_size_follows_the_resolution_setting(RenderResolution resolution, int w, int h, int expectedW, int expectedH)
    {
        using var world = new RenderWorld(w, h);
        PostProcessHanding.getRenderTargetResolution(resolution);
        Assert.Equal((expectedW, expectedH), (PostProcessHanding.resolutionX, PostProcessHanding.resolutionY));
    }

    /// <summary>
    /// The spread is log2(height) - 4 + 0.5 minus the whole number of levels. For 240 lines that is
    /// 3.91 + 0.5 - 3 = 1.41, above one texel, so the nine-tap pass is expected.
    /// </summary>
    [Theory]
    [InlineData(720, true)]    // spread 0.99 texels
    [InlineData(640, true)]    // 0.82
    [InlineData(600, true)]    // 0.73, with levels of odd sizes (75, 37, 18 lines)
    [InlineData(240, false)]   // 1.41: the four taps would weigh other texels
    public void The_tents_take_four_taps_only_where_they_weigh_the_texels_as_the_nine_do(int height, bool fourTaps)
    {
        using var world = new RenderWorld(height * 4 / 3, height);
        new SceneObject("settings").AddComponent<PostProcessSettings>();
        Layered();
        var blits = RenderWorld.Blits(world.Frame(), Effect);
        // Collects both kinds of upsample, so a chain that mixed them would fail the check on each
        // blit.
        var ups = blits.Where(b => b.Pass is PostProcessHanding.m_upSamplePass or PostProcessHanding.UpSampleFourTapPass).ToList();
        Assert.NotEmpty(ups);
        Assert.All(ups, b => Assert.Equal(fourTaps ? PostProcessHanding.UpSampleFourTapPass : PostProcessHanding.m_upSamplePass, b.Pass));
        // The last tent is the blit just before the final tone map.
        Assert.Equal(fourTaps ? PostProcessHanding.LastTentFourTapPass : PostProcessHanding.LastTentPass, blits[^2].Pass);
    }

    [Fact]
    public void A_tiny_screen_runs_one_level_down_none_up_and_no_target_is_empty()
    {
        using var world = new RenderWorld(3, 2);
        new SceneObject("settings").AddComponent<PostProcessSettings>();
        Layered();
        var blits = RenderWorld.Blits(world.Frame(), Effect);
        // The level formula would give log2(2) - 4 = -3 here, so the count has to be held at one.
        // Halving 3x2 gives 1x1, and the last tent runs straight after the bright pass.
        Assert.Equal(new[] { 0, 6, 3 }, blits.Select(b => b.Pass));
        Assert.Equal((1, 1), (blits[0].Target!.Width, blits[0].Target!.Height));
    }

    [Fact]
    public void Without_bloom_one_tone_map_pass_and_without_float_targets_a_plain_copy()
    {
        using var world = new RenderWorld();
        Layered();
        PostProcessHanding.EnableBloom = false;
        var pass = Assert.Single(RenderWorld.Blits(world.Frame(), Effect));
        Assert.Equal(3, pass.Pass);
        Assert.DoesNotContain("BLOOM", pass.Keywords!);

        // Without this format HDR counts as off, and the frame then makes no blit with the effect
        // shader at all.
        world.Device.SupportedFormats.Remove(RenderTextureFormat.RGB111110Float);
        Assert.False(PostProcessHanding.EnableHDR);
        Assert.Empty(RenderWorld.Blits(world.Frame(), Effect));
    }

    [Fact]
    public void Use_off_switches_the_current_layer_off_and_the_chain_no_longer_draws()
    {
        using var world = new RenderWorld();
        new SceneObject("settings").AddComponent<PostProcessSettings>();
        PostProcessHanding.Use = false;                   // no layer yet: nothing to switch, nothing fails
        PostProcessHanding.Use = true;
        var (_, layer) = Layered();
        world.Frame();
        Assert.Same(layer, PostProcessHanding.m_LastLayer);
        Assert.True(PostProcessHanding.hasLayer(layer));

        // Use acts on the current layer at once, before another frame is rendered.
        PostProcessHanding.Use = false;
        Assert.False(layer.Enabled);
        Assert.Empty(RenderWorld.Blits(world.Frame(), Effect));
        PostProcessHanding.Use = true;
        Assert.True(layer.Enabled);
        Assert.NotEmpty(RenderWorld.Blits(world.Frame(), Effect));
    }

    [Fact]
    public void Disabling_the_current_layer_hands_the_role_to_the_other_one()
    {
        using var world = new RenderWorld();
        var (_, first) = Layered("first");
        // The first layer gets a frame of its own so that it is current before the second one is
        // added and takes over.
        world.Frame();
        var (_, second) = Layered("second");
        world.Frame();
        Assert.Same(second, PostProcessHanding.m_LastLayer);
        Assert.False(first.Enabled);                     // becoming current switched the first one off

        // The handover happens inside this assignment: no frame is stepped before the first layer
        // is found current and enabled again.
        second.Enabled = false;
        Assert.Same(first, PostProcessHanding.m_LastLayer);
        Assert.True(first.Enabled);
        // A destroyed layer must also leave the list, or it could be picked as current later.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.False(PostProcessHanding.hasLayer(second));
    }

    [Fact]
    public void Bloom_without_settings_fails_that_frame_only()
    {
        using var world = new RenderWorld();
        Layered();
        var errors = new List<string>();
        void Note(string message, string _, LogType type) { if (type == LogType.Exception) errors.Add(message); }
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        EngineLog.MessageLogged += Note;
        try
        {
            // The failure is logged as an exception and does not escape Frame. The clean frame
            // after the settings are added shows that nothing stays broken.
            world.Frame();
            Assert.Contains(errors, e => e.Contains("PostProcessSettings"));
            new SceneObject("settings").AddComponent<PostProcessSettings>();
            errors.Clear();
            world.Frame();
            Assert.Empty(errors);
        }
        finally
        {
            EngineLog.MessageLogged -= Note;
        }
    }

    [Fact]
    public void Screen_width_for_a_height_keeps_the_aspect()
    {
        // 1080 * 720 / 2400 = 324, and asking for the screen's own height gives back its full
        // width.
        using var world = new RenderWorld(1080, 2400);
        Assert.Equal(324, PostProcessHanding.getScreenWidth(720));
        Assert.Equal(1080, PostProcessHanding.getScreenWidth(2400));
    }
}
