using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.App;

/// <summary>
/// Puts the test aids on the sample's parts once they exist: the Lua game loads its scene and screen
/// a few frames after start. The screen probe and the image effect go on the main camera, the UI probes
/// on the objects "Button" (the built-in sample's), "LanguageButton", "ShareButton", "Stick" and "Story"
/// once they are shown; the screenshot is taken at the end of the last frame.
/// </summary>
public sealed class TestAids : Behaviour
{
    // UI object → probe label, for the parts not probed yet.
    readonly Dictionary<string, string> _uiProbes = new()
    {
        ["Button"] = "button", ["LanguageButton"] = "language", ["ShareButton"] = "share", ["Stick"] = "stick", ["Story"] = "story",
    };
    bool _cameraDone;

    public string? Effect { get; set; }

    /// <summary>Makes the holder (it survives scene loads) with the shot, when asked for.</summary>
    public static TestAids Install(AppOptions options)
    {
        var holder = new SceneObject("TestAids") { SurvivesSceneLoad = true, Hidden = true };
        var aids = holder.AddComponent<TestAids>();
        aids.Effect = options.Effect;
        if (options.ScreenshotPath is { } shot && options.Frames is int last)
        {
            var hook = holder.AddComponent<LastFrameShot>();
            hook.Path = System.IO.Path.GetFullPath(shot);
            hook.Frame = last;
        }
        if (options.TraceStart) holder.AddComponent<StartTrace>();
        aids.Attach();
        return aids;
    }

    protected override void OnFrame() => Attach();

    void Attach()
    {
        if (!_cameraDone && (Camera.Main ?? SceneObject.FindComponent<Camera>()) is { } camera)
        {
            _cameraDone = true;
            camera.SceneObject.AddComponent<ScreenProbe>();
            if (Effect == "invert") camera.SceneObject.AddComponent<InvertEffect>();
        }
        foreach (var (name, label) in _uiProbes.ToArray())
        {
            if (SceneObject.Find(name) is not { RectTransform: not null } part) continue;
            _uiProbes.Remove(name);
            part.AddComponent<UiProbe>().Label = label;
        }
    }
}
