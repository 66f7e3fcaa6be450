using System.Numerics;

namespace Gearwick.Engine.Audio;

public static partial class AudioSystem
{
    /// <summary>
    /// The listener's right-hand direction: the main camera's, or +X. A 3D event is panned by where it lies
    /// along this axis.
    /// </summary>
    public static Vector3 ListenerRight => Rendering.Camera.Main is { } cam ? cam.Transform.Right : Vector3.UnitX;

    /// <summary>
    /// The left and right gains of an event: 1 and 1 for a 2D event or one at the listener; for a 3D event
    /// an equal-power pan by the sine of its angle off the listener's forward axis, p = dot(direction,
    /// right) in −1..1, so left = √2·cos((p + 1)·π/4) and right = √2·sin((p + 1)·π/4). Left² + right² stays
    /// 2 wherever the sound is, so a sound straight ahead keeps the level it has without panning and one
    /// at the far left has the whole of that power in the left channel.
    /// </summary>
    internal static (float Left, float Right) PanGains(EventDescription d, Vector3 position, Vector3 listener, Vector3 right)
    {
        if (!d.Is3D) return (1f, 1f);
        var offset = position - listener;
        float length = offset.Length();
        if (length < 1e-5f || !float.IsFinite(length)) return (1f, 1f);
        float p = Math.Clamp(Vector3.Dot(offset / length, Vector3.Normalize(right)), -1f, 1f);
        float angle = (p + 1f) * MathF.PI / 4f;
        return (MathF.Sqrt(2f) * MathF.Cos(angle), MathF.Sqrt(2f) * MathF.Sin(angle));
    }
}
