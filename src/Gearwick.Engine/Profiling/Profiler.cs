using System.Diagnostics;

namespace Gearwick.Engine.Profiling;

/// <summary>The parts of a frame the profiler times.</summary>
public enum ProfilerArea { Update, LateUpdate, Rendering, Lua }

/// <summary>
/// The engine's profiler: while <see cref="Enabled"/>, each frame's time in the frame moments
/// (update), the after-frame moments (late update), drawing (rendering) and Lua calls is summed, and
/// with <see cref="EnableBinaryLog"/> each frame is appended to the binary log "<see cref="LogFile"/>.raw"
/// (<see cref="ProfilerLogFile"/> describes it). The frame loop and the Lua host time their parts with
/// <see cref="Sample"/>. Main thread only.
/// </summary>
public static class Profiler
{
    /// <summary>How many areas there are: one timing each per frame.</summary>
    internal static readonly int AreaCount = Enum.GetValues<ProfilerArea>().Length;

    static readonly double[] Current = new double[AreaCount];
    static bool _enabled;
    static bool _binaryLog;
    static string _logFile = "";
    static ProfilerLogFile? _writer;

    /// <summary>The last finished frame's milliseconds per area (while enabled).</summary>
    public static IReadOnlyList<double> LastFrame { get; private set; } = new double[AreaCount];

    /// <summary>Frames recorded since the profiler was last enabled.</summary>
    public static int FramesRecorded { get; private set; }

    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) FramesRecorded = 0;
            Array.Clear(Current);
            Reopen();
        }
    }

    public static bool EnableBinaryLog
    {
        get => _binaryLog;
        set
        {
            if (_binaryLog == value) return;
            _binaryLog = value;
            Reopen();
        }
    }

    /// <summary>The binary log's path without its ".raw", which the profiler appends.</summary>
    public static string LogFile
    {
        get => _logFile;
        set
        {
            if (_logFile == (value ?? "")) return;
            _logFile = value ?? "";
            Reopen();
        }
    }

    /// <summary>Times the code up to the scope's end into an area (nothing when disabled).</summary>
    public static SampleScope Sample(ProfilerArea area) => new(area, _enabled);

    /// <summary>The frame loop, at the end of each frame: closes the frame's timings.</summary>
    internal static void EndFrame()
    {
        if (!_enabled) return;
        LastFrame = Current.ToArray();
        FramesRecorded++;
        _writer?.Append(Time.FrameCount, Current);
        Array.Clear(Current);
    }

    /// <summary>For tests: disabled, no log file.</summary>
    public static void Reset()
    {
        _enabled = false;
        _binaryLog = false;
        _logFile = "";
        Reopen();
        FramesRecorded = 0;
    }

    static void Reopen()
    {
        _writer?.Dispose();
        _writer = null;
        if (_enabled && _binaryLog && _logFile.Length > 0)
        {
            try { _writer = new ProfilerLogFile(_logFile + ProfilerLogFile.Extension); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError("Profiler: cannot write " + _logFile + ProfilerLogFile.Extension + ": " + e.Message);
            }
        }
    }

    /// <summary>The time of one area, from its making to its disposal.</summary>
    public readonly struct SampleScope : IDisposable
    {
        readonly long _start;
        readonly ProfilerArea _area;

        internal SampleScope(ProfilerArea area, bool on)
        {
            _area = area;
            _start = on ? Stopwatch.GetTimestamp() : 0;
        }

        public void Dispose()
        {
            if (_start != 0 && _enabled) Current[(int)_area] += Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        }
    }
}
