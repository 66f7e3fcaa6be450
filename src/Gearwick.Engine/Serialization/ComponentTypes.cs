using System.Reflection;

namespace Gearwick.Engine;

/// <summary>
/// Component types by name, over the loaded assemblies that can hold components (the engine and those
/// that reference it): the full name always works, the short name when it is unique. Built once and
/// rebuilt only when another such assembly loads.
/// </summary>
public static class ComponentTypes
{
    sealed record Tables(int Generation, Dictionary<string, Type> ByFullName, Dictionary<string, Type?> ByShortName);

    static volatile Tables? _tables;
    static int _generation;

    // No lock is held while the tables are built: reading an assembly's types can wait for an assembly
    // that another thread is loading, and that load raises the event below, which must never wait for us.
    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
    {
        if (MayHoldComponents(e.LoadedAssembly)) Interlocked.Increment(ref _generation);
    };

    static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    static readonly string EngineName = EngineAssembly.GetName().Name!;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> HoldsByName = new(StringComparer.Ordinal);

    // A component type derives from the engine's Component, so its assembly is the engine's or names,
    // directly or through the assembly of a base class, an assembly that does. Framework assemblies never do.
    static bool MayHoldComponents(Assembly assembly) =>
        !assembly.IsDynamic && (assembly == EngineAssembly || MayHoldComponents(assembly.GetName(), 0, assembly));

    // loaded: the assembly of that name when the caller has it already; else it is looked up.
    static bool MayHoldComponents(AssemblyName name, int depth, Assembly? loaded = null)
    {
        string? simple = name.Name;
        if (simple is null || IsFramework(simple)) return false;
        if (simple == EngineName) return true;
        if (HoldsByName.TryGetValue(simple, out bool known)) return known;
        loaded ??= Array.Find(AppDomain.CurrentDomain.GetAssemblies(), a => !a.IsDynamic && a.GetName().Name == simple);
        // An assembly not loaded yet might hold some: count it in (its loading rebuilds the table anyway).
        if (loaded is null || depth > 8) return true;
        bool holds = Array.Exists(loaded.GetReferencedAssemblies(), r => MayHoldComponents(r, depth + 1));
        HoldsByName[simple] = holds;
        return holds;
    }

    static bool IsFramework(string name) =>
        name is "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    /// <summary>The concrete component type with this full or short name, or null (also when the short name is ambiguous).</summary>
    public static Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int generation = Volatile.Read(ref _generation);
        var tables = _tables;
        if (tables is null || tables.Generation != generation) _tables = tables = Build(generation);
        if (tables.ByFullName.TryGetValue(name, out var type)) return type;
        return tables.ByShortName.TryGetValue(name, out var shortType) ? shortType : null;
    }

    /// <summary>The name files use for a type.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    static Tables Build(int generation)
    {
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!MayHoldComponents(assembly)) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                full[NameOf(type)] = type;
                shortNames[type.Name] = shortNames.TryGetValue(type.Name, out var seen) && seen != type ? null : type;
            }
        }
        return new Tables(generation, full, shortNames);
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
        catch { return Array.Empty<Type>(); }
    }
}
