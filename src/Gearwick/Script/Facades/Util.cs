using System.Globalization;

/// <summary>
/// Host services that the Lua scripts call by name: table checks, digests, conversions, device and
/// network information, two blocking web POSTs, announcement texts, files, and scene helpers. Keeps
/// no state. Failures are exceptions, which reach a Lua caller as script errors.
/// </summary>
public static partial class Util
{
    static readonly Random Rng = new();

    /// <summary>The value as a 32-bit integer (numbers rounded to the nearest, ties to even; texts parsed).</summary>
    public static int Int(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>The value as a float rounded to 2 decimals, ties to even.</summary>
    public static float Float(object? value) =>
        (float)Math.Round((double)Convert.ToSingle(value, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>A random integer, min included, max excluded.</summary>
    public static int Random(int min, int max) => Rng.Next(min, max);

    /// <summary>A random float, both ends included.</summary>
    public static float Random(float min, float max)
    {
        // Next(0, int.MaxValue + 1) / int.MaxValue would need a long; a 24-bit step reaches both ends.
        int step = Rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A random Lua array index from 1 to count.</summary>
    public static int RangeLuaArray(int count) => Rng.Next(1, count + 1);

    /// <summary>The part after the last "_", or the whole text when it has none.</summary>
    public static string Uid(string uid)
    {
        int at = uid.LastIndexOf('_');
        return at < 0 ? uid : uid[(at + 1)..];
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static bool CheckEnvironment() => true;

    /// <summary>Does nothing outside the editor.</summary>
    public static void EditorPlay(bool play)
    {
    }
}
