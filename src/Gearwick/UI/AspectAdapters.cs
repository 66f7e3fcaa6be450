using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.UI;

/// <summary>
/// Makes the canvas scaler on its object match the width when the screen is at least as wide (in aspect)
/// as the reference resolution, else the height. Runs once when created, on the main thread.
/// </summary>
public class CanvasMatchHandler : Behaviour
{
    protected override void OnCreated()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null) return;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = Aspects.Reference(scaler) <= Aspects.Screen ? 0f : 1f;
    }
}

/// <summary>
/// Grows its UI rectangle by the mismatch between the screen's aspect and the reference resolution's
/// (never shrinks it). Runs once when it starts, on the main thread.
/// </summary>
public class RectScaleBySameRadio : Behaviour
{
    RectTransform? m_root;

    protected override void OnStart()
    {
        m_root = SceneObject.RectTransform;
        var scaler = SceneObject.GetComponentInParent<CanvasScaler>();
        if (scaler is null || m_root is null) return;
        float r = Aspects.Reference(scaler), s = Aspects.Screen;
        float k = r <= s ? s / r : r / s;
        m_root.LocalScale = new Vector3(k, k, k);
    }
}

static class Aspects
{
    public static float Reference(CanvasScaler scaler) => scaler.ReferenceResolution.X / scaler.ReferenceResolution.Y;

    public static float Screen => Gearwick.Engine.Input.Screen.Width / (float)Gearwick.Engine.Input.Screen.Height;
}
