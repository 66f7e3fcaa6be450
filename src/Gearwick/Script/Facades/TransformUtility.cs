using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;

/// <summary>Tree walks over a scene object; they see the object and its active descendants only.</summary>
public static class TransformUtility
{
    /// <summary>The layer of the object and of its active descendants (inactive ones keep theirs).</summary>
    public static void SetLayerRecursive(SceneObject go, int layer)
    {
        foreach (var t in go.GetComponentsInChildren<Transform>()) t.SceneObject.Layer = layer;
    }

    public static void SetLayerRecursiveByName(SceneObject go, string layerName) => SetLayerRecursive(go, Layers.NameToLayer(layerName));

    /// <summary>The first object named so: the object itself first, then its active descendants depth first.</summary>
    public static SceneObject? GetChildTransformByName(SceneObject go, string name)
    {
        foreach (var t in go.GetComponentsInChildren<Transform>())
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    /// <summary>Every physics hit, nearest first, along the camera's ray through the pointer, up to the distance.</summary>
    public static RaycastHit[] GetAllRaycastHits(Camera camera, int distance, int layerMask)
    {
        var ray = camera.ScreenPointToRay(Gearwick.Engine.Input.Input.MousePosition);
        return Physics.RaycastAll(ray, distance, layerMask);
    }

    public static bool IsSceneObjectDestroyed(SceneObject? go) => !EngineObject.Alive(go);

    public static bool IsTransformtDestroyed(Transform? transform) => !EngineObject.Alive(transform);

    /// <summary>The shared material of the renderer of every particle system in the tree, in tree order.</summary>
    public static List<Material?> GetAllMaterials(SceneObject? root)
    {
        var list = new List<Material?>();
        if (!EngineObject.Alive(root)) return list;
        foreach (var system in root!.GetComponentsInChildren<ParticleSystem>()) list.Add(system.Renderer?.SharedMaterial);
        return list;
    }

    /// <summary>The mesh renderers of the tree, then the skinned mesh renderers, then each particle system's renderer; empty for a missing object.</summary>
    public static List<Renderer> GetAllRenderers(SceneObject? go)
    {
        var list = new List<Renderer>();
        if (!EngineObject.Alive(go)) return list;
        list.AddRange(go!.GetComponentsInChildren<MeshRenderer>());
        list.AddRange(go.GetComponentsInChildren<SkinnedMeshRenderer>());
        foreach (var system in go.GetComponentsInChildren<ParticleSystem>())
            if (system.Renderer is { } renderer) list.Add(renderer);
        return list;
    }

    public static Renderer[] GetAllRenderersList(SceneObject? go) => GetAllRenderers(go).ToArray();
}
