using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>What kind of Lua value a parameter wants; drives overload choice.</summary>
internal enum ParamKind { Integer, Float, Boolean, String, Bytes, Value, Function, Delegate, Table, Object, Reference }

/// <summary>Which LuaMarshal method reads or pushes a host type, and how a Lua value fits a parameter.</summary>
internal static class Conversions
{
    static readonly Dictionary<Type, string> Readers = new()
    {
        [typeof(double)] = nameof(LuaMarshal.ReadDouble), [typeof(float)] = nameof(LuaMarshal.ReadSingle), [typeof(int)] = nameof(LuaMarshal.ReadInt32),
        [typeof(uint)] = nameof(LuaMarshal.ReadUInt32), [typeof(long)] = nameof(LuaMarshal.ReadInt64), [typeof(ulong)] = nameof(LuaMarshal.ReadUInt64),
        [typeof(short)] = nameof(LuaMarshal.ReadInt16), [typeof(ushort)] = nameof(LuaMarshal.ReadUInt16), [typeof(byte)] = nameof(LuaMarshal.ReadByte),
        [typeof(sbyte)] = nameof(LuaMarshal.ReadSByte), [typeof(decimal)] = nameof(LuaMarshal.ReadDecimal), [typeof(bool)] = nameof(LuaMarshal.ReadBoolean),
        [typeof(string)] = nameof(LuaMarshal.ReadString), [typeof(char)] = nameof(LuaMarshal.ReadChar), [typeof(byte[])] = nameof(LuaMarshal.ReadBytes),
        [typeof(Vector2)] = nameof(LuaMarshal.ReadVector2), [typeof(Vector3)] = nameof(LuaMarshal.ReadVector3), [typeof(Vector4)] = nameof(LuaMarshal.ReadVector4),
        [typeof(Quaternion)] = nameof(LuaMarshal.ReadQuaternion), [typeof(LuaFunction)] = nameof(LuaMarshal.ReadFunction), [typeof(LuaTable)] = nameof(LuaMarshal.ReadTable),
        [typeof(object)] = nameof(LuaMarshal.ReadObject), [typeof(IntPtr)] = nameof(LuaMarshal.ReadPointer),
    };

    static readonly Dictionary<Type, string> Pushers = new()
    {
        [typeof(bool)] = nameof(LuaMarshal.PushBoolean), [typeof(string)] = nameof(LuaMarshal.PushString), [typeof(char)] = nameof(LuaMarshal.PushChar),
        [typeof(byte[])] = nameof(LuaMarshal.PushBytes), [typeof(Vector2)] = nameof(LuaMarshal.PushVector2), [typeof(Vector3)] = nameof(LuaMarshal.PushVector3),
        [typeof(Vector4)] = nameof(LuaMarshal.PushVector4), [typeof(Quaternion)] = nameof(LuaMarshal.PushQuaternion),
    };

    static readonly HashSet<Type> Integers = [typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(short), typeof(ushort), typeof(byte), typeof(sbyte), typeof(char)];
    static readonly HashSet<Type> Floats = [typeof(float), typeof(double), typeof(decimal)];

    static MethodInfo Marshal(string name) => typeof(LuaMarshal).GetMethod(name)!;

