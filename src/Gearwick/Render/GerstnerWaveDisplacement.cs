using System.Numerics;

/// <summary>
/// The wave sum that lifts the water: four Gerstner waves sharing steepness, wavelength and speed, one
/// direction (0..1 over the angles -π..π) each. The water shader ("Custom/GerstnerWater") evaluates the
/// same formula per vertex, so floating objects sit on the drawn surface. Pure functions; any thread.
/// </summary>
public static class GerstnerWaveDisplacement
{
    const float Pi = 3.1415927f;
    const float TwoPi = 6.2831855f;

    /// <summary>The displacement of one wave at a world position (only x and z count) and time.</summary>
    public static Vector3 GerstnerWave(Vector3 position, float steepness, float wavelength, float speed, float direction, float time)
    {
        float theta = (direction * 2f - 1f) * Pi;
        float dx = MathF.Cos(theta), dz = MathF.Sin(theta);
        float m = MathF.Sqrt(dx * dx + dz * dz);
        if (m > 0.00001f) { dx /= m; dz /= m; }
        else { dx = 0f; dz = 0f; }
        float k = TwoPi / wavelength;
        float f = k * ((position.Z * dz + position.X * dx) - speed * time);
        float a = steepness / k;
        return new Vector3(a * dx * MathF.Cos(f), a * MathF.Sin(f), a * dz * MathF.Cos(f));
    }

    public static Vector3 GerstnerWave(Vector3 position, float steepness, float wavelength, float speed, float direction) =>
        GerstnerWave(position, steepness, wavelength, speed, direction, Gearwick.Engine.Time.GameTime);

    /// <summary>The four waves of <paramref name="directions"/> added in order.</summary>
    public static Vector3 GetWaveDisplacement(Vector3 position, float steepness, float wavelength, float speed, float[] directions, float time)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 4 && i < directions.Length; i++) sum += GerstnerWave(position, steepness, wavelength, speed, directions[i], time);
        return sum;
    }

    public static Vector3 GetWaveDisplacement(Vector3 position, float steepness, float wavelength, float speed, float[] directions) =>
        GetWaveDisplacement(position, steepness, wavelength, speed, directions, Gearwick.Engine.Time.GameTime);
}
