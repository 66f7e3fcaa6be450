using Tex = Gearwick.Engine.Rendering.Texture2D;

namespace Gearwick.App.Tests;

/// <summary>One run of the effect probe's sky box, three-colour ambient and multisampling scenes in a window under Xvfb.</summary>
public sealed class SceneLookProbeRun : EffectProbeRun
{
    public SceneLookProbeRun() : base("skybox,trilight,msaa") { }
}

/// <summary>
/// What a scene's look settings show in a real window (tests/Gearwick.EffectProbe): the sky box behind the
/// scene, the three ambient colours on a lit sphere, and multisampling switched on at run time. Screen rows
/// count from the bottom.
/// </summary>
public class SceneLookWindowTests : IClassFixture<SceneLookProbeRun>
{
    readonly SceneLookProbeRun _probe;

    public SceneLookWindowTests(SceneLookProbeRun probe) => _probe = probe;

    Tex Shot(string name)
    {
        Assert.True(_probe.Result.ExitCode == 0, _probe.Result.Output + _probe.Result.Error);
        var t = Tex.FromImage(File.ReadAllBytes(Path.Combine(_probe.Folder, name + ".png")), name, out var error);
        Assert.True(t is not null, error);
        return t!;
    }

    static void AssertNear(Tex t, int x, int y, (int R, int G, int B) expected, int tolerance, string what)
    {
        var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
        Assert.True(Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance,
            $"{what} at ({x}, {y}): expected {expected}, got ({r}, {g}, {b})");
    }

    [Fact]
    public void The_sky_box_shows_its_faces_behind_the_scene()
    {
        var t = Shot("skybox");
        AssertNear(t, 160, 120, (255, 255, 0), 8, "the cube in front");
        AssertNear(t, 10, 120, (255, 0, 0), 8, "the front face, ahead on the left");
        AssertNear(t, 310, 120, (0, 255, 0), 8, "the right face, on the right");
        AssertNear(t, 160, 230, (0, 0, 255), 8, "the up face, above");
        AssertNear(t, 40, 20, (255, 0, 0), 8, "the front face, below left");
    }

    [Fact]
    public void Three_ambient_colours_light_a_sphere_from_above_the_sides_and_below()
    {
        var t = Shot("trilight");
        // Sphere of radius 1.5 at 5 in front: its outline spans rows about 55 to 185. The sun is off.
        var (r, g, b, _) = t.GetPixel(160, 178).ToBytes();
        Assert.True(r > 150 && g < r / 2 && b < 30, $"top ({r}, {g}, {b}) shows the sky colour");
        AssertNear(t, 160, 120, (0, 255, 0), 12, "the side facing the camera: the equator colour");
        AssertNear(t, 100, 120, (0, 255, 0), 12, "the left side");
        (r, g, b, _) = t.GetPixel(160, 62).ToBytes();
        Assert.True(b > 150 && g < b / 2 && r < 30, $"bottom ({r}, {g}, {b}) shows the ground colour");
        AssertNear(t, 10, 10, (0, 0, 0), 4, "the background");
    }

    [Fact]
    public void Multisampling_switched_on_at_run_time_smooths_a_slanted_edge()
    {
        // Pixels between black and white lie on the square's edges only where samples were averaged.
        static int Partial(Tex t)
        {
            int n = 0;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var (r, _, _, _) = t.GetPixel(x, y).ToBytes();
                    if (r > 30 && r < 225) n++;
                }
            return n;
        }
        var one = Shot("msaa-1");
        var four = Shot("msaa-4");
        int before = Partial(one), after = Partial(four);
        Assert.True(before < 5, "intermediate pixels without multisampling: " + before);
        Assert.True(after > 200, $"intermediate pixels with 4 samples: {after} (without: {before})");
        AssertNear(four, 160, 120, (255, 255, 255), 4, "the square's middle");
        AssertNear(four, 5, 5, (0, 0, 0), 4, "the background");
    }
}
