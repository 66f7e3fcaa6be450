using System.Diagnostics;

namespace Gearwick.Engine;

/// <summary>
/// Frame and game clocks, advanced by the frame loop once per frame. Game time is scaled by
/// <see cref="TimeScale"/>; unscaled time is not. Inside a fixed step the delta is the fixed delta.
/// </summary>
public static class Time
{
    static readonly Stopwatch SinceStart = Stopwatch.StartNew();
    static double? _manualRealtime;
    static double _gameTime, _unscaledTime, _fixedTime;
    static float _delta, _unscaledDelta;
    static float _timeScale = 1f;
    static float _fixedDelta = 0.02f;

    public static int FrameCount { get; internal set; }

    /// <summary>Scaled seconds of the current frame (the fixed delta inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? _fixedDelta : _delta;

    public static float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float GameTime => (float)_gameTime;
    public static double GameTimeAsDouble => _gameTime;

    public static float UnscaledTime => (float)_unscaledTime;
    public static double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Game time at the current (or last) fixed step.</summary>
    public static float FixedTime => (float)_fixedTime;

    /// <summary>0 stops game time; 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float FixedDeltaTime
    {
        get => _fixedDelta;
        set => _fixedDelta = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Largest game-time step one frame may take, so a stall does not run a flood of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the loop paces to; -1 (or 0) means as fast as the backend presents.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool InFixedStep { get; internal set; }

    /// <summary>Monotonic seconds since start-up (stepped time when the loop is driven by tests).</summary>
    public static double RealtimeSinceStartupAsDouble => _manualRealtime ?? SinceStart.Elapsed.TotalSeconds;
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    /// <summary>Moves the clocks by one frame of <paramref name="unscaledSeconds"/>.</summary>
    internal static void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0f;
        FrameCount++;
        _unscaledDelta = unscaledSeconds;
        _unscaledTime += unscaledSeconds;
        _delta = MathF.Min(unscaledSeconds, MaximumDeltaTime) * _timeScale;
        _gameTime += _delta;
    }

    internal static void SetFixedTime(double t) => _fixedTime = t;

    /// <summary>Makes real time follow stepped frames (deterministic loops).</summary>
    internal static void AdvanceManualRealtime(double seconds) =>
        _manualRealtime = (_manualRealtime ?? SinceStart.Elapsed.TotalSeconds) + seconds;

    internal static void UseStopwatch() => _manualRealtime = null;

    internal static void Reset()
    {
        FrameCount = 0;
        _gameTime = _unscaledTime = _fixedTime = 0;
        _delta = _unscaledDelta = 0;
        _timeScale = 1f;
        _fixedDelta = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = -1;
        InFixedStep = false;
        _manualRealtime = null;
    }
}
