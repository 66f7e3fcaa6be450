using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Input;

/// <summary>
/// Transform, screen and UI members: positions, rotations and sizes cross as separate floats and are
/// assembled in the scratch values, so a call from Lua makes no vector object in Lua.
/// </summary>
public static partial class LuaHelper
{
    /// <summary>The object itself, a transform's owner, or a component's owner.</summary>
    public static SceneObject? GetSceneObject(object? obj) => obj switch
    {
        SceneObject go => go,
        Component c => c.SceneObject,
        _ => null,
    };

    /// <summary>The transform itself, an object's transform, or a component's transform.</summary>
    public static Transform? GetTransform(object? obj) => obj switch
    {
        Transform t => t,
        SceneObject go => go.Transform,
        Component c => c.Transform,
        _ => null,
    };

    /// <summary>The UI rectangle itself, or the one of the object or of the component's object; null when there is none.</summary>
    public static RectTransform? GetRectTransform(object? obj) => obj switch
    {
        RectTransform r => r,
        SceneObject go => go.RectTransform,
        Component c => c.SceneObject.RectTransform,
        _ => null,
    };

    static Transform Resolve(object? obj) => GetTransform(obj) ?? throw new ArgumentException("not a scene object, transform or component: " + (obj ?? "nil"));

    static RectTransform ResolveRect(object? obj) => GetRectTransform(obj) ?? throw new ArgumentException("no UI rectangle on " + (obj ?? "nil"));

    static Vector3 V3(float x, float y, float z)
    {
        staticVector3 = new Vector3(x, y, z);
        return staticVector3;
    }

    static Vector2 V2(float x, float y)
    {
        staticVector2 = new Vector2(x, y);
        return staticVector2;
    }

    static Quaternion Q(float x, float y, float z, float w)
    {
        staticQuaternion = new Quaternion(x, y, z, w);
        return staticQuaternion;
    }

    public static void SetLocalPosition(object obj, float x, float y, float z) => Resolve(obj).LocalPosition = V3(x, y, z);

    public static void SetPosition(object obj, float x, float y, float z) => Resolve(obj).Position = V3(x, y, z);

    public static void SetLocalScale(object obj, float x, float y, float z) => Resolve(obj).LocalScale = V3(x, y, z);

    public static void SetLocalRotation(object obj, float x, float y, float z, float w) => Resolve(obj).LocalRotation = Q(x, y, z, w);

    public static void SetRotation(object obj, float x, float y, float z, float w) => Resolve(obj).Rotation = Q(x, y, z, w);

    public static void SetForward(object obj, float x, float y, float z) => Resolve(obj).Forward = V3(x, y, z);

    public static void SetRight(object obj, float x, float y, float z) => Resolve(obj).Right = V3(x, y, z);

    public static void SetUp(object obj, float x, float y, float z) => Resolve(obj).Up = V3(x, y, z);

    public static void SetLocalEulerAngles(object obj, float x, float y, float z) => Resolve(obj).LocalEulerAngles = V3(x, y, z);

    public static void SetEulerAngles(object obj, float x, float y, float z) => Resolve(obj).EulerAngles = V3(x, y, z);

    public static void SetAnchoredPosition(object obj, float x, float y) => ResolveRect(obj).AnchoredPosition = V2(x, y);

    public static void SetPivot(object obj, float x, float y) => ResolveRect(obj).Pivot = V2(x, y);

    public static void SetSizeDelta(object obj, float x, float y) => ResolveRect(obj).SizeDelta = V2(x, y);

    static void Out(Vector3 v, out float x, out float y, out float z) => (x, y, z) = (v.X, v.Y, v.Z);

    public static void GetLocalPosition(object obj, out float x, out float y, out float z) => Out(Resolve(obj).LocalPosition, out x, out y, out z);

    public static void GetPosition(object obj, out float x, out float y, out float z) => Out(Resolve(obj).Position, out x, out y, out z);

    public static void GetLocalScale(object obj, out float x, out float y, out float z) => Out(Resolve(obj).LocalScale, out x, out y, out z);

    public static void GetLossyScale(object obj, out float x, out float y, out float z) => Out(Resolve(obj).LossyScale, out x, out y, out z);

