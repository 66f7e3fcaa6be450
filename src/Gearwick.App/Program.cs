using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Audio;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Lua;

namespace Gearwick.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Read(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        if (!options.Headless && !RaylibBackend.HasDisplay)
        {
            Console.Error.WriteLine("Gearwick: no display found (DISPLAY is not set). Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }

        Application.Configure(options.FolderArguments);
        if (options.ContentSource is { } source)
        {
            if (!ContentSource.PackAndUse(source, out string message))
            {
                Console.Error.WriteLine("Gearwick: " + message);
                return 1;
            }
            Console.WriteLine(message);
        }
        IFrameBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessRenderingBackend()
                : new RaylibBackend(windowSamples: Preferences.GetInt(Gearwick.Engine.Rendering.Multisampling.StartSamplesKey, 1));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Gearwick: " + e.Message);
            return 1;
        }

        using (backend)
        {
            // A window plays sound; without a device (or headless) the game runs silent and says so once.
            if (!options.Headless) AudioSystem.UseDevice(new RaylibAudioDevice());
            if (options.AudioCapturePath is { } capture) AudioSystem.StartCapture(capture);
            foreach (var click in options.Clicks)
                Input.Reset(new ClickInjector(Input.Source, new Vector2(click.X, click.Y), click.Frame));
            if (options.Drag is { } drag)
                Input.Reset(new DragInjector(Input.Source, new Vector2(drag.X, drag.Y), new Vector2(drag.DX, drag.DY), drag.Frame));
            foreach (var key in options.Keys) Input.Reset(new KeyInjector(Input.Source, key.Code, key.Frame));
            foreach (var typing in options.Typing) Input.Reset(new TypingInjector(Input.Source, typing.Frame, typing.Text));
            if (options.GameServer is { } server) SampleSettings.GameServer = server;
            if (options.ContentService is { } service) UpdaterSettings.TrySetBaseAddresses(service);
            if (options.ContentKey is { } keyFile) UpdaterSettings.BundleListPublicKey = File.ReadAllText(keyFile);
            if (options.Services is { } services)
            {
                // The services' object lives across the start chain's scene loads; its events wait for the Lua game.
                ServiceSettings.Address = services;
                ServiceObjects.Build();
            }
            LuaTypeRegistry.AddDefault(typeof(SampleSettings), nameof(SampleSettings));
            if (LuaGame.IsPacked())
            {
                // The Lua game loads its scene and screen itself once the start chain has run main.lua.
                Console.WriteLine(options.ContentSource is { } own
                    ? "game: the Lua game of " + own + " (its main.lua)"
                    : "scene: " + LuaGame.SceneName + " from the content bundles, loaded by the Lua game");
            }
            else
            {
                Console.WriteLine("scene: built-in sample (no " + LuaGame.ScriptBundle + " in " + Application.StreamingAssetsPath + ")");
                SampleScene.Build();
                SampleUi.Build();
                // The start chain's single scene loads would drop the built-in sample, so it survives them.
                foreach (var root in SceneManager.ActiveScene.GetRootObjects()) root.SurvivesSceneLoad = true;
            }
            TestAids.Install(options);
            if (options.Console || IsDebugBuild) DeveloperConsole.Install(open: options.Console);
            if (options.Profiler) DeveloperConsole.InstallProfiler();
            StartScenes.Begin();
            // A window paces itself at 60 frames a second unless the game asks for another rate.
            if (!options.Headless && Time.TargetFrameRate <= 0) Time.TargetFrameRate = 60;
            Gearwick.Engine.GameLoop.Run(backend, options.Frames);
        }
        return Application.IsQuitRequested ? Application.ExitCode : 0;
    }

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif
}
