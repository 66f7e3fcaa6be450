using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;

public static partial class LuaHelper
{
    /// <summary>Switches the full-screen camera blur on or off; there must be one (else a script error).</summary>
    public static void SetBlurOnlyEnable(bool enable)
    {
        var blur = PostBlurOnly.instance ?? throw new InvalidOperationException("there is no PostBlurOnly component");
        blur.Enabled = enable;
    }

    /// <summary>Draws the cameras at that fraction of the screen's width and height (dynamic resolution).</summary>
    public static void ResizeBuffers(float factor) => ScalableBuffers.ResizeBuffers(factor, factor);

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
