using System.Diagnostics;

namespace Gearwick.Engine;

/// <summary>
/// Owns the world and runs frames. One frame: poll events → drain the main-thread queue → scene
/// loads → start for new components → fixed steps → frame moments → task steps → after-frame
/// moments → immediate-mode GUI pass → render → end-of-frame moments and tasks → deferred destroys → present.
/// </summary>
public static class GameLoop
{
    const double FixedStepSlack = 1e-6;

    static IFrameBackend? _backend;
    static bool _quitRequested;
    static bool _hasQuit;
    static bool _focused = true;
    static bool _paused;
    static double _fixedPending;

    /// <summary>The backend frames run on; a headless one until <see cref="Run"/> or <see cref="UseBackend"/> sets another.</summary>
    public static IFrameBackend Backend => _backend ??= new HeadlessBackend();

    /// <summary>Quit was asked for, here or through <see cref="Application.Quit"/>.</summary>
    public static bool QuitRequested => _quitRequested || Application.IsQuitRequested;

    /// <summary>True once shutdown has run (quit moments and teardown).</summary>
    public static bool HasQuit => _hasQuit;

    /// <summary>Asks the loop to end after the current frame; the quit moment then runs before everything is destroyed.</summary>
    public static void Quit() => _quitRequested = true;

    public static void UseBackend(IFrameBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        _focused = backend.IsFocused;
        _paused = backend.IsMinimized;
    }

    /// <summary>
    /// Runs frames on real time until quit, the backend closes, or <paramref name="maxFrames"/> frames
    /// have run; then shuts down. The caller keeps ownership of the backend.
    /// </summary>
    public static void Run(IFrameBackend backend, int? maxFrames = null)
    {
        UseBackend(backend);
        MainThread.Claim();
        Time.UseStopwatch();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (maxFrames is not int max || frames < max)
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = frames == 0 ? 0f : (float)(now - last);
            last = now;
            frames++;
            if (!RunFrame(delta)) break;
            if (backend.IsHeadless) Pace(clock, now);
        }
        Shutdown();
    }

    /// <summary>Runs one frame of exactly <paramref name="deltaSeconds"/> (real time follows it). False once the loop has quit.</summary>
    public static bool Step(float deltaSeconds)
    {
        MainThread.Claim();
        Time.AdvanceManualRealtime(deltaSeconds);
        if (RunFrame(deltaSeconds)) return true;
        Shutdown();
        return false;
    }

    static bool RunFrame(float delta)
    {
        if (_hasQuit) return false;
        var backend = Backend;
        if (!Guard(static b => b.PollEvents(), backend, true))
        {
            _quitRequested = true;
            return false;
        }
        ObserveFocusAndPause(backend);

        Time.BeginFrame(delta);
        MainThread.Drain(e => MomentErrors.Report(e, null));
        Guard(Input.Gestures.Update);
        SceneManager.StepLoads();
        World.RunStarts();
        // Scenes that load in one step and were asked for by what just loaded or started follow at once.
        for (int guard = 0; guard < 16 && SceneManager.HasOneStepLoads; guard++)
        {
            SceneManager.StepOneStepLoads();
            World.RunStarts();
        }
        RunFixedSteps();
        using (Profiling.Profiler.Sample(Profiling.ProfilerArea.Update))
        {
            World.RunFrame();
            TaskScheduler.StepAll();
        }
        using (Profiling.Profiler.Sample(Profiling.ProfilerArea.LateUpdate)) World.RunAfterFrame();
        Guard(() => Audio.AudioSystem.Step(Time.UnscaledDeltaTime));
        UI.DevGui.RunPass();
        using (Profiling.Profiler.Sample(Profiling.ProfilerArea.Rendering)) Guard(static b => b.Render(), backend);
        World.RunEndOfFrame();
        TaskScheduler.StepEndOfFrame();
        World.RunDestroys();
        Guard(static b => b.Present(), backend);
        Profiling.Profiler.EndFrame();
        return !QuitRequested;
    }

    static void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedPending += Time.DeltaTime;
        Time.InFixedStep = true;
        try
        {
            while (_fixedPending >= step - FixedStepSlack)
            {
                _fixedPending -= step;
                Time.SetFixedTime(Time.FixedTime + (double)step);
                World.RunFixedStep();
            }
        }
        finally { Time.InFixedStep = false; }
    }

    static void ObserveFocusAndPause(IFrameBackend backend)
    {
        bool focused = Guard(static b => b.IsFocused, backend, _focused);
        if (focused != _focused)
        {
            _focused = focused;
            World.BroadcastFocus(focused);
        }
        bool paused = Guard(static b => b.IsMinimized, backend, _paused);
        if (paused != _paused)
        {
            _paused = paused;
            World.BroadcastPause(paused);
        }
    }

    static void Pace(Stopwatch clock, double frameStart)
    {
        int fps = Time.TargetFrameRate;
        if (fps <= 0) return;
        double wait = frameStart + 1.0 / fps - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>The quit moment for every component, then every object is destroyed. Runs once.</summary>
    public static void Shutdown()
    {
        if (_hasQuit) return;
        _hasQuit = true;
        _quitRequested = true;
        World.BroadcastQuit();
        DestroyEverything();
        Audio.AudioSystem.StopCapture();
    }

    /// <summary>
    /// For tests: destroys everything, drops posted main-thread work, forgets scenes and registered
    /// sources, zeroes time, and starts afresh with a headless backend.
    /// </summary>
    public static void Reset()
    {
        DestroyEverything();
        MainThread.Discard();
        World.Clear();
        TaskScheduler.Clear();
        SceneManager.Reset();
        Time.Reset();
        Profiling.Profiler.Reset();
        Layers.ResetNames();
        Audio.AudioSystem.Reset();
        Input.Gestures.Reset();
        _backend = null;
        _quitRequested = false;
        Application.ClearQuitRequest();
        _hasQuit = false;
        _focused = true;
        _paused = false;
        _fixedPending = 0;
    }

    static void DestroyEverything()
    {
        foreach (var scene in SceneManager.ScenesForSearch().ToArray())
            foreach (var root in scene.RootList.ToArray())
            {
                try { root.DestroyNow(); }
                catch (Exception e) { MomentErrors.Report(e, root); }
            }
        TaskScheduler.Clear();
    }

    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { MomentErrors.Report(e, null); }
    }

    // The backend's calls go through static lambdas with the backend passed in, so a frame makes no delegates.
    static void Guard(Action<IFrameBackend> action, IFrameBackend backend)
    {
        try { action(backend); }
        catch (Exception e) { MomentErrors.Report(e, null); }
    }

    static T Guard<T>(Func<IFrameBackend, T> read, IFrameBackend backend, T fallback)
    {
        try { return read(backend); }
        catch (Exception e) { MomentErrors.Report(e, null); return fallback; }
    }
}
