using Gearwick.Engine;
using Gearwick.Engine.Input;

namespace GameApp.Util;

/// <summary>
/// Subscribes the callbacks Lua sets to the global finger events while it is enabled: gesture (the active
/// fingers), finger down, finger up and finger tap. <see cref="AddCallback"/> subscribes the callbacks set
/// now and drops the ones it had subscribed before, so a callback replaced in the meantime does not keep
/// firing; <see cref="RemoveCallback"/> drops what is subscribed. Main thread only.
/// </summary>
public class GestureHandler : Behaviour
{
    public Action<List<Finger>>? onGesture;
    public Action<Finger>? onFingerDown;
    public Action<Finger>? onFingerUp;
    public Action<Finger>? onFingerTap;

    Action<List<Finger>>? m_Gesture;
    Action<Finger>? m_Down, m_Up, m_Tap;

    public void AddCallback()
    {
        RemoveCallback();
        if ((m_Gesture = onGesture) is not null) Gestures.OnGesture += m_Gesture;
        if ((m_Down = onFingerDown) is not null) Gestures.OnFingerDown += m_Down;
        if ((m_Up = onFingerUp) is not null) Gestures.OnFingerUp += m_Up;
        if ((m_Tap = onFingerTap) is not null) Gestures.OnFingerTap += m_Tap;
    }

    public void RemoveCallback()
    {
        if (m_Gesture is not null) Gestures.OnGesture -= m_Gesture;
        if (m_Down is not null) Gestures.OnFingerDown -= m_Down;
        if (m_Up is not null) Gestures.OnFingerUp -= m_Up;
        if (m_Tap is not null) Gestures.OnFingerTap -= m_Tap;
        m_Gesture = null;
        m_Down = m_Up = m_Tap = null;
    }

    protected override void OnEnabled() => AddCallback();
    protected override void OnDisabled() => RemoveCallback();
    protected override void OnDestroying() => RemoveCallback();
}
