/*
 * Tests wave-driven floating, the Bezier curve line, group tinting, the lighting preset, mesh
 * counting and objects kept across scene loads. The floating tests compare the engine's result
 * with Height, a separate calculation of the same waves. Several tests follow one order:
 * deactivate the object, add the component, fill in its fields, then activate it, because the
 * component reads its fields when it becomes active. Settings that are global to the engine are
 * put back by the test that changes them.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Render;

[Collection(CoreGlobalState.Name)]
public sealed class WaterAndDisplayTests
{
    // The wave sum written out again here, in double precision, from its description.
    static double Height(double x, double z, double steepness, double wavelength, double speed, double[] directions, double t)
    {
        double y = 0;
        foreach (var direction in directions)
        {
            // Maps a direction from 0..1 to an angle from -π to π: 0.5 gives 0, along +x, and 0.75
            // gives π / 2, along +z.
            double theta = (direction * 2 - 1) * Math.PI;
            double k = 2 * Math.PI / wavelength;
            // The position is projected onto the direction of travel, and speed × t moves the wave
            // forward along it.
            double f = k * (z * Math.Sin(theta) + x * Math.Cos(theta) - speed * t);
            // The amplitude is steepness / k, so longer waves are also higher. With steepness 0.3
            // and length 5, k is about 1.257 and each wave adds at most 0.239.
            y += steepness / k * Math.Sin(f);
        }
        return y;
    }

    /// <summary>
    /// Each row is x, z, time and time offset. The rows include the origin at time zero, both signs
    /// of each coordinate and a negative offset.
    /// </summary>
    public static TheoryData<float, float, float, float> Positions => new()
    {
        { 0f, 0f, 0f, 0f },
        { 1.5f, -2f, 0.3f, 0.25f },
        { -7f, 3.25f, 2f, 1.1f },
        { 12f, 9f, 5.5f, -0.4f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Floating_object_height_is_the_water_level_plus_the_wave_sum(float x, float z, float time, float timeOffset)
    {
        using var world = new RenderWorld();
        var waterObj = new SceneObject("water");
        waterObj.Transform.Position = new Vector3(0, 2f, 0);
        var water = waterObj.AddComponent<WaterSurface>();
        water.waveSteepness = 0.3f;
        water.waveLength = 5f;
        water.waveSpeed = 1.2f;
        water.waveDirections = new[] { 0.5f, 0.1f, 0.75f, 0.9f };

        var boat = new SceneObject("boat") { };
        // Starts far above the water, so the final height can only come from the wave calculation.
        boat.Transform.Position = new Vector3(x, 40f, z);
        boat.SetActive(false);
        var buoy = boat.AddComponent<BuoyantObjectV2>();
        buoy.water = water;
        buoy.timeOffset = timeOffset;
        boat.SetActive(true);
        while (Time.GameTime < time) GameLoop.Step(0.02f);
        // One more step after the loop, so that the boat is moved at least once even when the
        // requested time is zero.
        GameLoop.Step(0.02f);
        var p = boat.Transform.Position;
        // Uses the engine's fixed time as it stands after the last step, not the requested time,
        // because the loop stops on whole steps. The leading 2 is the height of the water object.
        double expected = 2 + Height(x, z, 0.3, 5, 1.2, new double[] { 0.5, 0.1, 0.75, 0.9 }, Time.FixedTime + timeOffset);
        // Three decimals leave room for the difference between the engine's floats and the doubles
        // used here.
        Assert.Equal(expected, p.Y, 3);
        Assert.Equal((x, z), (p.X, p.Z));
    }

    [Fact]
    public void Wave_rules_steepness_zero_and_directions()
    {
        var p = new Vector3(3, 100, -2);
        // The amplitude is steepness / k, so zero steepness must give exactly no displacement,
        // whatever the other values are.
        Assert.Equal(Vector3.Zero, GerstnerWaveDisplacement.GerstnerWave(p, 0, 4, 1, 0.3f, 2));
        // Direction 0.5 travels along +x: the displacement has no z part; 0 and 1 both along -x.
        Assert.Equal(0f, GerstnerWaveDisplacement.GerstnerWave(p, 0.5f, 4, 1, 0.5f, 0.7f).Z, 5);
        var a = GerstnerWaveDisplacement.GerstnerWave(p, 0.5f, 4, 1, 0f, 0.7f);
        var b = GerstnerWaveDisplacement.GerstnerWave(p, 0.5f, 4, 1, 1f, 0.7f);
        // The angles -π and π are the same direction, but their float sines and cosines differ
        // slightly, hence a distance check and not equality.
        Assert.True(Vector3.Distance(a, b) < 1e-4f);
        // The object's own height never enters the result.
        Assert.Equal(GerstnerWaveDisplacement.GerstnerWave(p with { Y = -5 }, 0.5f, 4, 1, 0.2f, 1), GerstnerWaveDisplacement.GerstnerWave(p, 0.5f, 4, 1, 0.2f, 1));
    }

    [Fact]
    public void Material_wave_values_scale_the_wavelength_by_the_factor()
    {
        using var world = new RenderWorld();
        // The tag is how the component finds the water here, as the test assigns neither the
        // object nor a surface.
        var waterObj = new SceneObject("water") { Tag = "Water" };
        var material = new Material(Shader.Find("Standard")!);
        material.SetVector("_WaveVisuals", new Vector4(0.2f, 3f, 1f, 0));
        material.SetVector("_WaveDirections", new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        waterObj.AddComponent<MeshRenderer>().SharedMaterial = material;
        var boat = new SceneObject("boat");
        boat.SetActive(false);
        var buoy = boat.AddComponent<BuoyantObjectV2>();
        // Set before activation, since the material is read at that moment and no frame follows.
        // The wavelength becomes 3 × 2 = 6, while steepness and speed are taken over unchanged.
        buoy.waveLenFactor = 2f;
        boat.SetActive(true);
        Assert.Same(waterObj, buoy.waterObj);
        Assert.Equal((0.2f, 6f, 1f), (buoy.steepness, buoy.wavelength, buoy.speed));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, buoy.directions);
    }

    [Fact]
    public void Bezier_points_and_the_curve_line()
    {
        var bezier = new Bezier2();
        bezier.UpdatePoints(new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0), bezier.GetPointAtTime(0));
        // The weights at 0.5 are 0.25, 0.5 and 0.25, so the point is 0.5 × (1, 2) + 0.25 × (2, 0)
        // = (1, 1). At 0.25 the middle weight is 0.375 and the last 0.0625, giving (0.5, 0.75).
        Assert.Equal(new Vector3(1, 1, 0), bezier.GetPointAtTime(0.5f));
        Assert.Equal(new Vector3(0.5f, 0.75f, 0), bezier.GetPointAtTime(0.25f));
        Assert.Equal(new Vector3(2, 0, 0), bezier.GetPointAtTime(1));

        using var world = new RenderWorld();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var arrow = new SceneObject("arrow").Transform;
        var o = new SceneObject("line");
        o.SetActive(false);
        var curve = o.AddComponent<CurveLineRender>();
        (curve.Obj1, curve.Obj2, curve.Arrow, curve.VertexNum, curve.CenterPercent, curve.CenterOffset) = (a, b, arrow, 4, 1.5f, new Vector3(0, 1, 0));
        o.SetActive(true);
        curve.SetPosition(new Vector3(0, 0, 0), new Vector3(4, 0, 0));
        var line = o.GetComponent<LineRenderer>()!;
        // The expected centre is (4, 1, 0): the full way from start to end, plus the offset of (0,
        // 1, 0).
        Assert.Equal(new Vector3(5, 1, 0) - new Vector3(1, 0, 0), curve.Center);   // percent 1.5 acts as 1
        Assert.Equal(4, line.PositionCount);
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(3));                     // the last point is the end
        // The arrow points along the curve's direction at its end, from the centre (4, 1, 0) to
        // the end (4, 0, 0), which is straight down.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 0)), arrow.Forward) < 1e-4f);

        // With a single vertex the line keeps the end point and not the start.
        curve.VertexNum = 1;
        curve.UpdateLine();
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(0));
    }

    [Fact]
    public void Color_group_tints_from_the_start_colours()
    {
        using var world = new RenderWorld();
        var root = new SceneObject("group");
        var r1 = root.AddComponent<MeshRenderer>();
        r1.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = new Color(0.8f, 0.6f, 0.4f, 1) };
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var r2 = child.AddComponent<MeshRenderer>();
        r2.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = new Color(1, 1, 1, 0.5f) };
        var group = root.AddComponent<ColorGroup>();
        // Lets the group start up and take the start colours before the first tint.
        world.Frame();
        group.color = new Color(0.5f, 0.5f, 0.5f, 1);
        // If the tint were multiplied into the current colour, black would stay black. The
        // expected 0.8 × 0.5 = 0.4 shows that the stored start colour is used. Alpha is multiplied
        // as well: 0.5 × 1 = 0.5.
        r1.Material!.Color = Color.Black;                    // later changes do not move the start colour
        group.color = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.Equal(new Color(0.4f, 0.3f, 0.2f, 1), r1.Material!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), r2.Material!.Color);
    }

    [Fact]
    public void Lighting_preset_mesh_counters_and_keep_alive()
    {
        using var world = new RenderWorld();
        var sun = new SceneObject("sun").AddComponent<Light>();
        var preset = new SceneObject("preset");
        preset.SetActive(false);
        var lighting = preset.AddComponent<LightingSettingsHelper>();
        (lighting.sunSource, lighting.source, lighting.skyColor, lighting.equatorColor, lighting.groundColor) = (sun, 1, Color.Red, Color.Green, Color.Blue);
        (lighting.fog, lighting.color, lighting.start, lighting.end) = (true, Color.White, 5, 50);
        preset.SetActive(true);
        Assert.Equal((AmbientMode.Trilight, Color.Red, Color.Green, Color.Blue), (RenderSettings.AmbientMode, RenderSettings.AmbientSkyColor, RenderSettings.AmbientEquatorColor, RenderSettings.AmbientGroundColor));
        Assert.Equal((true, FogMode.Linear, 5f, 50f), (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Assert.Same(sun, RenderSettings.Sun);
        // These settings are static and RenderWorld.Dispose does not name them, so they are reset
        // here to keep them out of later tests.
        RenderSettings.Sun = null;
        RenderSettings.Fog = false;
        RenderSettings.AmbientMode = AmbientMode.Flat;

        var model = new SceneObject("model");
        model.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var part = new SceneObject("part");
        part.Transform.SetParent(model.Transform);
        part.AddComponent<SkinnedMeshRenderer>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var viewer = model.AddComponent<MeshViewer>();
        // The viewer adds up its own mesh and the skinned mesh on the child; the quad contributes
        // 4 vertices and 2 triangles.
        Assert.Equal((cube.VertexCount + 4, cube.TriangleCount + 2), (viewer.vertexCount, viewer.triangleCount));
        var checker = model.AddComponent<MeshChecker>();
        Assert.Equal(0, checker.vertexCount);
        // The checker counts only when asked. The given transform is included in the walk: the
        // part has no children, yet its own quad is counted, and the cube above it is not.
        checker.IterateMeshInChildren(part.Transform);
        Assert.Equal((4, 2), (checker.vertexCount, checker.triangleCount));

        var keeper = new SceneObject("keeper");
        keeper.AddComponent<DontDestroy>();
        Assert.True(keeper.SurvivesSceneLoad);
    }
}
