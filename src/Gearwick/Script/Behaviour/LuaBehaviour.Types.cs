using Gearwick.Engine;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    /// <summary>What a field declaration adds to its type: limits, a tooltip, a style, an order.</summary>
    public class Descriptor { }

    public class MinMaxDescriptor : Descriptor
    {
        public float min;
        public float max;

        public MinMaxDescriptor(float min, float max)
        {
            this.min = min;
            this.max = max;
        }
    }

    public class TooltipsDescriptor : Descriptor
    {
        public string? tooltips;
    }

    public class StyleDescriptor : Descriptor
    {
        public string? style;
    }

    public class OrderDescriptor : Descriptor
    {
        public int order;
    }

    /// <summary>Where type names written as text are looked up: a module of types, its namespace, the text that points to it.</summary>
    sealed record TypeSource(System.Reflection.Assembly Assembly, string Namespace, string Marker);

    static readonly TypeSource CoreSource = new(typeof(EngineObject).Assembly, typeof(EngineObject).Namespace!, typeof(EngineObject).Namespace!);
    static readonly TypeSource UiSource = new(typeof(Gearwick.Engine.UI.Image).Assembly, typeof(Gearwick.Engine.UI.Image).Namespace!, typeof(Gearwick.Engine.UI.Image).Namespace!);
    static readonly TypeSource TextSource = new(typeof(Gearwick.Engine.Text.WorldText).Assembly, typeof(Gearwick.Engine.Text.WorldText).Namespace!, nameof(Gearwick.Engine.Text.WorldText));
    static readonly TypeSource HostSource = new(typeof(LuaBehaviour).Assembly, "QV", "QV");

    // The order in which a marker picks the source; a UI name also holds the core namespace.
    static readonly TypeSource[] MarkerOrder = [UiSource, CoreSource, TextSource, HostSource];

    // The order in which a short name is tried under each namespace.
    static readonly TypeSource[] PrefixOrder = [CoreSource, UiSource, TextSource, HostSource];

    /// <summary>The type a declaration or a saved value names, or null when it does not resolve.</summary>
    public static Type? GetTypeInternal(string? typeString)
    {
        if (string.IsNullOrEmpty(typeString)) return null;
        switch (typeString)
        {
            case NumberName: return typeof(float);
            case StringName: return typeof(string);
            case BooleanName: return typeof(bool);
        }
        var marked = Array.Find(MarkerOrder, s => typeString.Contains(s.Marker, StringComparison.Ordinal));
        var type = marked is not null ? marked.Assembly.GetType(typeString, false) : FindAnywhere(typeString);
        if (type is not null) return type;
        foreach (var source in PrefixOrder)
        {
            type = source.Assembly.GetType(source.Namespace + "." + typeString, false);
            if (type is not null) return type;
        }
        return null;
    }

    static Type? FindAnywhere(string fullName)
    {
        try
        {
            var type = Type.GetType(fullName, false);
            if (type is not null) return type;
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException) { }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                var type = assembly.GetType(fullName, false);
                if (type is not null) return type;
            }
            catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException) { }
        }
        return null;
    }

    /// <summary>
    /// Reads the field declaration on top of the Lua stack (left there): a plain value gives that
    /// default value; a declaration table gives a type, with a descriptor where one applies.
    /// </summary>
    public static object? GetLuaValue(IntPtr L, out Descriptor[]? descriptors)
    {
        descriptors = null;
        // The pointer may come from Lua: only the handle of a live state reaches the C API.
        var state = LuaState.FromHandle(L) ?? throw new ArgumentException("bad argument #1 to 'GetLuaValue' (the handle of an open Lua state expected)");
        int top = lua_gettop(L);
        try
        {
            switch (lua_type(L, -1))
            {
                case LUA_TBOOLEAN: return lua_toboolean(L, -1) != 0;
                case LUA_TNUMBER: return (float)lua_tonumber(L, -1);
                case LUA_TSTRING: return ToStringUtf8(L, -1);
                case LUA_TUSERDATA: return state.Translator.FromUserdata(L, -1);
                case LUA_TLIGHTUSERDATA: return lua_touserdata(L, -1);
                case LUA_TTABLE: return ReadDeclaration(L, lua_gettop(L), out descriptors);
                default: return null;
            }
        }
        finally { lua_settop(L, top); }
    }

    static Type? ReadDeclaration(IntPtr L, int table, out Descriptor[]? descriptors)
    {
        descriptors = null;
        string? first = RawString(L, table, 1);
        if (first == ArrayName)
        {
            string? style = RawFieldText(L, table, StyleName);
            if (style is not null) descriptors = [new StyleDescriptor { style = style }];
            return GetTypeInternal(RawString(L, table, 2))?.MakeArrayType();
        }
        if (!string.IsNullOrEmpty(first) && first.EndsWith(ArrayMark, StringComparison.Ordinal))
            return GetTypeInternal(first[..^ArrayMark.Length])?.MakeArrayType();
        var type = GetTypeInternal(first);
        if (type == typeof(float) && RawFieldNumber(L, table, MinName) is { } min && RawFieldNumber(L, table, MaxName) is { } max)
            descriptors = [new MinMaxDescriptor(min, max)];
        return type;
    }

    static string? RawString(IntPtr L, int table, int index)
    {
        lua_rawgeti(L, table, index);
        string? text = lua_type(L, -1) == LUA_TSTRING ? ToStringUtf8(L, -1) : null;
        lua_pop(L, 1);
        return text;
    }

    static string? RawFieldText(IntPtr L, int table, string key)
    {
        RawGetField(L, table, key);
        string? text = lua_type(L, -1) is LUA_TSTRING or LUA_TNUMBER ? ToStringUtf8(L, -1) : null;
        lua_pop(L, 1);
        return text;
    }

    static float? RawFieldNumber(IntPtr L, int table, string key)
    {
        RawGetField(L, table, key);
        float? number = lua_type(L, -1) == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : null;
        lua_pop(L, 1);
        return number;
    }
}
