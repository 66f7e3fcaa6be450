using Gearwick.Engine;
using Gearwick.Tools.Console;

namespace Gearwick.App;

/// <summary>
/// Puts the developer tools into the program: the debug console (<see cref="Install"/>) and the profiler
/// recorder (<see cref="InstallProfiler"/>). The console: the game's commands and the console's window on a
/// persistent object, fed by the engine log from here on; <c>open</c> shows it at once. Called by
/// <see cref="Program"/> on the main thread before the first frame (a debug build, or --console).
/// </summary>
public static class DeveloperConsole
{
    public static void Install(bool open)
    {
        DebugConsole.Attach();
        var holder = new SceneObject("ConsoleCommands") { SurvivesSceneLoad = true, Hidden = true };
        holder.AddComponent<ConsoleSimpleDemo>();
        if (open) DebugConsole.IsVisible = true;
        Console.WriteLine("console: " + (open ? "open" : "ready") + " (" + DebugConsole.ToggleKey + " shows and hides it)");
    }

    /// <summary>The profiler recorder's window, writing into "{data}/TWProfiler/" (it removes itself in a release build).</summary>
    public static void InstallProfiler() =>
        // Made on the first frame, once the window's size is known: the recorder places its window by it.
        MainThread.Post(() =>
        {
            var holder = new SceneObject("TWProfiler") { SurvivesSceneLoad = true, Hidden = true };
            holder.AddComponent<TWProfilerSDK>();
            if (holder.IsAlive) holder.AddComponent<Example>();
        });
}
