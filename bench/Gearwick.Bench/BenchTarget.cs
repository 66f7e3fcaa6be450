namespace Gearwick.Bench;

/// <summary>The host type every runtime in the comparison calls.</summary>
public class BenchTarget
{
    public static double Add(double a, double b) => a + b;
    public static int Length(string s) => s.Length;
    public static BenchTarget Make() => new();

    public float Value { get; set; }
    public float Mix(float a, float b, float c) => a + b * c;
}
