using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Tweening;
using Gearwick.Engine.UI;

/// <summary>
/// The press effect of a button: while pressed the object eases (the tween library's default curve) to
/// <see cref="scale"/> times the scale it had at its first press, and snaps back on release. Called by
/// the event system on the main thread.
/// </summary>
public class OnButtonPressAction : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    const float PressSeconds = 0.15f;

    public float scale = 0.95f;
    public Vector3 oriScale = Vector3.One;
    public bool initPressFlag;
    Button? button;
    bool m_Pressed;

    protected override void OnCreated() => button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Alive(button) || !button!.IsInteractable()) return;
        if (!initPressFlag)
        {
            initPressFlag = true;
            oriScale = Transform.LocalScale;
        }
        m_Pressed = true;
        Transform.TweenScale(oriScale * scale, PressSeconds);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A button switched off during the press still goes back to its scale.
        if (!m_Pressed && (!Alive(button) || !button!.IsInteractable())) return;
        m_Pressed = false;
        Transform.KillTweens();
        Transform.LocalScale = oriScale;
    }

    protected override void OnDestroying() => Transform.KillTweens();
}
