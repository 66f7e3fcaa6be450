/*
 * Moves small maths values between C# and the Lua stack. Install must run once on a state before
 * anything is pushed there: it stores the metatables that NewTable later attaches to each new
 * table. The Push methods leave one finished table on the stack, while the Read methods go by
 * field names alone, leave the stack as they found it and throw LuaArgumentException for a misfit.
 * KindOf is the only reader that consults the metatable, and ReadBoxed turns a kind into the
 * matching Read call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// The numbers are shared with ValueTypes.lua: Install takes entry k of the table that script
/// returns as the metatable of kind k, so a reordering here must be matched there.
/// </summary>
public enum ValueKind { None, Vector2, Vector3, Vector4, Quaternion, Color, Rect, Bounds }

/// <summary>
/// Value types as Lua tables with named number fields and a shared metatable per type.
/// The metatables live in the registry under fixed light-userdata keys; each carries its kind under
/// another such key, so a table's kind is known from two raw reads. Colours and rectangles are read
/// and written here as <see cref="Vector4"/> (r g b a, x y width height) and boxes as two
/// <see cref="Vector3"/>; the host's own structs for them convert through <see cref="LuaValueTypes"/>.
/// </summary>
internal static unsafe class ValueTypes
{
    /// <summary>
    /// Counts None as well, so it must grow with ValueKind; the kinds with a metatable are 1 to 7.
    /// </summary>
    const int KindCount = 8;
    // Unique addresses: [0] is the "kind" key inside a metatable, [k] the registry key of kind k's metatable.
    static readonly byte* Keys = (byte*)NativeMemory.AllocZeroed(KindCount);
    static readonly byte* KeyStrings = MakeKeyStrings(out KeyOffsets);
    /// <summary>
    /// Filled by the out argument in the line above. Static initializers run in textual order, so
    /// giving this field one of its own would overwrite the offsets.
    /// </summary>
    static readonly int[] KeyOffsets;

    /// <summary>
    /// The member names are the Lua field names themselves. Values must stay 0, 1, 2 and so on,
    /// because they index KeyOffsets, which is filled in the order Enum.GetNames returns.
    /// </summary>
    enum Field { x, y, z, w, r, g, b, a, width, height, center, extents }

    /// <summary>
    /// Packs the names into one block of zero-terminated strings, so no call has to marshal a key.
    /// The eight one-letter names take 2 bytes each, so "width" starts at 16, "height" at 22, and
    /// the block is 44 bytes long.
    /// </summary>
    static byte* MakeKeyStrings(out int[] offsets)
    {
        var names = Enum.GetNames<Field>();
        offsets = new int[names.Length];
        int size = names.Sum(n => n.Length + 1);
        var block = (byte*)NativeMemory.AllocZeroed((nuint)size);
        int at = 0;
        for (int i = 0; i < names.Length; i++)
        {
            offsets[i] = at;
            // One byte per character holds only for ASCII names.
            foreach (char c in names[i]) block[at++] = (byte)c;
            block[at++] = 0;
        }
        return block;
    }

    static byte* Key(Field f) => KeyStrings + KeyOffsets[(int)f];

    public static void Install(LuaState state)
    {
        var L = state.L;
        state.DoBufferKeep(LuaState.ReadResource("ValueTypes.lua"), "=[valuetypes]", 1);
        // Starts at 1 because None has no metatable and offset 0 of Keys is the kind key.
        for (int k = 1; k < KindCount; k++)
        {
            lua_rawgeti(L, -1, k);
            lua_pushlightuserdata(L, (IntPtr)Keys);
            lua_pushinteger(L, k);
            // Sets metatable[kind key] = k; the metatable is at -3, below the key and value.
            lua_rawset(L, -3);
            lua_pushlightuserdata(L, (IntPtr)(Keys + k));
            // Moves the key below the metatable, the order in which rawset expects key and value;
            // the script's table is on top again afterwards.
            lua_insert(L, -2);
            lua_rawset(L, LUA_REGISTRYINDEX);
        }
        lua_pop(L, 1);
    }

    /// <summary>Which value type the table at idx is, from its metatable.</summary>
    public static ValueKind KindOf(IntPtr L, int idx)
    {
        // Nothing was pushed in this case, so there is nothing to pop.
        if (lua_getmetatable(L, idx) == 0) return ValueKind.None;
        lua_pushlightuserdata(L, (IntPtr)Keys);
        lua_rawget(L, -2);
        int kind = (int)lua_tointeger(L, -1);
        lua_pop(L, 2);
        // A metatable without the kind key yields nil, which converts to 0 and so ends as None.
        return kind is > 0 and < KindCount ? (ValueKind)kind : ValueKind.None;
    }

    static void NewTable(IntPtr L, ValueKind kind, int fields)
    {
        // The field count only presizes the hash part; it limits nothing.
        lua_createtable(L, 0, fields);
        lua_pushlightuserdata(L, (IntPtr)(Keys + (int)kind));
        lua_rawget(L, LUA_REGISTRYINDEX);
        lua_setmetatable(L, -2);
    }

    static void Set(IntPtr L, Field f, double v)
    {
        lua_pushnumber(L, v);
        lua_setfield(L, -2, Key(f));
    }

    // A field the table lacks takes the constructor's default; `found` counts the fields it has.
    static float Get(IntPtr L, int idx, Field f, ref int found, float missing = 0)
    {
        // The push shifts relative indexes, so idx must be absolute here; callers pass it through
        // AbsIndex first.
        lua_pushstring(L, Key(f));
        lua_rawget(L, idx);
        double v = missing;
        if (lua_type(L, -1) != LUA_TNIL)
        {
            // Any non-nil value counts as found: the string "2" reads as 2, and a value that can't
            // convert reads as 0.
            v = lua_tonumber(L, -1);
            found++;
        }
        lua_pop(L, 1);
        return (float)v;
    }

    static void RequireTable(IntPtr L, int idx, string name)
    {
        if (lua_type(L, idx) != LUA_TTABLE)
            throw LuaArgumentException.At(L, idx, name);
    }

    /// <summary>A table with none of the type's fields ({1, 0, 0, 1} for a Color) is a mistake, not a zero value.</summary>
    static void RequireSomeField(int found, int idx, string name, string fields)
    {
        if (found == 0) throw new LuaArgumentException(idx, name + " {" + fields + "}", "table with none of " + fields);
    }

    public static void Push(IntPtr L, Vector2 v) { NewTable(L, ValueKind.Vector2, 2); Set(L, Field.x, v.X); Set(L, Field.y, v.Y); }
    public static void Push(IntPtr L, Vector3 v) { NewTable(L, ValueKind.Vector3, 3); Set(L, Field.x, v.X); Set(L, Field.y, v.Y); Set(L, Field.z, v.Z); }
    public static void Push(IntPtr L, Vector4 v) { NewTable(L, ValueKind.Vector4, 4); Set(L, Field.x, v.X); Set(L, Field.y, v.Y); Set(L, Field.z, v.Z); Set(L, Field.w, v.W); }
    public static void Push(IntPtr L, Quaternion q) { NewTable(L, ValueKind.Quaternion, 4); Set(L, Field.x, q.X); Set(L, Field.y, q.Y); Set(L, Field.z, q.Z); Set(L, Field.w, q.W); }
    public static void PushColor(IntPtr L, Vector4 c) { NewTable(L, ValueKind.Color, 4); Set(L, Field.r, c.X); Set(L, Field.g, c.Y); Set(L, Field.b, c.Z); Set(L, Field.a, c.W); }
    public static void PushRect(IntPtr L, Vector4 r) { NewTable(L, ValueKind.Rect, 4); Set(L, Field.x, r.X); Set(L, Field.y, r.Y); Set(L, Field.width, r.Z); Set(L, Field.height, r.W); }

    /// <summary>
    /// Each part is a Vector3 table with its own metatable; setfield pops it, leaving the box table
    /// on top.
    /// </summary>
    public static void PushBounds(IntPtr L, Vector3 center, Vector3 extents)
    {
        NewTable(L, ValueKind.Bounds, 2);
        Push(L, center);
        lua_setfield(L, -2, Key(Field.center));
        Push(L, extents);
        lua_setfield(L, -2, Key(Field.extents));
    }

    /// <summary>
    /// The metatable is not checked, so {x = 3} reads as (3, 0) and a Vector3 table gives its x and
    /// y.
    /// </summary>
    public static Vector2 ReadVector2(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Vector2"); idx = AbsIndex(L, idx);
        int found = 0;
        var v = new Vector2(Get(L, idx, Field.x, ref found), Get(L, idx, Field.y, ref found));
        RequireSomeField(found, idx, "Vector2", "x, y");
        return v;
    }

    public static Vector3 ReadVector3(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Vector3"); idx = AbsIndex(L, idx);
        int found = 0;
        var v = new Vector3(Get(L, idx, Field.x, ref found), Get(L, idx, Field.y, ref found), Get(L, idx, Field.z, ref found));
        RequireSomeField(found, idx, "Vector3", "x, y, z");
        return v;
    }

    public static Vector4 ReadVector4(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Vector4"); idx = AbsIndex(L, idx);
        int found = 0;
        var v = new Vector4(Get(L, idx, Field.x, ref found), Get(L, idx, Field.y, ref found), Get(L, idx, Field.z, ref found), Get(L, idx, Field.w, ref found));
        RequireSomeField(found, idx, "Vector4", "x, y, z, w");
        return v;
    }

    public static Quaternion ReadQuaternion(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Quaternion"); idx = AbsIndex(L, idx);
        int found = 0;
        // A missing w becomes 1, so {x = 0} reads as the identity rotation.
        var q = new Quaternion(Get(L, idx, Field.x, ref found), Get(L, idx, Field.y, ref found), Get(L, idx, Field.z, ref found), Get(L, idx, Field.w, ref found, 1));
        RequireSomeField(found, idx, "Quaternion", "x, y, z, w");
        return q;
    }

    public static Vector4 ReadColor(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Color"); idx = AbsIndex(L, idx);
        int found = 0;
        // A missing a becomes 1, so {r = 1} is opaque red.
        var c = new Vector4(Get(L, idx, Field.r, ref found), Get(L, idx, Field.g, ref found), Get(L, idx, Field.b, ref found), Get(L, idx, Field.a, ref found, 1));
        RequireSomeField(found, idx, "Color", "r, g, b, a");
        return c;
    }

    public static Vector4 ReadRect(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Rect"); idx = AbsIndex(L, idx);
        int found = 0;
        var r = new Vector4(Get(L, idx, Field.x, ref found), Get(L, idx, Field.y, ref found), Get(L, idx, Field.width, ref found), Get(L, idx, Field.height, ref found));
        RequireSomeField(found, idx, "Rect", "x, y, width, height");
        return r;
    }

    /// <summary>
    /// One usable part is enough; the other then stays a zero vector.
    /// </summary>
    public static (Vector3 Center, Vector3 Extents) ReadBounds(IntPtr L, int idx)
    {
        RequireTable(L, idx, "Bounds"); idx = AbsIndex(L, idx);
        int found = 0;
        var center = ReadPart(L, idx, Field.center, ref found);
        var extents = ReadPart(L, idx, Field.extents, ref found);
        RequireSomeField(found, idx, "Bounds", "center, extents");
        return (center, extents);
    }

    /// <summary>
    /// A part that isn't a table is left at zero and not counted, so {center = 5} alone fails in
    /// ReadBounds.
    /// </summary>
    static Vector3 ReadPart(IntPtr L, int idx, Field f, ref int found)
    {
        lua_pushstring(L, Key(f)); lua_rawget(L, idx);
        var v = default(Vector3);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            try { v = ReadVector3(L, -1); }
            catch (LuaArgumentException)
            {
                // Drops the part before throwing to keep the stack balanced. The new exception
                // carries the index of the box, since the caught one names the temporary slot of
                // the part.
                lua_pop(L, 1);
                throw new LuaArgumentException(idx, "Bounds {center, extents}", "table whose " + f + " has none of x, y, z");
            }
            found++;
        }
        lua_pop(L, 1);
        return v;
    }

    /// <summary>The table at idx as its host value, boxed; null for a kind no host type is registered for.</summary>
    public static object? ReadBoxed(LuaState s, IntPtr L, int idx, ValueKind kind) => kind switch
    {
        ValueKind.Vector2 => ReadVector2(L, idx),
        ValueKind.Vector3 => ReadVector3(L, idx),
        ValueKind.Vector4 => ReadVector4(L, idx),
        ValueKind.Quaternion => ReadQuaternion(L, idx),
        _ => LuaValueTypes.Of(kind)?.ReadBoxed(s, L, idx),
    };

    /// <summary>
    /// Compares exact types, so a nullable Vector3 does not match Vector3 here. Types outside these
    /// four are looked up in LuaValueTypes.
    /// </summary>
    public static ValueKind KindOf(Type t) =>
        t == typeof(Vector2) ? ValueKind.Vector2 :
        t == typeof(Vector3) ? ValueKind.Vector3 :
        t == typeof(Vector4) ? ValueKind.Vector4 :
        t == typeof(Quaternion) ? ValueKind.Quaternion :
        LuaValueTypes.Of(t)?.Kind ?? ValueKind.None;
}
