/*
 * Checks that a struct owned by the host can cross between C# and Lua as a rectangle table. The
 * constructor ties Box to the Rect kind through its two static converters, then binds Box as a
 * type so scripts can call Grow. The tests cover both directions of conversion, the error text and
 * refused registrations.
 */
using System.Numerics;

namespace Gearwick.Lua.Tests;

/// <summary>A host's own rectangle struct, carried as the runtime's rectangle tables.</summary>
public record struct Box(float Left, float Top, float Wide, float High)
{
    /// <summary>
    /// X, Y, Z and W carry left, top, width and height; Push has to use the same order or values
    /// swap on a round trip.
    /// </summary>
    public static Box Read(LuaState s, IntPtr L, int idx)
    {
        var r = LuaValueTypes.ReadRect(L, idx);
        return new Box(r.X, r.Y, r.Z, r.W);
    }

    public static void Push(LuaState s, IntPtr L, Box b) => LuaValueTypes.PushRect(L, new Vector4(b.Left, b.Top, b.Wide, b.High));

    public static Box Grow(Box b, float by) => b with { Wide = b.Wide + by, High = b.High + by };
}

[Collection("lua-global")]
public class HostValueTypeTests : LuaTestBase
{
    public HostValueTypeTests()
    {
        LuaValueTypes.Register<Box>(ValueKind.Rect, Box.Read, Box.Push);
        Lua.Types.Register<Box>();
    }

    [Fact]
    public void A_registered_host_struct_converts_as_its_kinds_tables()
    {
        // Growing by 1 turns 3 by 4 into 4 by 5. A missing height reads as 0.
        var r = Lua.DoString("local b = Box.Grow(Rect.New(1, 2, 3, 4), 1) return b.x, b.y, b.width, b.height, Box.Grow({ width = 5 }, 0).height");
        Assert.Equal(new object?[] { 1.0, 2.0, 4.0, 5.0, 0.0 }, r);
        Lua.DoString("function id(x) return x end");
        Assert.Equal(new Box(1, 2, 3, 4), Lua.GetFunction("id")!.Call(new Box(1, 2, 3, 4))[0]);
        var e = Assert.Throws<LuaException>(() => Lua.DoString("Box.Grow({1, 2, 3, 4}, 1)"));
        Assert.Contains("Rect {x, y, width, height} expected, got table with none of x, y, width, height", e.Message);
    }

    [Fact]
    public void Only_the_host_kinds_and_static_converters_register()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LuaValueTypes.Register<Box>(ValueKind.Vector4, Box.Read, Box.Push));
        var offset = 1f;
        // Capturing offset gives the lambda a closure object, so its delegate is not static.
        Assert.Throws<ArgumentException>(() => LuaValueTypes.Register<Box>(ValueKind.Rect, (s, L, i) => Box.Read(s, L, i) with { Left = offset }, Box.Push));
    }
}
