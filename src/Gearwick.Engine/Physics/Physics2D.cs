using System.Numerics;

namespace Gearwick.Engine;

/// <summary>The settings of the 2D physics world: its gravity (units per second squared). Main thread only.</summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    public static Vector2 Gravity { get; set; } = DefaultGravity;
}
