using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;

namespace Gearwick.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Gearwick: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (!options.Headless && !RaylibBackend.HasDisplay)
        {
            Console.Error.WriteLine("Gearwick: no display found (DISPLAY is not set). Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }

        Application.Configure(args);
        IFrameBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessRenderingBackend() : new RaylibBackend();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Gearwick: " + e.Message);
            return 1;
        }

        using (backend)
        {
            if (options.Click is { } click)
                Input.Reset(new ClickInjector(Input.Source, new Vector2(click.X, click.Y), click.Frame));
            if (ContentScene.TryLoad(out _)) Console.WriteLine("scene: " + ContentScene.SceneName + " from the content bundles");
            else
            {
                Console.WriteLine("scene: built-in sample (no " + ContentScene.BundleFile + " in " + Application.StreamingAssetsPath + ")");
                SampleScene.Build();
                SampleUi.Build();
            }
            var camera = Camera.Main ?? SceneObject.FindComponent<Camera>();
            if (camera is null)
            {
                Console.Error.WriteLine("Gearwick: the scene has no camera");
                return 1;
            }
            AddTestAids(camera, options);
            // The host's start chain (splash, update, launcher, then Lua) runs beside the sample; its
            // single scene loads would drop the sample, so the sample's objects survive them.
            foreach (var root in SceneManager.ActiveScene.GetRootObjects()) root.SurvivesSceneLoad = true;
            StartScenes.Begin();
            // A window paces itself at 60 frames a second unless the game asks for another rate.
            if (!options.Headless && Time.TargetFrameRate <= 0) Time.TargetFrameRate = 60;
            Gearwick.Engine.Engine.Run(backend, options.Frames);
        }
        return Application.IsQuitRequested ? Application.ExitCode : 0;
    }

    // Probes print where the sample's parts are; the effect, the click and the shot serve tests.
    static void AddTestAids(Camera camera, AppOptions options)
    {
        camera.SceneObject.AddComponent<ScreenProbe>();
        SceneObject.Find("Button")?.AddComponent<UiProbe>();
        if (options.Effect == "invert") camera.SceneObject.AddComponent<InvertEffect>();
        if (options.ScreenshotPath is { } shot && options.Frames is int last)
        {
            var hook = camera.SceneObject.AddComponent<LastFrameShot>();
            hook.Path = Path.GetFullPath(shot);
            hook.Frame = last;
        }
    }
}
