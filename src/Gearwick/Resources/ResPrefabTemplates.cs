using System.Runtime.CompilerServices;
using Gearwick.Engine;

/// <summary>
/// A prefab's components can be asked for like those of a scene object: each prefab gets one copy,
/// built under a hidden, inactive holder that survives scene loads, so the copy's components exist but
/// never wake up (nothing of it runs).
/// </summary>
public static class ResPrefabTemplates
{
    public const string HolderName = "ResPrefabTemplates";

    static readonly ConditionalWeakTable<Prefab, SceneObject> Roots = new();
    static SceneObject? s_holder;

    /// <summary>The inactive copy of the prefab (built on first use), or null when it cannot be built.</summary>
    public static SceneObject? RootOf(Prefab prefab)
    {
        if (!prefab.IsAlive) return null;
        if (Roots.TryGetValue(prefab, out var root) && root.IsAlive) return root;
        try
        {
            root = EngineObject.Instantiate(prefab, Holder().Transform);
            root.Name = prefab.Name;
            Roots.AddOrUpdate(prefab, root);
            return root;
        }
        catch (Exception e)
        {
            EngineLog.LogError("ResPrefabTemplates: cannot build " + prefab.Name + ": " + e.Message);
            return null;
        }
    }

    static SceneObject Holder()
    {
        if (EngineObject.Alive(s_holder)) return s_holder!;
        s_holder = new SceneObject(HolderName) { SurvivesSceneLoad = true, Hidden = true };
        s_holder.SetActive(false);
        return s_holder;
    }
}
