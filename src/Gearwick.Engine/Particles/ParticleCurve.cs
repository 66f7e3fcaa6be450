using System.Numerics;

namespace Gearwick.Engine.Particles;

/// <summary>How a <see cref="ParticleCurve"/> gives its value.</summary>
public enum ParticleCurveMode { Constant = 0, Curve = 1, TwoConstants = 3 }

/// <summary>
/// A particle setting that is a constant, a random value between two constants, or a curve over the
/// particle's life (keys of time 0..1 and value, straight lines between them, times
/// <see cref="CurveMultiplier"/>). Plain data saved with scenes; main thread only.
/// </summary>
public sealed class ParticleCurve
{
    public ParticleCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public List<Vector2> Keys = new();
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
        ParticleCurveMode.Curve => EvaluateKeys(lifeFraction) * CurveMultiplier,
        _ => Constant,
    };

    public ParticleCurve Clone() => new() { Mode = Mode, Constant = Constant, ConstantMin = ConstantMin, Keys = Keys.ToList(), CurveMultiplier = CurveMultiplier };

    float EvaluateKeys(float t)
    {
        if (Keys.Count == 0) return 0f;
        if (t <= Keys[0].X) return Keys[0].Y;
        for (int i = 1; i < Keys.Count; i++)
        {
            var (a, b) = (Keys[i - 1], Keys[i]);
            if (t > b.X) continue;
            float span = b.X - a.X;
            return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * (t - a.X) / span;
        }
        return Keys[^1].Y;
    }
}
