namespace Gearwick.Engine;

/// <summary>
/// Scenes offered by open bundles, by scene name; the source gives the scene file's JSON (null once
/// the bundle is gone). The scene manager asks here for scenes it does not have built in.
/// </summary>
public static class BundleScenes
{
    static readonly Dictionary<string, Func<string?>> Sources = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Sources.Keys.ToArray(); }
    }

    /// <summary>The scene's JSON from the bundle that offers it, or null.</summary>
    public static string? GetSceneJson(string sceneName)
    {
        Func<string?>? source;
        lock (Gate) Sources.TryGetValue(sceneName, out source);
        return source?.Invoke();
    }

    internal static void Register(string sceneName, Func<string?> json)
    {
        lock (Gate) Sources[sceneName] = json;
    }

    /// <summary>Removes the scene when it is still the given source's (a later bundle may have taken the name).</summary>
    internal static void Unregister(string sceneName, Func<string?> json)
    {
        lock (Gate)
            if (Sources.TryGetValue(sceneName, out var current) && current == json) Sources.Remove(sceneName);
    }
}
