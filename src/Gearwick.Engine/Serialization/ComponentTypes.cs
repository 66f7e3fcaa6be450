using System.Reflection;

namespace Gearwick.Engine;

/// <summary>
/// Component types by name, over every loaded assembly: the full name always works, the short name
/// when it is unique. Built once and rebuilt when another assembly loads.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static Dictionary<string, Type>? _byFullName;
    static Dictionary<string, Type?>? _byShortName;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Invalidate();

    /// <summary>The concrete component type with this full or short name, or null (also when the short name is ambiguous).</summary>
    public static Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (_byFullName is null) Build();
            if (_byFullName!.TryGetValue(name, out var type)) return type;
            return _byShortName!.TryGetValue(name, out var shortType) ? shortType : null;
        }
    }

    /// <summary>The name files use for a type.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    static void Invalidate()
    {
        lock (Gate) { _byFullName = null; _byShortName = null; }
    }

    static void Build()
    {
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                full[NameOf(type)] = type;
                shortNames[type.Name] = shortNames.TryGetValue(type.Name, out var seen) && seen != type ? null : type;
            }
        }
        _byFullName = full;
        _byShortName = shortNames;
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
        catch { return Array.Empty<Type>(); }
    }
}
