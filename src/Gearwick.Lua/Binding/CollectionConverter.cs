using System.Collections;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>Lua tables passed where a host array, list or dictionary is expected.</summary>
internal static class CollectionConverter
{
    public static bool CanConvert(Type type) => ElementType(type) is not null || DictionaryTypes(type) is not null;

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IEnumerable<>) ||
               def == typeof(ICollection<>) || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0] : null;
    }

    static Type[]? DictionaryTypes(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        return def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)
            ? type.GetGenericArguments() : null;
    }

    /// <summary>Builds the collection from the table at idx; null when the type is no collection.</summary>
    public static object? FromTable(LuaState s, IntPtr L, int idx, Type type)
    {
        idx = AbsIndex(L, idx);
        var element = ElementType(type);
        if (element is not null)
        {
            var read = Conversions.BoxedReader(element);
            int n = (int)lua_objlen(L, idx);
            IList list = type.IsArray ? Array.CreateInstance(element, n) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), n)!;
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, idx, i);
                try
                {
                    var v = read(s, L, lua_gettop(L));
                    if (type.IsArray) list[i - 1] = v; else list.Add(v);
                }
                finally { lua_pop(L, 1); }
            }
            return list;
        }
        var kv = DictionaryTypes(type);
        if (kv is null) return null;
        var readKey = Conversions.BoxedReader(kv[0]);
        var readValue = Conversions.BoxedReader(kv[1]);
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(kv))!;
        int top = lua_gettop(L);
        lua_pushnil(L);
        try
        {
            while (lua_next(L, idx) != 0)
            {
                var key = readKey(s, L, top + 1);
                var value = readValue(s, L, top + 2);
                if (key is not null) dict[key] = value;
                lua_pop(L, 1);
            }
        }
        finally { lua_settop(L, top); }
        return dict;
    }
}
