using System.Numerics;

namespace Gearwick.Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    /// <summary>This particle's own random pick (0..1) for settings that vary between two constants.</summary>
    public float Random;

    public readonly float LifeFraction => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits and moves particles: a playback clock of <see cref="Duration"/> seconds (repeating when
/// <see cref="Loop"/>) that starts after <see cref="StartDelay"/>, emission at a rate, start lifetime,
/// speed and size, an emission shape, and velocity and force over each particle's life. The
/// <see cref="ParticleSystemRenderer"/> on the same object draws the particles. Public fields are saved
/// with scenes. It advances in the frame moment by the scaled frame time; main thread only.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    const double EmitEpsilon = 1e-6;

    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public ParticleCurve StartDelay = new(0f);
    public ParticleCurve StartLifetime = new(5f);
    public ParticleCurve StartSpeed = new(5f);
    public ParticleCurve StartSize = new(1f);
    public float StartSizeMultiplier = 1f;
    public float StartSpeedMultiplier = 1f;
    public Color StartColor = Color.White;
    public int MaxParticles = 1000;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    public ParticleScalingMode ScalingMode = ParticleScalingMode.Local;
    public int RandomSeed;
    public ParticleEmission Emission = new();
    public ParticleShape Shape = new();
    public ParticleVelocityOverLifetime VelocityOverLifetime = new();
    public ParticleForceOverLifetime ForceOverLifetime = new();

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _paused, _emitting, _started;
    float _time, _delayLeft;
    double _emitCarry;
    Random _random = new(0);

    /// <summary>Playing: the clock runs (emitting, or waiting for the last particles of a finished run).</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => IsPlaying && _emitting;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current run (0 while the start delay runs).</summary>
    public float Time => _time;

    public ParticleSystemRenderer? Renderer => SceneObject.GetComponent<ParticleSystemRenderer>();

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or resumes) this system and, with children, every system under its object.</summary>
    public void Play(bool withChildren = true) => ForTree(withChildren, s => s.PlaySelf());

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting) =>
        ForTree(withChildren, s => s.StopSelf(stopBehavior));

    public void Pause(bool withChildren = true) => ForTree(withChildren, s => { if (s._playing) s._paused = true; });

    /// <summary>Removes every live particle; playback goes on.</summary>
    public void Clear(bool withChildren = true) => ForTree(withChildren, s => s._count = 0);

    /// <summary>Whether this system (and, with children, any system under it) still emits or has particles.</summary>
    public bool IsStillRunning(bool withChildren = true)
    {
        foreach (var s in Tree(withChildren))
            if (s._count > 0 || (s._playing && s._emitting)) return true;
        return false;
    }

    /// <summary>Emits that many particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    IEnumerable<ParticleSystem> Tree(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleSystem>() : new[] { this };

    void ForTree(bool withChildren, Action<ParticleSystem> action)
    {
        foreach (var s in Tree(withChildren)) action(s);
        if (withChildren && !IsActiveAndEnabled) action(this); // an inactive root is not in its own search
    }

    void PlaySelf()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0;
        _random = new Random(RandomSeed);
        _delayLeft = Math.Max(0f, StartDelay.Evaluate(0f, (float)_random.NextDouble()));
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    // The first play waits for the start moment, so settings made right after AddComponent count.
    protected internal override void OnStart()
    {
        _started = true;
        if (PlayOnAwake && !_playing) PlaySelf();
    }

    protected internal override void OnEnabled()
    {
        if (_started && PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisabled()
    {
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void OnFrame() => Step(Gearwick.Engine.Time.DeltaTime);

    /// <summary>Advances by that many seconds: old particles age and move, then the clock emits new ones.</summary>
    internal void Step(float dt)
    {
        if (_paused || dt <= 0) return;
        MoveParticles(dt);
        if (!_playing) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        AdvanceClock(dt);
    }

    void AdvanceClock(float dt)
    {
        float duration = Math.Max(Duration, 0.0001f);
        float emitSeconds = dt;
        if (!Loop) emitSeconds = Math.Max(0f, Math.Min(_time + dt, duration) - _time);
        if (_emitting && Emission.Enabled && Emission.RateOverTime > 0)
        {
            _emitCarry += Emission.RateOverTime * (double)emitSeconds;
            int n = (int)Math.Floor(_emitCarry + EmitEpsilon);
            _emitCarry = Math.Max(0, _emitCarry - n);
            for (int i = 0; i < n; i++) EmitOne();
        }
        _time += dt;
        if (Loop)
        {
            if (_time >= duration) _time %= duration;
        }
        else if (_time >= duration)
        {
            _time = duration;
            _emitting = false;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void MoveParticles(float dt)
    {
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            float life = p.LifeFraction;
            if (ForceOverLifetime.Enabled) p.Velocity += ToSimulation(ForceOverLifetime.Evaluate(life, p.Random), ForceOverLifetime.Space) * dt;
            var velocity = p.Velocity;
            if (VelocityOverLifetime.Enabled) velocity += ToSimulation(VelocityOverLifetime.Evaluate(life, p.Random), VelocityOverLifetime.Space);
            p.Position += velocity * dt;
            i++;
        }
    }
}
