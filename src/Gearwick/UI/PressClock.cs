using Gearwick.Engine;

/// <summary>
/// How long the current press has lasted, for the pointer listeners' long press: a press starts the
/// clock, a release (or a drag) stops it, and the long press is due while the press lasts past the
/// threshold. Ticked by the listener's frame on the main thread.
/// </summary>
internal struct PressClock
{
    bool _pressed;
    float _held;

    public void Press()
    {
        _pressed = true;
        _held = 0f;
    }

    public void Release() => _pressed = false;

    /// <summary>Adds the frame's unscaled time; true while the press has lasted past <paramref name="threshold"/> seconds.</summary>
    public bool Tick(float threshold)
    {
        _held += Time.UnscaledDeltaTime;
        return _pressed && _held > threshold;
    }
}
