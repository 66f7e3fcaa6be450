using System.Numerics;

namespace Gearwick.Engine.Particles;

/// <summary>Where a system keeps its particles: moving with the object, or left behind in the world.</summary>
public enum ParticleSpace { Local = 0, World = 1 }

/// <summary>
/// What the object's scale changes: <c>Hierarchy</c> the whole world scale, <c>Local</c> the object's
/// own scale only, <c>Shape</c> only where particles start (their size and speed stay as set).
/// </summary>
public enum ParticleScalingMode { Hierarchy = 0, Local = 1, Shape = 2 }

public enum ParticleShapeKind { Sphere = 0, Hemisphere = 1, Cone = 4, Box = 5 }

/// <summary>How <see cref="ParticleSystem.Stop"/> ends a system: stop emitting, or also remove what is alive.</summary>
public enum ParticleStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }

/// <summary>How many particles a system emits each second while it plays. Plain data; main thread only.</summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;
    public float RateOverTime = 10f;
}

/// <summary>
/// Where particles start and which way they leave: a sphere or hemisphere of <see cref="Radius"/>
/// (outwards), a cone along +Z opening by <see cref="Angle"/> degrees from a disc of <see cref="Radius"/>,
/// or a unit box (along +Z); the result is scaled by <see cref="Scale"/>. Plain data; main thread only.
/// </summary>
public sealed class ParticleShape
{
    public bool Enabled = true;
    public ParticleShapeKind Kind = ParticleShapeKind.Cone;
    public float Radius = 1f;
    public float Angle = 25f;
    public Vector3 Scale = Vector3.One;
}

/// <summary>A velocity (or with <see cref="ParticleForceOverLifetime"/> a force) per axis over each particle's life.</summary>
public abstract class ParticleAxesModule
{
    public bool Enabled;
    public ParticleSpace Space = ParticleSpace.Local;
    public ParticleCurve X = new();
    public ParticleCurve Y = new();
    public ParticleCurve Z = new();

    internal Vector3 Evaluate(float life, float random) => new(X.Evaluate(life, random), Y.Evaluate(life, random), Z.Evaluate(life, random));
}

/// <summary>Velocity added to each particle's own, by its life fraction.</summary>
public sealed class ParticleVelocityOverLifetime : ParticleAxesModule { }

/// <summary>Acceleration that changes each particle's velocity, by its life fraction.</summary>
public sealed class ParticleForceOverLifetime : ParticleAxesModule { }
