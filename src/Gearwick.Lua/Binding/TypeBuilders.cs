using System.Collections;
using System.Reflection;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>Shared pieces of building member tables from a type's public members.</summary>
internal abstract class MemberTableBuilder(LuaState state, LuaTypeRegistry registry, Type type)
{
    protected readonly LuaState State = state;
    protected readonly LuaTypeRegistry Registry = registry;
    protected readonly Type Type = type;

    protected static bool Usable(MethodInfo m) =>
        !m.ContainsGenericParameters && !m.IsGenericMethodDefinition && !m.IsDefined(typeof(ObsoleteAttribute), false);

    /// <summary>Pushes a wrapped function for a group of overloads into the table on top, under name.</summary>
    protected void SetMethodGroup(IntPtr L, string name, IEnumerable<Func<Overload?>> overloads)
    {
        var list = overloads.Select(o => Compile(name, o)).OfType<Overload>().ToArray();
        if (list.Length == 0) return;
        var callable = new MethodCallable(State, name, list);
        State.PushFunction(L, callable, callable.WrapperArity, callable.WrapperResults);
        RawSetField(L, -2, name);
    }

    /// <summary>Sets name in the table at <paramref name="table"/> to a raw function, unless the member cannot be bound.</summary>
    protected void SetRaw(IntPtr L, int table, string name, Func<LuaCallable> build)
    {
        LuaCallable callable;
        try { callable = build(); }
        catch (Exception e) { LeftOut(name, e); return; }
        State.PushRawFunction(L, callable);
        RawSetField(L, table, name);
    }

    /// <summary>A member accessor of one overload, or null when the binding cannot carry its types.</summary>
    protected Overload? Compile(string name, Func<Overload?> compile)
    {
        try { return compile(); }
        catch (Exception e) { LeftOut(name, e); return null; }
    }

    // A member whose types the binding cannot carry stays out of the surface; the rest of the type binds.
    void LeftOut(string name, Exception e) => LuaLog.Info($"Binding: {Type.Name}.{name} is left out of Lua ({e.Message})");

    protected static bool Carried(Type t) => !t.IsByRefLike && !t.IsPointer && !t.IsFunctionPointer;

    /// <summary>Properties by name, the most derived declaration winning over hidden ones.</summary>
    protected IEnumerable<PropertyInfo> Properties(BindingFlags flags) =>
        Type.GetProperties(flags | BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0 && Carried(p.PropertyType))
            .GroupBy(p => p.Name)
            .Select(g => g.OrderByDescending(p => Depth(p.DeclaringType)).First());

    protected IEnumerable<FieldInfo> Fields(BindingFlags flags) =>
        Type.GetFields(flags | BindingFlags.Public).Where(f => Carried(f.FieldType))
            .GroupBy(f => f.Name).Select(g => g.OrderByDescending(f => Depth(f.DeclaringType)).First());

    static int Depth(Type? t) { int d = 0; while (t is not null) { d++; t = t.BaseType; } return d; }
}

/// <summary>Builds the metatable shared by all userdata of one host type.</summary>
internal sealed class InstanceMetatableBuilder(LuaState state, LuaTypeRegistry registry, Type type)
    : MemberTableBuilder(state, registry, type)
{
    public const string MethodsKey = "__methods";
    const BindingFlags Instance = BindingFlags.Instance;

    public void Push(IntPtr L)
    {
        var name = Registry.LuaNameOf(Type);
        lua_createtable(L, 0, 10);                     // mt
        int mt = lua_gettop(L);

        lua_createtable(L, 0, 16);                     // methods
        int methods = lua_gettop(L);
        var groups = Type.GetMethods(BindingFlags.Public | Instance)
            .Where(m => Usable(m) && (!m.IsSpecialName || m.Name is "get_Item" or "set_Item"))
            .Concat(Registry.ExtensionsFor(Type))
            .GroupBy(m => m.Name);
        foreach (var g in groups)
            SetMethodGroup(L, g.Key, g.Select(m => (Func<Overload?>)(() => OverloadCompiler.Method(m, asExtension: m.IsStatic))));

        lua_createtable(L, 0, 8);                      // getters
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 8);                      // setters
        int setters = lua_gettop(L);
        bool readOnlyCopies = Type.IsValueType;        // a boxed struct's fields cannot be written in place
        foreach (var p in Properties(Instance))
        {
            if (p.GetMethod is { IsPublic: true }) SetRaw(L, getters, p.Name, () => new MethodCallable(State, p.Name, [OverloadCompiler.Getter(p)]));
            if (p.SetMethod is { IsPublic: true } && !readOnlyCopies) SetRaw(L, setters, p.Name, () => new MethodCallable(State, p.Name, [OverloadCompiler.Setter(p)]));
        }
        foreach (var f in Fields(Instance))
        {
            SetRaw(L, getters, f.Name, () => new MethodCallable(State, f.Name, [OverloadCompiler.Getter(f)]));
            if (!f.IsInitOnly && !readOnlyCopies) SetRaw(L, setters, f.Name, () => new MethodCallable(State, f.Name, [OverloadCompiler.Setter(f)]));
        }
        foreach (var e in Type.GetEvents(BindingFlags.Public | Instance))
        {
            SetRaw(L, getters, e.Name, () => new EventGetter(State, EventAccessors.Compile(e), false));
        }

        // __index = index(methods, getters, indexer)
        Registry.PushIndexFactory(L);
        lua_pushvalue(L, methods);
        lua_pushvalue(L, getters);
        var indexer = Indexer();
        if (indexer is null) lua_pushnil(L); else State.PushRawFunction(L, indexer);
        State.PCall(L, 3, 1);
        RawSetField(L, mt, "__index");

        Registry.PushNewIndexFactory(L);
        lua_pushvalue(L, setters);
        if (indexer is null) lua_pushnil(L); else State.PushRawFunction(L, indexer);
        PushString(L, name);
        State.PCall(L, 3, 1);
        RawSetField(L, mt, "__newindex");

        Registry.PushToString(L); RawSetField(L, mt, "__tostring");
        Registry.PushEq(L); RawSetField(L, mt, "__eq");
        PushString(L, name); RawSetField(L, mt, "__name");

        var count = Type.GetProperty("Count", Instance | BindingFlags.Public) ?? Type.GetProperty("Length", Instance | BindingFlags.Public);
        if (count is { GetMethod.IsPublic: true } && count.GetIndexParameters().Length == 0)
        {
            var getter = new MethodCallable(State, count.Name, [OverloadCompiler.Getter(count)]);
            State.PushFunction(L, getter, 1, 1);
            RawSetField(L, mt, "__len");
        }

        lua_pushvalue(L, methods);
        RawSetField(L, mt, MethodsKey);
        lua_settop(L, mt);
    }

    LuaCallable? Indexer()
    {
        if (Type.IsSZArray)
            return (LuaCallable)Activator.CreateInstance(typeof(ArrayIndexer<>).MakeGenericType(Type.GetElementType()!), State)!;
        var item = Type.GetProperties(BindingFlags.Public | Instance).FirstOrDefault(p => p.GetIndexParameters().Length == 1);
        if (item is null) return null;
        var get = item.GetMethod is { IsPublic: true } g ? OverloadCompiler.Method(g) : null;
        var set = item.SetMethod is { IsPublic: true } s ? OverloadCompiler.Method(s) : null;
        if (get is null && set is null) return null;
        bool isDictionary = typeof(IDictionary).IsAssignableFrom(Type) ||
                            Type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        return new IndexerCallable(State, get, set, isDictionary);
    }
}

