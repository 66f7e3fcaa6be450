using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Gearwick.Lua;

/// <summary>
/// What the game's Lua state sees, as text: first the Lua-side globals, then every class of
/// <see cref="HostBindings"/> under its Lua name with each member's parameters, their Lua types and its
/// result. A member is listed once, under the class that declares it; a class names the classes it
/// inherits from, and base classes that are not globals themselves get a section of their own at the
/// end. The listing is checked in beside this folder's README and a test compares it with the build, so
/// a new member or a changed parameter shows up in review. Made on a scratch state; any thread that owns it.
/// </summary>
public static class LuaSurfaceListing
{
    /// <summary>The checked-in listing, relative to the repository root.</summary>
    public const string RepositoryPath = "src/Gearwick/LuaSurface.txt";

    const string Header = """
        # What a game script can reach. Made by tools/Gearwick.SurfaceLister; a test compares it with the
        # build, so update it with the tool when a bound class changes.
        #
        # Each class is listed under its Lua name: ".Name" is in its class table (Class.Name, Class.Name(...)),
        # ":Name" is on its objects (obj:Name(...) for methods, obj.Name for properties and fields).
        # Parameters show the Lua type they take: number (also for enums, whose class table names the values),
        # string, boolean, table (arrays, lists and dictionaries are made from Lua tables), function (for a
        # callback, with the parameters it is called with), any, or a class; "?" allows nil, "= v" is the value
        # of an argument left out, "-> a" is what the call returns ("-> (a, b)" several values, out values last).
        # A class inherits the members of the classes after "inherits", listed under those classes.
        """;

    public static string Build()
    {
        using var state = new LuaState();
        LuaStartSteps.OpenLibs(state);
        GameLogLua.Register(state);
        HostBindings.Register(state);
        var text = new StringBuilder(Header.Replace("\r", "") + "\n");
        LuaGlobalsListing.Append(text, state);
        text.Append(Classes(state.Types));
        return text.ToString();
    }

    /// <summary>The part of the listing that gives the classes registered in <paramref name="types"/>.</summary>
    public static string Classes(LuaTypeRegistry types)
    {
        var text = new StringBuilder();
        AppendClasses(text, types);
        return text.ToString();
    }

    static void AppendClasses(StringBuilder text, LuaTypeRegistry types)
    {
        var registered = types.Registered;
        string? BoundName(Type t) => registered.TryGetValue(t, out var n) ? n : null;
        var sections = new Dictionary<Type, SortedSet<string>>();
        void Add(Type owner, string line)
        {
            if (!sections.TryGetValue(owner, out var lines)) sections[owner] = lines = new SortedSet<string>(StringComparer.Ordinal);
            lines.Add(line);
        }

        foreach (var (type, _) in registered)
        {
            foreach (var (name, members) in types.ClassMembers(type))
                foreach (var member in members)
                    Add(member is ConstructorInfo || type.IsEnum ? type : Owner(member, onObject: false), "  ." + name + Describe(member, BoundName, onObject: false));
            if (type.IsEnum || type.IsAbstract && type.IsSealed) continue;
            foreach (var (name, members) in types.InstanceMembers(type))
                foreach (var member in members)
                    Add(Owner(member, onObject: true), "  :" + name + Describe(Declared(member), BoundName, onObject: true, writable: LuaTypeRegistry.HasSetters(type)));
        }

        text.Append("\n# Bound classes\n");
        foreach (var (type, luaName) in registered.OrderBy(entry => entry.Value, StringComparer.Ordinal))
            Section(text, luaName + "  (" + Title(type) + ")", type, sections, BoundName);
        var bases = sections.Keys.Where(t => !registered.ContainsKey(t))
            .Select(t => (Type: t, Name: LuaSignatures.HostName(t, BoundName))).OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        if (bases.Count == 0) return;
        text.Append("\n# Classes that are not globals themselves: their members are on the classes that inherit them\n");
        foreach (var (type, name) in bases)
            Section(text, name + "  (" + Title(type) + ")", type, sections, BoundName);
    }

    static void Section(StringBuilder text, string title, Type type, Dictionary<Type, SortedSet<string>> sections, Func<Type, string?> boundName)
    {
        text.Append('\n').Append(title);
        // Enums and static classes have a class table only: nothing of their bases reaches Lua.
        bool hasObjects = !type.IsEnum && !(type.IsAbstract && type.IsSealed);
        var inherited = hasObjects ? Bases(type).Where(sections.ContainsKey).Select(b => LuaSignatures.HostName(b, boundName)).ToList() : [];
        if (inherited.Count > 0) text.Append("  inherits ").Append(string.Join(", ", inherited));
        text.Append('\n');
        if (sections.TryGetValue(type, out var lines))
            foreach (var line in lines) text.Append(line).Append('\n');
    }

    static IEnumerable<Type> Bases(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    /// <summary>The class a member is listed under: where it is first declared; an extension method under the type it extends.</summary>
    static Type Owner(MemberInfo member, bool onObject) => member switch
    {
        MethodInfo m when onObject && m.IsStatic && m.IsDefined(typeof(ExtensionAttribute), false) => m.GetParameters()[0].ParameterType,
        MethodInfo m => m.GetBaseDefinition().DeclaringType!,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.GetBaseDefinition().DeclaringType!,
        _ => member.DeclaringType!,
    };

    // An override is listed as its base declares it, so that one line stands for every override.
    static MemberInfo Declared(MemberInfo member) => member is MethodInfo m && !m.IsStatic ? m.GetBaseDefinition() : member;

    static string Title(Type type) => type.IsGenericType ? type.Namespace + "." + LuaSignatures.HostName(type, _ => null) : type.FullName!;

    static string Describe(MemberInfo member, Func<Type, string?> boundName, bool onObject, bool writable = true)
    {
        switch (member)
        {
            case MethodBase method:
                return LuaSignatures.Of(method, boundName, onObject);
            case PropertyInfo p:
            {
                bool get = p.GetMethod is { IsPublic: true }, set = p.SetMethod is { IsPublic: true } && writable;
                string type = set ? LuaSignatures.ArgumentType(p.PropertyType, boundName) : LuaSignatures.ResultType(p.PropertyType, boundName);
                return ": " + LuaSignatures.MaybeNil(type, new NullabilityInfoContext().Create(p).ReadState) + (get && set ? "" : get ? " (read-only)" : " (write-only)");
            }
            case FieldInfo f when f.DeclaringType!.IsEnum:
                return " = " + Convert.ToDouble(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture);
            case FieldInfo f when f.IsLiteral:
                return ": " + LuaSignatures.ResultType(f.FieldType, boundName) + " = " + LuaSignatures.Literal(f.GetRawConstantValue());
            case FieldInfo f:
            {
                bool set = !f.IsInitOnly && writable;
                string type = set ? LuaSignatures.ArgumentType(f.FieldType, boundName) : LuaSignatures.ResultType(f.FieldType, boundName);
                return ": " + LuaSignatures.MaybeNil(type, new NullabilityInfoContext().Create(f).ReadState) + (set ? "" : " (read-only)");
            }
            case EventInfo e:
                return ": event of " + LuaSignatures.FunctionType(e.EventHandlerType!, boundName) + " (:Add(fn), :Remove(fn))";
            default:
                return "";
        }
    }
}
