using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

public static partial class Util
{
    /// <summary>The object at the path below the object, or null.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => Child(go.Transform, subnode);

    public static SceneObject? Child(Transform go, string subnode) => go.Find(subnode)?.SceneObject;

    /// <summary>The object at the path below the object's parent, or null (also for a root object).</summary>
    public static SceneObject? Peer(SceneObject go, string subnode) => Peer(go.Transform, subnode);

    public static SceneObject? Peer(Transform go, string subnode) => go.Parent?.Find(subnode)?.SceneObject;

    /// <summary>Destroys all child objects, last to first; nothing for a missing transform.</summary>
    public static void ClearChild(Transform? go)
    {
        if (!EngineObject.Alive(go)) return;
        for (int i = go!.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(go.GetChild(i).SceneObject);
    }

    /// <summary>The local point of the rectangle under the screen point; (-100, -100) when the point does not map.</summary>
    public static Vector2 ScreenPosToUIPos(RectTransform rect, Camera? camera, float x, float y) =>
        UIGeometry.ScreenPointToLocalPointInRectangle(rect, new Vector2(x, y), camera, out var local) ? local : new Vector2(-100, -100);

    public static Vector2 WorldToScreenPoint(Camera camera, float x, float y, float z)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Switches off every listener saved in the scene data and removes those added at run time.</summary>
    public static void ClearBtnAllListen(Button button)
    {
        button.OnClick.SetSavedListenersEnabled(false);
        button.OnClick.RemoveAllListeners();
    }

    /// <summary>True for null and for a destroyed engine object.</summary>
    public static bool IsNull(object? o) => o is null || (o is EngineObject e && !e.IsAlive);

    /// <summary>Removes every component of the kind from the object and adds a fresh one; null for a missing object.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component
    {
        if (!EngineObject.Alive(go)) return null;
        foreach (var old in go!.GetComponents<T>()) EngineObject.DestroyImmediate(old);
        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? go) where T : Component => EngineObject.Alive(go) ? Add<T>(go!.SceneObject) : null;

    /// <summary>The component of the kind on the child at the path; null when the object or the child is missing.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class
    {
        if (!EngineObject.Alive(go)) return null;
        return go!.Transform.Find(subnode)?.SceneObject.GetComponent<T>();
    }

    public static T? Get<T>(Transform? go, string subnode) where T : class =>
        EngineObject.Alive(go) ? Get<T>(go!.SceneObject, subnode) : null;

    public static T? Get<T>(Component? go, string subnode) where T : class =>
        EngineObject.Alive(go) ? Get<T>(go!.SceneObject, subnode) : null;
}
