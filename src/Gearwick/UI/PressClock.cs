using Gearwick.Engine;

/// <summary>
/// How long the current press has lasted, for the pointer listeners' long press: a press starts the
/// clock, a release (or a drag) stops it, and the long press is due while the press lasts past the
/// threshold. Ticked by the listener's frame on the main thread.
/// </summary>
internal struct PressClock
{
    bool m_Pressed;
    float m_Held;

    public void Press()
    {
        m_Pressed = true;
        m_Held = 0f;
    }

    public void Release() => m_Pressed = false;

    /// <summary>Adds the frame's unscaled time; true while the press has lasted past <paramref name="threshold"/> seconds.</summary>
    public bool Tick(float threshold)
    {
        m_Held += Time.UnscaledDeltaTime;
        return m_Pressed && m_Held > threshold;
    }
}
