using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Lua;

/// <summary>
/// Knows how long the particle effect on its object lasts (-1 when a system loops) and, once that time
/// has run since it was enabled, calls the Lua function set by <see cref="SetCompletedCallback"/> every
/// frame for as long as it stays enabled (Lua normally recycles or hides the effect). Main thread only.
/// </summary>
public sealed class ParticleOptions : Behaviour
{
    public float completedTime;
    [NonSerialized] public float runTime;
    LuaFunction? luaFunction;
    [NonSerialized] public float durationTime;

    protected override void OnStart() => durationTime = EffectLength(SceneObject);

    protected override void OnEnabled() => runTime = 0;

    public void SetCompletedCallback(LuaFunction function)
    {
        runTime = 0;
        luaFunction = function;
    }

    /// <summary>The effect length over the emitting systems of the object and its active children; -1 when one loops.</summary>
    public static float EffectLength(SceneObject root)
    {
        float length = 0;
        foreach (var system in root.GetComponentsInChildren<ParticleSystem>())
        {
            if (!system.Emission.Enabled) continue;
            if (system.Loop) return -1;
            float lifetime = system.StartLifetime.Constant;
            float end = system.StartDelay.Constant
                + (system.Emission.RateOverTime <= 0 ? lifetime : Math.Max(system.Duration, lifetime));
            length = Math.Max(length, end);
        }
        return length;
    }

    protected override void OnFrame()
    {
        runTime += Time.DeltaTime;
        if (durationTime <= 0 || runTime < durationTime || luaFunction is null) return;
        try { luaFunction.Call(); }
        catch (Exception e) { EngineLog.LogError("ParticleOptions: " + e.Message, this); }
    }
}
