using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwick.Engine;

/// <summary>
/// The fields of a type that scene files save: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, base classes first, in declaration order. Engine base
/// classes contribute none. Decided once per type.
/// </summary>
internal static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> ByType = new();

    public static FieldInfo[] Of(Type type) => ByType.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var names = new HashSet<string>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                if (!FieldCodec.CanEncode(f.FieldType)) continue;
                if (names.Add(f.Name)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(ValueType);
}
