/*
 * Steps particle systems through 1/8 s frames and checks counts, ages, motion and the mesh that
 * gets drawn. Make builds a one-shot system that emits 8 particles a second for 2 s, each living 1
 * s, so a frame gives one particle and the counts can be worked out by hand. Tests adjust it in
 * the setup callback, then let it play by itself or switch PlayOnAwake off and call Emit. The
 * rendering base class supplies the backend whose recorded frame the batch test reads.
 */
using System.Numerics;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Tests.Rendering;

namespace Gearwick.Engine.Tests.Particles;

public class ParticleSystemTests : HeadlessRenderingTestBase
{
    // 1/8 s frames keep the clock exact in binary floats.
    const float Frame = 0.125f;

    /// <summary>
    /// The setup callback runs after AddComponent, so a PlayOnAwake = false set there works only
    /// while the system begins playing later than that call.
    /// </summary>
    static ParticleSystem Make(string name = "fx", SceneObject? parent = null, Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 2f;
        ps.StartLifetime = new ParticleCurve(1f);
        ps.Emission.RateOverTime = 8f;
        setup?.Invoke(ps);
        o.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    static void Steps(int n)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(Frame);
    }

    [Fact]
    public void Counts_follow_rate_lifetime_and_duration_over_stepped_frames()
    {
        var ps = Make();
        // Frames 1 to 16 emit one particle each, and a particle lives 8 frames. The count climbs
        // to 8, holds while births match deaths, and from frame 17 only deaths remain: 7, then 4
        // at frame 20 and 0 at 24.
        var expected = new (int Frame, int Count)[] { (1, 1), (5, 5), (8, 8), (12, 8), (16, 8), (17, 7), (20, 4), (24, 0) };
        int done = 0;
        foreach (var (frame, count) in expected)
        {
            Steps(frame - done);
            done = frame;
            Assert.True(count == ps.ParticleCount, $"frame {frame}: {ps.ParticleCount} particles, expected {count}");
        }
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsStillRunning());
    }

    [Fact]
    public void Start_delay_holds_the_first_particle_back_and_looping_never_ends()
    {
        // The delay of 0.5 s is four frames, so the fifth is the first to emit. The 1 s duration
        // runs out several times in the 40 frames that follow, yet the count stays at rate times
        // lifetime, 8.
        var ps = Make(setup: s => { s.StartDelay = new ParticleCurve(0.5f); s.Loop = true; s.Duration = 1f; });
        Steps(4);
        Assert.Equal(0, ps.ParticleCount);
        Steps(1);
        Assert.Equal(1, ps.ParticleCount);
        Steps(40);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        foreach (var p in ps.Particles) Assert.InRange(p.Age, 0f, 1f);
    }

    [Fact]
    public void Stop_and_play_reach_the_children_and_emission_off_emits_nothing()
    {
        var root = Make("root");
        var child = Make("child", root.SceneObject);
        var quiet = Make("quiet", setup: s => s.Emission.Enabled = false);
        Steps(4);
        Assert.Equal(4, child.ParticleCount);
        Assert.Equal(0, quiet.ParticleCount);

        // A plain Stop ends emission only: the particles of frames 1 to 4 are still there at frame
        // 6 and gone by frame 14.
        root.Stop();
        Assert.False(root.IsEmitting);
        Assert.False(child.IsEmitting);
        Steps(2);
        Assert.Equal(4, child.ParticleCount); // alive particles live out their lifetime
        Steps(8);
        Assert.Equal(0, child.ParticleCount);

        root.Play();
        Steps(3);
        Assert.Equal(3, root.ParticleCount);
        Assert.Equal(3, child.ParticleCount);

        // No step follows, so the clear has to empty the child at once.
        root.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Velocity_and_force_over_lifetime_move_each_particle()
    {
        var ps = Make(setup: s =>
        {
            s.PlayOnAwake = false;
            s.Shape.Enabled = false;
            s.StartSpeed = new ParticleCurve(0f);
            s.StartLifetime = new ParticleCurve(10f);
            s.VelocityOverLifetime.Enabled = true;
            s.VelocityOverLifetime.X = new ParticleCurve(2f);
            s.ForceOverLifetime.Enabled = true;
            s.ForceOverLifetime.Y = new ParticleCurve(-8f);
        });
        ps.Emit(1);
        Steps(4);
        var p = Assert.Single(ps.Particles.ToArray());
        Assert.Equal(1f, p.Position.X, 4);              // 2 units/s for 0.5 s
        // The force changes the velocity before the position moves; the other order would use 0,
        // -1, -2 and -3 and end at -0.75.
        Assert.Equal(-1.25f, p.Position.Y, 4);          // velocity -1, -2, -3, -4 over four 1/8 s steps
        Assert.Equal(-4f, p.Velocity.Y, 4);
    }

    /// <summary>
    /// The object has no parent, so Local and Hierarchy see the same scale and both double the
    /// size, while Shape leaves it at 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleScalingMode.Local, 2f)]
    [InlineData(ParticleScalingMode.Hierarchy, 2f)]
    [InlineData(ParticleScalingMode.Shape, 1f)]
    public void Scaling_mode_decides_whether_the_object_scale_reaches_particle_size(ParticleScalingMode mode, float size)
    {
        var ps = Make(setup: s => { s.ScalingMode = mode; s.PlayOnAwake = false; });
        ps.Transform.LocalScale = new Vector3(2, 2, 2);
        ps.Emit(1);
        Assert.Equal(size, ps.Particles[0].Size, 4);
    }

    [Fact]
    public void All_particles_of_a_system_draw_in_one_batch_of_quads_facing_the_camera()
    {
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var ps = Make(setup: s => { s.PlayOnAwake = false; s.StartSize = new ParticleCurve(0.5f); });
        ps.Emit(5);
        GameLoop.Step(Frame);

        var draws = _backend.Device.LastFrame.Where(c => c.Kind == RenderCommandKind.DrawMesh).ToList();
        var draw = Assert.Single(draws);
        // Five particles take 4 vertices and 2 triangles each. The identity model matrix below
        // means the vertices already hold world positions.
        Assert.Equal(20, draw.Mesh!.VertexCount);
        Assert.Equal(10, draw.Mesh.TriangleCount);
        Assert.Equal(Matrix4x4.Identity, draw.Model);
        Assert.Equal("Particles/Default", draw.Material!.Shader.Name);
        var v = draw.Mesh.Vertices;
        var normal = Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0]));
        Assert.Equal(1f, MathF.Abs(normal.Z), 3);       // the quad lies across the view direction (+Z)
        Assert.Equal(0.5f, Vector3.Distance(v[0], v[1]), 4);
    }
}
