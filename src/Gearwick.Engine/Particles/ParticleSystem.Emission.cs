/*
 * Creates particles and converts positions and vectors between the object's space and the world.
 * EmitOne, called by the playback clock and by Emit, takes a start point and direction from
 * ShapePoint, applies scale, and stores the result in the simulation space. ToWorld serves
 * drawing, and ToSimulation serves the force and velocity modules. Random numbers come from the
 * one generator that PlaySelf reseeds, so changing the number or order of draws changes what a
 * given seed produces.
 */
using System.Numerics;

namespace Gearwick.Engine.Particles;

public sealed partial class ParticleSystem
{
    void EmitOne()
    {
        // At the limit the request is dropped, not postponed; a negative limit counts as zero.
        if (_count >= Math.Max(0, MaxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Max(16, _particles.Length * 2));
        // One pick drives speed, lifetime, size and later the modules, so they vary together: 0.25
        // gives 3 between constants 2 and 6, and the same quarter point elsewhere.
        float pick = (float)_random.NextDouble();
        var (position, direction) = ShapePoint();
        float scale = ParticleScale;
        var shapeScale = ShapeScale;
        position *= shapeScale;
        float speed = StartSpeed.Evaluate(0f, pick) * StartSpeedMultiplier * scale;
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            // The object's pose is applied once, at birth, so moving the object later leaves world
            // particles where they are.
            var rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(position, rotation);
            velocity = Vector3.Transform(velocity, rotation);
        }
        // Age starts at 0, so a lifetime of 0 is removed by the next MoveParticles.
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Math.Max(0f, StartLifetime.Evaluate(0f, pick)),
            Size = StartSize.Evaluate(0f, pick) * StartSizeMultiplier * scale,
            Color = StartColor,
            Random = pick,
        };
    }

    /// <summary>How the object's scale changes particle size and speed.</summary>
    internal float ParticleScale => ScalingMode switch
    {
        ParticleScalingMode.Hierarchy => Transform.LossyScale.X,
        ParticleScalingMode.Local => Transform.LocalScale.X,
        _ => 1f,
    };

    // Particles are kept without the object's scale (local ones relative to its position and rotation),
    // so each scaling mode applies the scale exactly once: to start points always, to size and speed
    // through ParticleScale.
    Vector3 ShapeScale => (Shape.Enabled ? Shape.Scale : Vector3.One)
        * (ScalingMode == ParticleScalingMode.Local ? Transform.LocalScale : Transform.LossyScale);

    /// <summary>Where a particle position of the simulation space lies in the world.</summary>
    internal Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == ParticleSpace.World ? position : Transform.Position + Vector3.Transform(position, Transform.Rotation);

    (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (Shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var dir = RandomDirection();
                if (Shape.Kind == ParticleShapeKind.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // Volume grows with the cube of the radius, so the cube root spreads points
                // evenly: a draw of 0.125 lands at half the radius.
                float r = Shape.Radius * MathF.Cbrt((float)_random.NextDouble());
                return (dir * r, dir);
            }
            case ParticleShapeKind.Box:
            {
                var p = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f);
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // The square root does the same for the disc's area: a draw of 0.25 lands at half
                // the radius.
                float a = Next() * MathF.Tau, r = Shape.Radius * MathF.Sqrt(Next());
                var onDisc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // The tilt grows from 0 at the centre to Angle at the rim, so radius 2, r 1 and 25
                // degrees give 12.5. With radius 0 there is no ratio, and a random draw opens the
                // cone instead.
                float spread = Shape.Angle * MathF.PI / 180f * (Shape.Radius > 0 ? r / Shape.Radius : Next());
                var dir = Vector3.Normalize(onDisc * MathF.Sin(spread) + Vector3.UnitZ * MathF.Cos(spread));
                return (onDisc * r, dir);
            }
        }
    }

    float Next() => (float)_random.NextDouble();

    Vector3 RandomDirection()
    {
        // A uniform height and a uniform turn cover the sphere evenly; s keeps the length at 1, as
        // z 0.6 gives s 0.8.
        float z = Next() * 2 - 1, a = Next() * MathF.Tau, s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    // A module's vector given in the other space, turned into the simulation space.
    Vector3 ToSimulation(Vector3 v, ParticleSpace space)
    {
        if (space == SimulationSpace) return v;
        // Only rotation applies, since these are vectors and not positions; the object's scale is
        // left out.
        var rotation = Transform.Rotation;
        return space == ParticleSpace.Local ? Vector3.Transform(v, rotation) : Vector3.Transform(v, Quaternion.Inverse(rotation));
    }
}
