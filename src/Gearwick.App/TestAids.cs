using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.App;

/// <summary>
/// Puts the test aids on the sample's parts once they exist, only when a test option asks for them:
/// the Lua game loads its scene and screen a few frames after start. With --probes the screen probe
/// goes on the main camera and the UI probes on the objects "Button", "LanguageButton", "ShareButton",
/// "Stick" and "Story" once they are shown; --effect puts its image effect on the main camera; the
/// screenshot (--screenshot) is taken at the end of the last frame.
/// </summary>
public sealed class TestAids : Behaviour
{
    // UI object → probe label, for the parts not probed yet.
    readonly Dictionary<string, string> _uiProbes = new();
    bool _cameraDone;

    public string? Effect { get; set; }

    public bool Probes { get; set; }

    /// <summary>Makes the holder (it survives scene loads) with the aids the options ask for.</summary>
    public static void Install(AppOptions options)
    {
        var holder = new SceneObject("TestAids") { SurvivesSceneLoad = true, Hidden = true };
        if (options.ScreenshotPath is { } shot && options.Frames is int last)
        {
            var hook = holder.AddComponent<LastFrameShot>();
            hook.Path = System.IO.Path.GetFullPath(shot);
            hook.Frame = last;
        }
        if (options.TraceStart) holder.AddComponent<StartTrace>();
        if (!options.Probes && options.Effect == null) return;
        var aids = holder.AddComponent<TestAids>();
        aids.Effect = options.Effect;
        aids.Probes = options.Probes;
        if (options.Probes)
            foreach (var (name, label) in new[] { ("Button", "button"), ("LanguageButton", "language"), ("ShareButton", "share"), ("Stick", "stick"), ("Story", "story") })
                aids._uiProbes[name] = label;
        aids.Attach();
    }

    protected override void OnFrame()
    {
        if (_cameraDone && _uiProbes.Count == 0) return;
        Attach();
    }

    void Attach()
    {
        if (!_cameraDone && (Camera.Main ?? SceneObject.FindComponent<Camera>()) is { } camera)
        {
            _cameraDone = true;
            if (Probes) camera.SceneObject.AddComponent<ScreenProbe>();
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
