using System.Numerics;

namespace Gearwick.Engine.Input;

/// <summary>
/// One finger as the gestures see it (the left mouse button is finger 0): where it is, where it went down,
/// how long it has been down, and whether this frame ended it as a tap. Kept by <see cref="Gestures"/>;
/// main thread only.
/// </summary>
public sealed class Finger
{
    internal Finger(int index) => Index = index;

    public int Index { get; }
    public bool IsActive { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Seconds since it went down.</summary>
    public float Age { get; internal set; }

    /// <summary>It went down this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>It went up this frame.</summary>
    public bool Up { get; internal set; }

    /// <summary>It went up this frame after a short press that hardly moved.</summary>
    public bool Tap { get; internal set; }

    public override string ToString() => $"finger {Index} at {ScreenPosition}";
}
