using Gearwick.Engine;

/// <summary>
/// The three scenes built into the program: "Splash" (which asks for "Update"), "Update" (the updater
/// panel when a content service is configured, else a hand-over to "Launcher") and "Launcher" (with the
/// start component <see cref="Main"/>). They draw nothing of their own, so each loads in the frame it
/// is asked for: the chain reaches "Launcher" in the first frame (or when the updater is done).
/// </summary>
public static class StartScenes
{
    public const string Splash = "Splash";
    public const string Update = TWSplash.UpdateScene;
    public const string Launcher = LauncherHandOff.LauncherScene;

    public static void Register()
    {
        SceneManager.RegisterSceneSource(Splash, () => OneObjectScene("Splash", nameof(TWSplash)), inOneStep: true);
        // With a content service the updater panel patches the content first; without one the scene hands over at once.
        SceneManager.RegisterSceneSource(Update, () => UpdaterSettings.IsConfigured
            ? OneObjectScene("MainPage", nameof(TWUpdaterPanel))
            : OneObjectScene("Update", nameof(LauncherHandOff)), inOneStep: true);
        SceneManager.RegisterSceneSource(Launcher, () => OneObjectScene("Main", nameof(Main)), inOneStep: true);
    }

    /// <summary>Registers the scenes and starts the chain by loading the splash scene.</summary>
    public static SceneOperation? Begin()
    {
        Register();
        return SceneManager.LoadSceneAsync(Splash);
    }

    static string OneObjectScene(string objectName, string componentType) => $$"""
        {"version": 1, "objects": [
          {"id": 1, "name": "{{objectName}}", "tag": "Untagged", "layer": 0, "active": true,
           "transform": {"id": 2, "position": [0, 0, 0], "rotation": [0, 0, 0, 1], "scale": [1, 1, 1]},
           "components": [{"type": "{{componentType}}", "id": 3, "enabled": true, "fields": { } } ],
           "children": [] } ] }
        """;
}
