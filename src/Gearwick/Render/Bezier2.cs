using System.Numerics;

/// <summary>A quadratic Bezier curve through three control points. Plain object; any thread that owns it.</summary>
public sealed class Bezier2
{
    public Vector3 p0, p1, p2;

    public void UpdatePoints(Vector3 a, Vector3 b, Vector3 c) => (p0, p1, p2) = (a, b, c);

    public Vector3 GetPointAtTime(float t)
    {
        float u = 1f - t;
        float b0 = u * u, b1 = (t + t) * u, b2 = t * t;
        return p0 * b0 + p1 * b1 + p2 * b2;
    }
}