    public static void GetForward(object obj, out float x, out float y, out float z) => Out(Resolve(obj).Forward, out x, out y, out z);

    public static void GetRight(object obj, out float x, out float y, out float z) => Out(Resolve(obj).Right, out x, out y, out z);

    public static void GetUp(object obj, out float x, out float y, out float z) => Out(Resolve(obj).Up, out x, out y, out z);

    public static void GetLocalEulerAngles(object obj, out float x, out float y, out float z) => Out(Resolve(obj).LocalEulerAngles, out x, out y, out z);

    public static void GetEulerAngles(object obj, out float x, out float y, out float z) => Out(Resolve(obj).EulerAngles, out x, out y, out z);

    public static void GetLocalRotation(object obj, out float x, out float y, out float z, out float w)
    {
        var q = Resolve(obj).LocalRotation;
        (x, y, z, w) = (q.X, q.Y, q.Z, q.W);
    }

    public static void GetRotation(object obj, out float x, out float y, out float z, out float w)
    {
        var q = Resolve(obj).Rotation;
        (x, y, z, w) = (q.X, q.Y, q.Z, q.W);
    }

    public static void GetAnchoredPosition(object obj, out float x, out float y)
    {
        var v = ResolveRect(obj).AnchoredPosition;
        (x, y) = (v.X, v.Y);
    }

    /// <summary>The pivot; 0.5, 0.5 for an object without a UI rectangle.</summary>
    public static void GetPivot(object obj, out float x, out float y)
    {
        var v = GetRectTransform(obj)?.Pivot ?? new Vector2(0.5f, 0.5f);
        (x, y) = (v.X, v.Y);
    }

    /// <summary>The size delta; 0, 0 for an object without a UI rectangle.</summary>
    public static void GetSizeDelta(object obj, out float x, out float y)
    {
        var v = GetRectTransform(obj)?.SizeDelta ?? Vector2.Zero;
        (x, y) = (v.X, v.Y);
    }

    public static void GetMousePosition(out float x, out float y, out float z) => Out(Input.MousePosition, out x, out y, out z);

    public static void SetMainCamera(Camera? camera) => mainCamera = camera;

    /// <summary>The camera for conversions: the one set, else the engine's main camera (looked for again on each call until found).</summary>
    static Camera? ConversionCamera()
    {
        if (!EngineObject.Alive(mainCamera)) mainCamera = Camera.Main;
        return EngineObject.Alive(mainCamera) ? mainCamera : null;
    }

    /// <summary>The world point on screen through the conversion camera; zeros without a camera.</summary>
    public static void ConvertToScreenPoint(float wx, float wy, float wz, out float sx, out float sy, out float sz)
    {
        var camera = ConversionCamera();
        if (camera is null)
        {
            sx = sy = sz = 0;
            return;
        }
        Out(camera.WorldToScreenPoint(V3(wx, wy, wz)), out sx, out sy, out sz);
    }

    /// <summary>The world point on screen, then in obj's UI rectangle (overlay mapping); zeros without a camera.</summary>
    public static void ConvertToUIPoint(object obj, float wx, float wy, float wz, out float ux, out float uy, out float uz)
    {
        var camera = ConversionCamera();
        uz = 0;
        if (camera is null)
        {
            ux = uy = 0;
            return;
        }
        var screen = camera.WorldToScreenPoint(V3(wx, wy, wz));
        var ui = Util.ScreenPosToUIPos(ResolveRect(obj), null, screen.X, screen.Y);
        (ux, uy) = (ui.X, ui.Y);
    }

    /// <summary>The screen point in obj's UI rectangle (overlay mapping); sz is ignored.</summary>
    public static void ConvertScreenToUIPoint(object obj, float sx, float sy, float sz, out float ux, out float uy, out float uz)
    {
        var ui = Util.ScreenPosToUIPos(ResolveRect(obj), null, sx, sy);
        (ux, uy, uz) = (ui.X, ui.Y, 0);
    }

    /// <summary>Destroys every child object (they go at the end of the frame).</summary>
    public static void RemoveAllChildren(object obj)
    {
        foreach (var child in Resolve(obj).Children.ToArray()) EngineObject.Destroy(child.SceneObject);
    }
}
