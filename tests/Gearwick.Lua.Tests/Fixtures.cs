/*
 * Supplies the sample types the tests bind into Lua: a class with members of many shapes, an enum,
 * an extension method class and a host object that can be marked destroyed. LuaTestBase registers
 * all four in its constructor, so scripts can reach them in each test that derives from it.
 * Sample's static members are process-wide and nothing here resets them, so a test that depends on
 * one has to set it first.
 */
using System.Numerics;

namespace Gearwick.Lua.Tests;

public enum Mood { Calm = 1, Angry = 5 }

public class Sample
{
    public static int StaticCalls;
    public static int[] Numbers { get; } = [10, 20, 30];
    public static string[] Words() => ["a", "b"];
    public static string Upper(string text) => text.ToUpperInvariant();
    public static bool Flag;
    public static void SetFlag(bool value) => Flag = value;
    public static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> Opener => null;
    public static int Peek(IntPtr L) => L == IntPtr.Zero ? -1 : 1;
    public const string Tag = "sample";
    public static double Add(double a, double b) => a + b;
    /// <summary>
    /// Each Pick overload returns a different word, so the result tells which one was selected:
    /// "two" by argument count, the others by argument type.
    /// </summary>
    public static string Pick(int i) => "int";
    public static string Pick(float f) => "float";
    public static string Pick(string s) => "string";
    public static string Pick(Sample s) => "sample";
    public static string Pick(int a, int b) => "two";
    public static string? Kept;
    public static void Keep(string text) => Kept = text;
    /// <summary>
    /// Greet("x", times: 2) gives "hello x;hello x;". Zero times gives an empty string, and a
    /// negative count makes Enumerable.Repeat throw.
    /// </summary>
    public static string Greet(string name, string greeting = "hello", int times = 1) => string.Concat(Enumerable.Repeat(greeting + " " + name + ";", times));
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);
    /// <summary>
    /// Both arguments change in place: 3 and "ab" become 6 and "abab".
    /// </summary>
    public static void Twice(ref int value, ref string text) { value *= 2; text += text; }
    public static int Sum(params int[] values) => values.Sum();
    public static int Throws(string message) => throw new InvalidOperationException(message);
    public static byte[] Echo(byte[] data) => data;
    public static int Apply(Func<int, int, int> f, int a, int b) => f(a, b);
    public static void Each(List<string> items, Action<int, string> visit) { for (int i = 0; i < items.Count; i++) visit(i, items[i]); }
    /// <summary>
    /// Adds up the values and ignores the keys, so { a = 1, b = 2 } gives 3.
    /// </summary>
    public static int CountKeys(Dictionary<string, int> map) => map.Values.Sum();
    public static List<int> Range(int n) => Enumerable.Range(0, n).ToList();
    public static Dictionary<string, int> Map() => new() { ["a"] = 1, ["b"] = 2 };
    public static Vector3 Scale(Vector3 v, float k) => v * k;
    public static Mood Worse(Mood m) => m == Mood.Calm ? Mood.Angry : Mood.Calm;
    public static Sample Shared { get; } = new() { Name = "shared" };
    public static int Counter { get; set; }

    public string Name { get; set; } = "";
    public int Level;
    public readonly int Fixed = 7;
    public float Mix(float a, float b, float c) => a + b * c;
    public int Level2 => Level * 2;
    public event Action<string>? Said;
    public void Say(string text) => Said?.Invoke(text);
    public override string ToString() => "Sample(" + Name + ")";
}

public static class SampleExtensions
{
    public static string Shout(this Sample s, string suffix = "!") => s.Name.ToUpperInvariant() + suffix;
}

/// <summary>A host object that can be destroyed, as the tests' host tells the runtime (<see cref="LuaTestBase"/>).</summary>
public sealed class Prop(string name)
{
    public string Name { get; } = name;
    public bool Destroyed { get; private set; }
    public void Kill() => Destroyed = true;
}
