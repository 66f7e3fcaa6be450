using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>The scene's root component, on the scene object tagged "SceneRoot"; its fields are set in the scene.</summary>
public sealed class SceneRoot : Behaviour
{
    public const string RootTag = "SceneRoot";

    static SceneRoot? _sceneRoot;

    public Camera? SceneCamera;
    public Camera? BattleCamera;
    public SceneObject? BattleGround;

    /// <summary>The cached root, looked up again once it is gone; null (and an error line) when the scene has none.</summary>
    public static SceneRoot? GetInstance()
    {
        if (Alive(_sceneRoot)) return _sceneRoot;
        SceneObject? tagged = SceneObject.FindWithTag(RootTag);
        if (tagged == null)
        {
            GameLog.Error(nameof(SceneRoot), "SceneRoot.GetInstance: no scene object with the tag \"SceneRoot\" was found");
            return null;
        }
        _sceneRoot = tagged.GetComponent<SceneRoot>();
        return _sceneRoot;
    }
}
