using Gearwick.Engine.Animation;

namespace Gearwick.Engine.Particles;

/// <summary>How a <see cref="ParticleCurve"/> gives its value.</summary>
public enum ParticleCurveMode { Constant = 0, Curve = 1, TwoConstants = 3 }

/// <summary>
/// A particle setting that is a constant, a random value between two constants, or a curve over the
/// particle's life (time 0..1) times <see cref="CurveMultiplier"/>. Plain data saved with scenes;
/// main thread only.
/// </summary>
public sealed class ParticleCurve
{
    public ParticleCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public AnimationCurve Curve = new();
    public float CurveMultiplier = 1f;

    public ParticleCurve() { }

    public ParticleCurve(float constant) => Constant = constant;

    public ParticleCurve(float min, float max)
    {
        Mode = ParticleCurveMode.TwoConstants;
        ConstantMin = min;
        Constant = max;
    }

    /// <summary>The upper constant of the two-constant mode; the same as <see cref="Constant"/>.</summary>
    public float ConstantMax { get => Constant; set => Constant = value; }

    /// <summary>The value at a point of the particle's life (0..1), with a random pick (0..1) for the two-constant mode.</summary>
    public float Evaluate(float lifeFraction, float random = 0f) => Mode switch
    {
        ParticleCurveMode.TwoConstants => ConstantMin + (Constant - ConstantMin) * random,
        ParticleCurveMode.Curve => Curve.Evaluate(lifeFraction) * CurveMultiplier,
        _ => Constant,
    };

    public ParticleCurve Clone() => new() { Mode = Mode, Constant = Constant, ConstantMin = ConstantMin, Curve = new AnimationCurve(Curve.keys.ToArray()), CurveMultiplier = CurveMultiplier };
}
