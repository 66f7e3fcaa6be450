using System.Numerics;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// The engine's <see cref="Color"/>, <see cref="Rect"/> and <see cref="Bounds"/> as the Lua runtime's
/// colour, rectangle and box tables. Bound members call these directly, so the conversions cost what
/// the runtime's own vector conversions do.
/// </summary>
public static class EngineLuaValues
{
    public static void Register()
    {
        LuaValueTypes.Register(ValueKind.Color, ReadColor, PushColor);
        LuaValueTypes.Register(ValueKind.Rect, ReadRect, PushRect);
        LuaValueTypes.Register(ValueKind.Bounds, ReadBounds, PushBounds);
    }

    public static Color ReadColor(LuaState s, IntPtr L, int idx)
    {
        var c = LuaValueTypes.ReadColor(L, idx);
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    public static void PushColor(LuaState s, IntPtr L, Color c) => LuaValueTypes.PushColor(L, new Vector4(c.R, c.G, c.B, c.A));

    public static Rect ReadRect(LuaState s, IntPtr L, int idx)
    {
        var r = LuaValueTypes.ReadRect(L, idx);
        return new Rect(r.X, r.Y, r.Z, r.W);
    }

    public static void PushRect(LuaState s, IntPtr L, Rect r) => LuaValueTypes.PushRect(L, new Vector4(r.X, r.Y, r.Width, r.Height));

    public static Bounds ReadBounds(LuaState s, IntPtr L, int idx)
    {
        var (center, extents) = LuaValueTypes.ReadBounds(L, idx);
        return new Bounds { Center = center, Extents = extents };
    }

    public static void PushBounds(LuaState s, IntPtr L, Bounds b) => LuaValueTypes.PushBounds(L, b.Center, b.Extents);
}
