/*
 * Tests settings that fit the picture to the device: field of view, particle scale, quality
 * levels, buffer size and the device information log, plus the enum naming helper. Most tests add
 * one helper component, call it and read the changed engine values at once. Only the buffer test
 * renders a frame and inspects its commands. RenderWorld restores the quality levels and the
 * buffer scale afterwards, since these are shared by the whole process.
 */
using System.ComponentModel;
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Render;

[Collection(CoreGlobalState.Name)]
public sealed class QualityTests
{
    /// <summary>
    /// Above an aspect of 1.6 the angle is fixed at 31. From 1.6 down it grows so that the visible
    /// width stays the same: 2 × atan(tan(17.5°) × 1.6 / aspect), which for 4:3 is 2 × atan(0.3153
    /// × 1.2), about 41.4 degrees.
    /// </summary>
    [Theory]
    [InlineData(1.78f, 31f)]
    [InlineData(1.6f, 35f)]
    [InlineData(1.6001f, 31f)]
    [InlineData(4f / 3f, 41.4f)]
    [InlineData(0.5625f, 83.8f)]
    public void Field_of_view_keeps_the_width_of_a_16_by_10_screen(float aspect, float expected)
    {
        using var world = new RenderWorld();
        var camera = RenderWorld.AddCamera();
        // Has to be set before the adapter is added: no frame runs here, so the adapter works out
        // the angle as it is added.
        camera.Aspect = aspect;
        var adapter = camera.SceneObject.AddComponent<CameraAdapter>();
        Assert.Equal(expected, camera.FieldOfView, 1);
        Assert.Same(camera, adapter.camera);
    }

    /// <summary>
    /// Gives each scaled property a different start value, one of them negative, so that a mixed-up
    /// or skipped property shows in the results.
    /// </summary>
    static ParticleSystem System(SceneObject parent)
    {
        var o = new SceneObject("ps");
        o.Transform.SetParent(parent.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartSizeMultiplier = 0.5f;
        ps.StartSpeedMultiplier = 3f;
        ps.VelocityOverLifetime.Y = new ParticleCurve(2f);
        ps.ForceOverLifetime.X = new ParticleCurve(-1f);
        return ps;
    }

    [Fact]
    public void Particle_scaling_goes_there_and_back_and_refuses_zero()
    {
        using var world = new RenderWorld();
        var root = new SceneObject("fx");
        var ps = System(root);
        var trail = root.AddComponent<TrailRenderer>();
        var scaler = root.AddComponent<ParticleSizeScaler>();

        // Every value doubles: 0.5 to 1, 3 to 6, 2 to 4 and -1 to -2.
        scaler.ChangeScaleImmediate(2f);
        Assert.Equal((1f, 6f, 4f, -2f), (ps.StartSizeMultiplier, ps.StartSpeedMultiplier, ps.VelocityOverLifetime.Y.Constant, ps.ForceOverLifetime.X.Constant));
        Assert.Equal(new Vector3(2, 2, 2), ps.Shape.Scale);
        Assert.Equal(ParticleScalingMode.Shape, ps.ScalingMode);
        Assert.Equal(2f, trail.StartWidth);
        Assert.True(ps.IsPlaying);

        // The argument is an absolute scale, applied relative to the previous one. Going from 2 to
        // 1 multiplies by 0.5 and brings back the start values.
        scaler.ChangeScaleImmediate(1f);
        Assert.Equal((0.5f, 3f, 2f, -1f), (ps.StartSizeMultiplier, ps.StartSpeedMultiplier, ps.VelocityOverLifetime.Y.Constant, ps.ForceOverLifetime.X.Constant));
        Assert.Equal(ParticleCurveMode.Constant, ps.VelocityOverLifetime.Y.Mode);
        Assert.Equal(1f, trail.StartWidth);

        // Zero and negative scales are ignored. A zero would wipe out the values, and no later
        // factor could bring them back, so PreScale must stay at 1.
        scaler.ChangeScaleImmediate(0f);
        scaler.ChangeScaleImmediate(-3f);
        Assert.Equal(1f, scaler.PreScale);
        Assert.Equal(0.5f, ps.StartSizeMultiplier);
        scaler.Enabled = false;
        scaler.Enabled = true;                              // equal scales: nothing changes
        Assert.Equal(0.5f, ps.StartSizeMultiplier);
    }

    [Fact]
    public void Quality_levels_keep_the_values_set_last()
    {
        using var world = new RenderWorld();
        var helper = new SceneObject("gfx").AddComponent<GraphicSettingsHelper>();
        Assert.Same(QualitySettings.Current, helper.currentAsset);
        helper.SetHDR(false);
        helper.SetMSAA(4);
        helper.SetRenderScale(0.5f);
        // The three settings made before the switch have to carry over to the new level.
        // RenderWorld's own values for level 2 are HDR on and a scale of 1, so false and 0.5 come
        // from the calls above.
        helper.SetQualityLevel(2);
        var high = QualitySettings.GetLevel(2);
        Assert.Equal((2, false, 4, 0.5f), (QualitySettings.GetQualityLevel(), high.SupportsHdr, high.MsaaSampleCount, high.RenderScale));
        Assert.Throws<ArgumentOutOfRangeException>(() => helper.SetQualityLevel(9));
        helper.SetFrameRate(30);
        Assert.Equal(30, QualitySettings.TargetFrameRate);
        // RenderWorld.Dispose does not set the frame rate itself, so the test puts it back.
        QualitySettings.TargetFrameRate = -1;
    }

    [Fact]
    public void Resized_buffers_shrink_the_camera_image()
    {
        using var world = new RenderWorld();
        RenderWorld.AddCamera();
        LuaHelper.ResizeBuffers(0.5f);
        var frame = world.Frame();
        // The first target that is not the screen is the camera's off-screen image, at half of 640
        // × 480.
        var image = frame.First(c => c.Kind == RenderCommandKind.SetTarget && c.Target is not null).Target!;
        Assert.Equal((320, 240), (image.Width, image.Height));
        // A null target means the screen. Last throws when no blit goes there, so finding the
        // command already proves that the small image is brought to the screen.
        Assert.Equal(RenderCommandKind.Blit, frame.Last(c => c.Target is null && c.Kind == RenderCommandKind.Blit).Kind);
    }

    [Fact]
    public void Device_info_lines_follow_the_log_level()
    {
        Assert.Equal(new[] { "graphicsDeviceName", "graphicsMemorySize", "systemMemorySize" }, MobileDeviceConfig.SystemInfoLines(LogLevel.Less).Select(l => l.Name));
        Assert.Empty(MobileDeviceConfig.SystemInfoLines(LogLevel.None));
        var all = MobileDeviceConfig.SystemInfoLines(LogLevel.All).Select(l => l.Name).ToList();
        Assert.Equal("batteryLevel", all[0]);
        Assert.Contains("unsupportedIdentifier", all);
        // A lower bound, so that adding more capability lines does not break the test.
        Assert.True(all.Count(n => n.StartsWith("supports")) >= 30);
    }

    /// <summary>
    /// One member with a description and one without, to reach both the attribute and the fallback
    /// to the member's name.
    /// </summary>
    enum Sample { [Description("First one")] One, Two }

    [Fact]
    public void Enum_names_use_the_description_when_there_is_one()
    {
        Assert.Equal("First one", Sample.One.ToName());
        Assert.Equal("Two", Sample.Two.ToName());
        Assert.Null(Sample.Two.GetAttribute<DescriptionAttribute>());
    }
}
