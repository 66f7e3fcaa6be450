using System.Numerics;
using Gearwick.Engine;

/// <summary>Operations that Lua calls as methods of a transform.</summary>
public static class TransformEx
{
    public static Vector3 staticVector3 = Vector3.Zero;
    public static Quaternion staticQuaternion = Quaternion.Identity;

    /// <summary>Reparents keeping the world placement, then scale one.</summary>
    public static void SetParentScaled(this Transform trans, Transform? parent)
    {
        if (!EngineObject.Alive(trans) || !EngineObject.Alive(parent)) return;
        trans.SetParent(parent, true);
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Makes child a child of trans at its origin, unrotated, scale one; optionally with trans's layer.</summary>
    public static void AddChild(this Transform trans, Transform? child, bool resetLayer = false)
    {
        if (!EngineObject.Alive(trans) || !EngineObject.Alive(child)) return;
        child!.SetParent(trans, true);
        child.Reset();
        if (resetLayer) trans.ResetLayer(child);
    }

    public static void AddChild(this Transform trans, SceneObject? child, bool resetLayer = false) =>
        trans.AddChild(EngineObject.Alive(child) ? child!.Transform : null, resetLayer);

    /// <summary>Makes trans a child of parent, as <see cref="AddChild(Transform, Transform?, bool)"/>.</summary>
    public static void AddTo(this Transform trans, Transform? parent, bool resetLayer = false)
    {
        if (EngineObject.Alive(parent)) parent!.AddChild(trans, resetLayer);
    }

    public static void AddTo(this Transform trans, SceneObject? parent, bool resetLayer = false) =>
        trans.AddTo(EngineObject.Alive(parent) ? parent!.Transform : null, resetLayer);

    /// <summary>Gives child and all its descendants trans's layer.</summary>
    public static void ResetLayer(this Transform trans, Transform child)
    {
        int layer = trans.SceneObject.Layer;
        SetLayer(child, layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>Scale one when visible, zero when not; the object stays active.</summary>
    public static void SetVisible(this Transform trans, bool visible) => trans.LocalScale = visible ? Vector3.One : Vector3.Zero;

    public static void Reset(this Transform trans)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalRotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
    }

    static Vector3 V3(float x, float y, float z)
    {
        staticVector3 = new Vector3(x, y, z);
        return staticVector3;
    }

    public static void SetLocalPosition(this Transform trans, float x, float y, float z) => trans.LocalPosition = V3(x, y, z);

    public static void SetPosition(this Transform trans, float x, float y, float z) => trans.Position = V3(x, y, z);

    public static void SetLocalScale(this Transform trans, float x, float y, float z) => trans.LocalScale = V3(x, y, z);

    /// <summary>Local Euler angles in degrees (not a quaternion).</summary>
    public static void SetLocalRotation(this Transform trans, float x, float y, float z) => trans.LocalEulerAngles = V3(x, y, z);

    /// <summary>World Euler angles in degrees (not a quaternion).</summary>
    public static void SetRotation(this Transform trans, float x, float y, float z) => trans.EulerAngles = V3(x, y, z);

    public static void SetActive(this Transform trans, bool active) => trans.SceneObject.SetActive(active);
}
