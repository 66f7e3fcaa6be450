using System.Collections;
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// The press effect of a button: while pressed the object eases to <see cref="scale"/> times the scale it
/// had at its first press, and snaps back on release. Called by the event system on the main thread.
/// </summary>
public class OnButtonPressAction : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    const float PressSeconds = 0.15f;

    public float scale = 0.95f;
    public Vector3 oriScale = Vector3.One;
    public bool initPressFlag;
    Button? button;
    TaskHandle? _tween;
    bool _pressed;

    protected override void OnCreated() => button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Alive(button) || !button!.IsInteractable()) return;
        if (!initPressFlag)
        {
            initPressFlag = true;
            oriScale = Transform.LocalScale;
        }
        KillTween();
        _pressed = true;
        _tween = StartTask(ScaleTo(oriScale * scale, PressSeconds));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A button switched off during the press still goes back to its scale.
        if (!_pressed && (!Alive(button) || !button!.IsInteractable())) return;
        _pressed = false;
        KillTween();
        Transform.LocalScale = oriScale;
    }

    protected override void OnDestroying() => KillTween();

    void KillTween()
    {
        _tween?.Stop();
        _tween = null;
    }

    // Eases out (quadratic), the tween library's usual curve.
    IEnumerator ScaleTo(Vector3 target, float seconds)
    {
        var from = Transform.LocalScale;
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            float k = t / seconds;
            Transform.LocalScale = Vector3.Lerp(from, target, 1f - (1f - k) * (1f - k));
            yield return null;
        }
        Transform.LocalScale = target;
    }
}
