using Gearwick.Engine;

/// <summary>The component of the scene "Update" until the updater exists: it loads "Launcher" at once.</summary>
public class LauncherHandOff : Behaviour
{
    public const string LauncherScene = "Launcher";

    protected override void OnStart() => SceneManager.LoadSceneAsync(LauncherScene);
}
