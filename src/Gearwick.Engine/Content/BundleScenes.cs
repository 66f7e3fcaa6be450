namespace Gearwick.Engine;

/// <summary>
/// Scenes offered by open bundles, by scene name. Each name is registered with the scene manager while
/// some open bundle offers it; when two bundles offer one name the one opened last is used, and the
/// other takes over again when that one is unloaded.
/// </summary>
public static class BundleScenes
{
    sealed record Offer(Func<string?> Json, IAssetResolver Assets);

    static readonly Dictionary<string, List<Offer>> Offers = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Offers.Keys.ToArray(); }
    }

    /// <summary>The scene's JSON from the bundle that offers it, or null.</summary>
    public static string? GetSceneJson(string sceneName) => Current(sceneName)?.Json();

    internal static void Register(string sceneName, Func<string?> json, IAssetResolver assets)
    {
        var offer = new Offer(json, assets);
        lock (Gate)
        {
            if (!Offers.TryGetValue(sceneName, out var list)) Offers[sceneName] = list = new List<Offer>();
            list.Add(offer);
        }
        SceneManager.RegisterSceneSource(sceneName, () => GetSceneJson(sceneName) ?? "", new CurrentAssets(sceneName));
    }

    internal static void Unregister(string sceneName, Func<string?> json)
    {
        bool last;
        lock (Gate)
        {
            if (!Offers.TryGetValue(sceneName, out var list)) return;
            list.RemoveAll(o => o.Json == json);
            last = list.Count == 0;
            if (last) Offers.Remove(sceneName);
        }
        if (last) SceneManager.UnregisterSceneSource(sceneName);
    }

    static Offer? Current(string sceneName)
    {
        lock (Gate) return Offers.TryGetValue(sceneName, out var list) && list.Count > 0 ? list[^1] : null;
    }

    /// <summary>Resolves through whichever bundle offers the scene when it loads.</summary>
    sealed class CurrentAssets(string sceneName) : IAssetResolver
    {
        public EngineObject? Resolve(string name, Type type) => Current(sceneName)?.Assets.Resolve(name, type);
    }
}
