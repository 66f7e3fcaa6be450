using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Gearwick.Lua;

/// <summary>
/// The host's own structs for the colour, rectangle and box tables (<see cref="ValueKind.Color"/>,
/// <see cref="ValueKind.Rect"/>, <see cref="ValueKind.Bounds"/>). The host registers a reader and a
/// pusher for each: static methods that map its struct to the shapes below, where the runtime keeps the
/// fields, defaults, metatables and argument errors. Bound members taking or returning the struct call
/// them directly; <see cref="LuaState.Push(object)"/> and <see cref="LuaState.ToObject(int)"/> use them
/// boxed. Register before anything that uses the type is bound.
/// </summary>
public static class LuaValueTypes
{
    internal sealed record Converter(Type Type, ValueKind Kind, MethodInfo Read, MethodInfo Push,
        Func<LuaState, IntPtr, int, object> ReadBoxed, Action<LuaState, IntPtr, object> PushBoxed);

    static readonly ConcurrentDictionary<Type, Converter> ByType = new();
    static readonly Converter?[] ByKind = new Converter?[(int)ValueKind.Bounds + 1];

    /// <summary>Carries <typeparamref name="T"/> as the Lua tables of <paramref name="kind"/>; a later call for the same kind replaces the earlier one.</summary>
    public static void Register<T>(ValueKind kind, Func<LuaState, IntPtr, int, T> read, Action<LuaState, IntPtr, T> push) where T : struct
    {
        if (kind is not (ValueKind.Color or ValueKind.Rect or ValueKind.Bounds))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "only Color, Rect and Bounds take a host type");
        // Compiled bindings call the methods themselves, so they must need no target.
        if (!read.Method.IsStatic || read.Target is not null || !push.Method.IsStatic || push.Target is not null)
            throw new ArgumentException("the reader and the pusher must be static methods");
        var converter = new Converter(typeof(T), kind, read.Method, push.Method, (s, L, idx) => read(s, L, idx), (s, L, v) => push(s, L, (T)v));
        if (ByKind[(int)kind] is { } old && old.Type != typeof(T)) ByType.TryRemove(old.Type, out _);
        ByType[typeof(T)] = converter;
        ByKind[(int)kind] = converter;
    }

    /// <summary>A colour table's r, g, b, a (a field left out is 0, alpha 1).</summary>
    public static Vector4 ReadColor(IntPtr L, int idx) => ValueTypes.ReadColor(L, idx);

    public static void PushColor(IntPtr L, Vector4 rgba) => ValueTypes.PushColor(L, rgba);

    /// <summary>A rectangle table's x, y, width, height.</summary>
    public static Vector4 ReadRect(IntPtr L, int idx) => ValueTypes.ReadRect(L, idx);

    public static void PushRect(IntPtr L, Vector4 xywh) => ValueTypes.PushRect(L, xywh);

    /// <summary>A box table's center and extents.</summary>
    public static (Vector3 Center, Vector3 Extents) ReadBounds(IntPtr L, int idx) => ValueTypes.ReadBounds(L, idx);

    public static void PushBounds(IntPtr L, Vector3 center, Vector3 extents) => ValueTypes.PushBounds(L, center, extents);

    internal static Converter? Of(Type type) => ByType.TryGetValue(type, out var converter) ? converter : null;

    internal static Converter? Of(ValueKind kind) => (uint)kind < (uint)ByKind.Length ? ByKind[(int)kind] : null;
}