/// <summary>Builds the class table of a registered type: static members, constants, enum values and New.</summary>
internal sealed class ClassTableBuilder(LuaState state, LuaTypeRegistry registry, Type type)
    : MemberTableBuilder(state, registry, type)
{
    const BindingFlags Static = BindingFlags.Static | BindingFlags.FlattenHierarchy;

    public void Push(IntPtr L)
    {
        lua_createtable(L, 0, 16);
        int cls = lua_gettop(L);

        if (Type.IsEnum)
        {
            foreach (var name in Enum.GetNames(Type))
            {
                lua_pushnumber(L, Convert.ToDouble(Enum.Parse(Type, name)));
                RawSetField(L, cls, name);
            }
            return;
        }

        foreach (var g in Type.GetMethods(BindingFlags.Public | Static).Where(m => Usable(m) && !m.IsSpecialName).GroupBy(m => m.Name))
            SetMethodGroup(L, g.Key, g.Select(m => (Func<Overload?>)(() => OverloadCompiler.Method(m))));

        lua_createtable(L, 0, 4);
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 4);
        int setters = lua_gettop(L);

        foreach (var f in Fields(Static))
        {
            if (f.IsLiteral)
            {
                State.Push(L, f.GetRawConstantValue());
                RawSetField(L, cls, f.Name);
                continue;
            }
            SetRaw(L, getters, f.Name, () => new MethodCallable(State, f.Name, [OverloadCompiler.Getter(f)]));
            if (!f.IsInitOnly) SetRaw(L, setters, f.Name, () => new MethodCallable(State, f.Name, [OverloadCompiler.Setter(f)]));
        }
        foreach (var p in Properties(Static))
        {
            if (p.GetMethod is { IsPublic: true, IsStatic: true }) SetRaw(L, getters, p.Name, () => new MethodCallable(State, p.Name, [OverloadCompiler.Getter(p)]));
            if (p.SetMethod is { IsPublic: true, IsStatic: true }) SetRaw(L, setters, p.Name, () => new MethodCallable(State, p.Name, [OverloadCompiler.Setter(p)]));
        }
        foreach (var e in Type.GetEvents(BindingFlags.Public | BindingFlags.Static))
        {
            SetRaw(L, getters, e.Name, () => new EventGetter(State, EventAccessors.Compile(e), true));
        }

        bool hasCtor = false;
        if (!Type.IsAbstract)
        {
            var ctors = Type.GetConstructors().Select(c => Compile("New", () => OverloadCompiler.Method(c))).OfType<Overload>().ToArray();
            if (ctors.Length > 0)
            {
                var callable = new MethodCallable(State, Type.Name + ".New", ctors);
                State.PushFunction(L, callable, callable.WrapperArity, callable.WrapperResults);
                lua_pushvalue(L, -1);
                RawSetField(L, cls, "New");
                hasCtor = true;
            }
        }

        Registry.PushClassMetaFactory(L);
        lua_pushvalue(L, getters);
        lua_pushvalue(L, setters);
        if (hasCtor) lua_pushvalue(L, -4); else lua_pushnil(L);
        State.PCall(L, 3, 1);
        lua_setmetatable(L, cls);
        lua_settop(L, cls);
    }
}
