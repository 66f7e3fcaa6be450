using Gearwick.Engine;
using Gearwick.Engine.Particles;

public static partial class LuaHelper
{
    /// <summary>
    /// Destroys the object once its particle effects have ended: after the longest duration plus start
    /// delay among the systems of its tree. A tree with a looping system never ends, so it stays.
    /// </summary>
    public static void AutoDestroyParticle(object obj)
    {
        var go = GetSceneObject(obj);
        if (!EngineObject.Alive(go)) return;
        float delay = 0f;
        foreach (var system in go!.GetComponentsInChildren<ParticleSystem>())
        {
            if (system.Loop) return;
            delay = Math.Max(delay, system.Duration + system.StartDelay.Constant);
        }
        EngineObject.Destroy(go, delay);
    }
}
