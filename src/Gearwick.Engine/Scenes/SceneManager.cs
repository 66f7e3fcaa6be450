namespace Gearwick.Engine;

/// <summary>
/// The loaded scenes, the active one, and the scene of survivors (objects kept across single loads).
/// New objects go to the active scene.
/// </summary>
public static partial class SceneManager
{
    /// <summary>Name of the scene that holds objects flagged to survive scene loads.</summary>
    public const string SurvivorSceneName = "KeepAcrossLoads";

    static readonly List<Scene> Loaded = new();
    static Scene _active = null!;
    static Scene _survivors = null!;
    static Scene? _creationOverride;

    static SceneManager() => ResetScenes();

    public static Scene ActiveScene => _active;

    /// <summary>The scene of survivors; it is not counted among the loaded scenes.</summary>
    public static Scene SurvivorScene => _survivors;

    /// <summary>Number of loaded scenes (the scene of survivors not included).</summary>
    public static int SceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Makes a loaded scene the active one (where new objects go). False when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!Loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveObjectToScene(SceneObject o, Scene scene)
    {
        if (!EngineObject.Alive(o) || !scene.IsLoaded) return;
        o.Transform.Root.SceneObject.MoveToScene(scene);
    }

    /// <summary>Where new objects go: the scene being built while a load runs, else the active scene.</summary>
    internal static Scene CreationScene => _creationOverride ?? _active;

    internal static IEnumerable<Scene> ScenesForSearch()
    {
        foreach (var s in Loaded.ToArray()) yield return s;
        yield return _survivors;
    }

    internal static void AddLoaded(Scene scene)
    {
        scene.IsLoaded = true;
        Loaded.Add(scene);
    }

    internal static void ResetScenes()
    {
        Loaded.Clear();
        _survivors = new Scene(SurvivorSceneName) { IsLoaded = true };
        _active = new Scene("Untitled");
        AddLoaded(_active);
        _creationOverride = null;
    }
}
