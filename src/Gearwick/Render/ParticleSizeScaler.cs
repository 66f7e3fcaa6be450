using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;

/// <summary>
/// Rescales the particle systems and trails under its object by the ratio of the wanted scale to the
/// one last applied, so scaling twice to the same value changes nothing. A scale of 0 or less is
/// refused (it would divide by zero next time). Main thread only.
/// </summary>
public sealed class ParticleSizeScaler : Behaviour
{
    public float NeedScale = 1f;
    public float PreScale = 1f;

    protected override void OnEnabled()
    {
        if (NeedScale == PreScale) return;
        if (!Valid(NeedScale)) return;
        DoScale();
        PreScale = NeedScale;
    }

    public void ChangeScaleImmediate(float newScale)
    {
        if (PreScale == newScale) return;
        if (!Valid(newScale)) return;
        NeedScale = newScale;
        DoScale();
        PreScale = NeedScale;
    }

    public void DoScale()
    {
        if (!Valid(NeedScale) || !Valid(PreScale)) return;
        float f = NeedScale / PreScale;
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            system.Stop(true);
            system.ScalingMode = ParticleScalingMode.Shape;
            system.StartSizeMultiplier *= f;
            system.StartSpeedMultiplier *= f;
            Scale(system.VelocityOverLifetime, f);
            Scale(system.ForceOverLifetime, f);
            system.Play(true);
            system.Shape.Scale *= f;
        }
        foreach (var trail in SceneObject.GetComponentsInChildren<TrailRenderer>())
        {
            trail.StartWidth *= f;
            trail.EndWidth *= f;
        }
    }

    static void Scale(ParticleAxesModule module, float f)
    {
        module.X = new ParticleCurve(module.X.Constant * f);
        module.Y = new ParticleCurve(module.Y.Constant * f);
        module.Z = new ParticleCurve(module.Z.Constant * f);
    }

    bool Valid(float scale)
    {
        if (scale > 0 && float.IsFinite(scale)) return true;
        EngineLog.LogWarning("ParticleSizeScaler: scale " + scale + " refused (it must be above 0)");
        return false;
    }
}
