/*
 * Tests the helpers that find renderers and materials under an object, the timed removal of
 * finished particle effects, and the use of particle systems from Lua. AddSystem builds the child
 * effects for the first two. Time moves only through GameLoop.Step, so the expected moments and
 * particle counts follow from adding up the steps.
 */
using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;
using Gearwick.Tests.Script;

namespace Gearwick.Tests.Render;

[Collection(CoreGlobalState.Name)]
public sealed class ParticleHelperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own script
    /// host, and Dispose ends it.
    /// </summary>
    readonly ScriptTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts the system on a child object, so the helpers under test have to search below the object
    /// they are given. The material is named after the effect to make it recognisable in a list.
    /// </summary>
    static ParticleSystem AddSystem(SceneObject parent, string name, bool loop, float duration, float delay)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        (ps.Loop, ps.Duration, ps.StartDelay) = (loop, duration, new ParticleCurve(delay));
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.Find("Particles/Default")!, name + "-mat");
        return ps;
    }

    [Fact]
    public void Renderer_lists_take_mesh_then_skinned_then_particle_renderers()
    {
        var root = new SceneObject("root");
        var fx = AddSystem(root, "fx", false, 1, 0);
        var skin = new SceneObject("skin");
        skin.Transform.SetParent(root.Transform);
        var skinned = skin.AddComponent<SkinnedMeshRenderer>();
        var mesh = root.AddComponent<MeshRenderer>();

        // The particle renderer was added first and the mesh renderer last, so this order comes
        // from the renderer type and not from the order of creation.
        Assert.Equal(new Renderer[] { mesh, skinned, fx.Renderer! }, TransformUtility.GetAllRenderers(root));
        Assert.Equal(3, TransformUtility.GetAllRenderersList(root).Length);
        // The mesh and skinned renderers were given no material and add no entry to the list.
        Assert.Equal(new[] { "fx-mat" }, TransformUtility.GetAllMaterials(root).Select(m => m!.Name));
        Assert.Empty(TransformUtility.GetAllMaterials(null));
    }

    [Fact]
    public void AutoDestroyParticle_waits_for_the_longest_effect_and_keeps_looping_ones()
    {
        var once = new SceneObject("once");
        AddSystem(once, "a", false, 1f, 0.5f);
        AddSystem(once, "b", false, 0.5f, 0f);
        var looping = new SceneObject("looping");
        AddSystem(looping, "c", false, 0.2f, 0f);
        AddSystem(looping, "d", true, 0.2f, 0f);

        // The wait is the largest duration plus delay: 1 + 0.5 = 1.5 s against 0.5 s for the other
        // child. Seven steps of 0.2 s stay below that and the eighth reaches 1.6 s. One looping
        // child is enough to keep the whole second object.
        LuaHelper.AutoDestroyParticle(once.Transform);
        LuaHelper.AutoDestroyParticle(looping);
        for (int i = 0; i < 7; i++) GameLoop.Step(0.2f);
        Assert.True(EngineObject.Alive(once));     // 1.4 s: before 1 + 0.5
        GameLoop.Step(0.2f);
        Assert.False(EngineObject.Alive(once));
        Assert.True(EngineObject.Alive(looping));
    }

    [Fact]
    public void Lua_drives_a_particle_system_through_the_bindings()
    {
        // Must run before fx is called, because the script looks up names such as ParticleSystem
        // and ParticleCurve while it runs.
        HostBindings.Register(host.Lua);
        var go = new SceneObject("lua-fx");
        host.Lua.DoString("function fx(go) local ps = go:AddComponent(typeof(ParticleSystem)) go:AddComponent(typeof(ParticleSystemRenderer)) " +
                          "ps.Loop = false ps.Duration = 1 ps.Emission.RateOverTime = 8 ps.StartLifetime = ParticleCurve.New(2) " +
                          "ps.StartSizeMultiplier = 3 ps:Play(true) return ps end");
        var ps = (ParticleSystem)host.Lua.GetFunction("fx")!.Call(go)[0]!;
        for (int i = 0; i < 4; i++) GameLoop.Step(0.125f);
        // Four steps of 0.125 s at 8 particles per second make 4, and the lifetime of 2 s means
        // none has died yet.
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(3f, ps.StartSizeMultiplier);
        Assert.Equal(true, host.Eval("ParticleSystem ~= nil and ParticleSystemRenderer ~= nil"));
    }
}