    /// <summary>The static reader (LuaState, IntPtr, int) → type.</summary>
    public static MethodInfo ReadMethod(Type type)
    {
        if (Readers.TryGetValue(type, out var name)) return Marshal(name);
        if (LuaValueTypes.Of(type) is { } hostValue) return hostValue.Read;
        if (type.IsEnum) return Marshal(nameof(LuaMarshal.ReadEnum)).MakeGenericMethod(type);
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null) return Marshal(nameof(LuaMarshal.ReadNullable)).MakeGenericMethod(under);
        return Marshal(nameof(LuaMarshal.ReadAs)).MakeGenericMethod(type);
    }

    /// <summary>An expression pushing <paramref name="value"/> onto the stack.</summary>
    public static Expression Push(Expression state, Expression L, Expression value)
    {
        var type = value.Type;
        if (Integers.Contains(type) && type != typeof(char) || Floats.Contains(type))
            return Expression.Call(Marshal(nameof(LuaMarshal.PushDouble)), state, L, Expression.Convert(value, typeof(double)));
        if (type.IsEnum)
            return Expression.Call(Marshal(nameof(LuaMarshal.PushDouble)), state, L,
                Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(double)));
        if (Pushers.TryGetValue(type, out var name)) return Expression.Call(Marshal(name), state, L, value);
        if (LuaValueTypes.Of(type) is { } hostValue) return Expression.Call(hostValue.Push, state, L, value);
        var pusher = AlwaysUserdata(type) ? nameof(LuaMarshal.PushUserdata) : nameof(LuaMarshal.PushObject);
        return Expression.Call(Marshal(pusher), state, L, Expression.Convert(value, typeof(object)));
    }

    // Every runtime type the general push converts to something other than a userdata.
    static readonly Type[] GeneralPushTypes =
    [
        typeof(bool), typeof(double), typeof(float), typeof(int), typeof(long), typeof(string), typeof(byte[]),
        typeof(LuaRef), typeof(Enum), typeof(uint), typeof(short), typeof(ushort), typeof(byte), typeof(sbyte),
        typeof(ulong), typeof(decimal), typeof(char), typeof(IntPtr), typeof(Vector2), typeof(Vector3),
        typeof(Vector4), typeof(Quaternion), typeof(LuaCallable),
    ];

    /// <summary>
    /// True when no value of a declared class type can be anything the general push treats specially
    /// (strings, numbers, Lua references, value types...), so the value is a host object or null.
    /// </summary>
    static bool AlwaysUserdata(Type type) =>
        type.IsClass && type != typeof(object) && type != typeof(ValueType) &&
        !GeneralPushTypes.Any(t => type.IsAssignableFrom(t) || t.IsAssignableFrom(type));

    /// <summary>What an argument error says a parameter of this type expects.</summary>
    public static string LuaName(Type type) => KindOf(type) switch
    {
        ParamKind.Integer or ParamKind.Float => "number",
        ParamKind.Boolean => "boolean",
        ParamKind.String or ParamKind.Bytes => "string",
        ParamKind.Function or ParamKind.Delegate => "function",
        ParamKind.Table => "table",
        ParamKind.Object => "value",
        _ => (Nullable.GetUnderlyingType(type) ?? type).Name,
    };

    public static ParamKind KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (Integers.Contains(type) || type.IsEnum) return ParamKind.Integer;
        if (Floats.Contains(type)) return ParamKind.Float;
        if (type == typeof(bool)) return ParamKind.Boolean;
        if (type == typeof(string)) return ParamKind.String;
        if (type == typeof(byte[])) return ParamKind.Bytes;
        if (ValueTypes.KindOf(type) != ValueKind.None) return ParamKind.Value;
        if (type == typeof(LuaFunction)) return ParamKind.Function;
        if (typeof(Delegate).IsAssignableFrom(type)) return ParamKind.Delegate;
        if (type == typeof(LuaTable)) return ParamKind.Table;
        if (type == typeof(object)) return ParamKind.Object;
        return ParamKind.Reference;
    }

    /// <summary>
    /// How well the Lua value at idx fits a parameter: 0 not at all, higher is better. A number
    /// with an integral value fits integer parameters best; one with a fraction fits only floats.
    /// </summary>
    public static int Score(LuaState s, IntPtr L, int idx, ParamKind kind, Type type)
    {
        int t = lua_type(L, idx);
        switch (kind)
        {
            case ParamKind.Integer:
                if (t == LUA_TSTRING && type.IsEnum) return 1;
                if (t != LUA_TNUMBER) return 0;
                double d = lua_tonumber(L, idx);
                return d == Math.Floor(d) ? 3 : 0;
            case ParamKind.Float:
                if (t != LUA_TNUMBER) return 0;
                double f = lua_tonumber(L, idx);
                return f == Math.Floor(f) ? 2 : 3;
            case ParamKind.Boolean: return t == LUA_TBOOLEAN ? 3 : t == LUA_TNIL ? 1 : 0;
            case ParamKind.String: return t == LUA_TSTRING ? 3 : t == LUA_TNIL ? 1 : t == LUA_TNUMBER ? 1 : 0;
            case ParamKind.Bytes: return t == LUA_TSTRING ? 2 : t == LUA_TNIL ? 1 : 0;
            case ParamKind.Value:
                if (t != LUA_TTABLE) return 0;
                var kindOfTable = ValueTypes.KindOf(L, idx);
                return kindOfTable == ValueTypes.KindOf(type) ? 3 : kindOfTable == ValueKind.None ? 1 : 0;
            // A Lua function fits a LuaFunction parameter exactly, a delegate parameter by conversion.
            case ParamKind.Function: return t == LUA_TFUNCTION ? 4 : t == LUA_TNIL ? 1 : 0;
            case ParamKind.Delegate: return t == LUA_TFUNCTION ? 3 : t == LUA_TNIL ? 1 : t == LUA_TUSERDATA && s.Translator.FromUserdata(L, idx)?.GetType() == type ? 3 : 0;
            case ParamKind.Table: return t == LUA_TTABLE ? 3 : t == LUA_TNIL ? 1 : 0;
            case ParamKind.Object: return 1;
            default:
                if (t == LUA_TNIL) return type.IsValueType ? 0 : 1;
                if (t == LUA_TUSERDATA)
                {
                    var obj = s.Translator.FromUserdata(L, idx);
                    return obj is null ? 1 : type.IsInstanceOfType(obj) ? (obj.GetType() == type ? 3 : 2) : 0;
                }
                if (t == LUA_TTABLE && CollectionConverter.CanConvert(type)) return 2;
                return 0;
        }
    }

    static readonly ConcurrentDictionary<Type, Func<LuaState, IntPtr, int, object?>> Boxed = new();

    /// <summary>A compiled reader returning the value boxed: for params arrays, collections and delegate results.</summary>
    public static Func<LuaState, IntPtr, int, object?> BoxedReader(Type type) => Boxed.GetOrAdd(type, t =>
    {
        var s = Expression.Parameter(typeof(LuaState));
        var L = Expression.Parameter(typeof(IntPtr));
        var i = Expression.Parameter(typeof(int));
        var body = Expression.Convert(Expression.Call(ReadMethod(t), s, L, i), typeof(object));
        return Expression.Lambda<Func<LuaState, IntPtr, int, object?>>(body, s, L, i).Compile();
    });

    static readonly ConcurrentDictionary<Type, Action<LuaState, IntPtr, object?>> BoxedPush = new();

    /// <summary>A compiled pusher taking the value boxed.</summary>
    public static Action<LuaState, IntPtr, object?> BoxedPusher(Type type) => BoxedPush.GetOrAdd(type, t =>
    {
        var s = Expression.Parameter(typeof(LuaState));
        var L = Expression.Parameter(typeof(IntPtr));
        var v = Expression.Parameter(typeof(object));
        return Expression.Lambda<Action<LuaState, IntPtr, object?>>(Push(s, L, Expression.Convert(v, t)), s, L, v).Compile();
    });
}
