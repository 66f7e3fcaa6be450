using Gearwick.Engine;

namespace Gearwick.App;

/// <summary>The sample scene from the packed content: the bundle "scenes.ab" in the content folder, scene "sample".</summary>
public static class ContentScene
{
    public const string BundleFile = "scenes.ab";
    public const string SceneName = "sample";

    /// <summary>Loads the scene; false (nothing loaded) when the content folder has no such bundle or scene.</summary>
    public static bool TryLoad(out Bundle? bundle)
    {
        bundle = null;
        string path = Path.Combine(Application.StreamingAssetsPath, BundleFile);
        if (!File.Exists(path)) return false;
        bundle = Bundle.Open(path);
        if (bundle is null || !SceneManager.HasScene(SceneName)) return false;
        return SceneManager.LoadScene(SceneName) is not null;
    }
}
