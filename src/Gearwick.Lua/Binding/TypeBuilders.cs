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
    protected void SetMethodGroup(IntPtr L, string name, IEnumerable<Overload?> overloads)
    {
        var list = overloads.OfType<Overload>().ToArray();
        if (list.Length == 0) return;
        var callable = new MethodCallable(State, name, list);
        State.PushFunction(L, callable, callable.WrapperArity, callable.WrapperResults);
        RawSetField(L, -2, name);
    }

    protected void SetRaw(IntPtr L, string name, LuaCallable callable)
    {
        State.PushRawFunction(L, callable);
        RawSetField(L, -2, name);
    }

    /// <summary>Properties by name, the most derived declaration winning over hidden ones.</summary>
    protected IEnumerable<PropertyInfo> Properties(BindingFlags flags) =>
        Type.GetProperties(flags | BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRefLike && !p.PropertyType.IsPointer)
            .GroupBy(p => p.Name)
            .Select(g => g.OrderByDescending(p => Depth(p.DeclaringType)).First());

    protected IEnumerable<FieldInfo> Fields(BindingFlags flags) =>
        Type.GetFields(flags | BindingFlags.Public).Where(f => !f.FieldType.IsByRefLike && !f.FieldType.IsPointer)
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
            SetMethodGroup(L, g.Key, g.Select(m => OverloadCompiler.Method(m, asExtension: m.IsStatic)));

        lua_createtable(L, 0, 8);                      // getters
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 8);                      // setters
        int setters = lua_gettop(L);
        bool readOnlyCopies = Type.IsValueType;        // a boxed struct's fields cannot be written in place
        foreach (var p in Properties(Instance))
        {
            if (p.GetMethod is { IsPublic: true }) { lua_pushvalue(L, getters); SetRaw(L, p.Name, new MethodCallable(State, p.Name, [OverloadCompiler.Getter(p)])); lua_pop(L, 1); }
            if (p.SetMethod is { IsPublic: true } && !readOnlyCopies) { lua_pushvalue(L, setters); SetRaw(L, p.Name, new MethodCallable(State, p.Name, [OverloadCompiler.Setter(p)])); lua_pop(L, 1); }
        }
        foreach (var f in Fields(Instance))
        {
            lua_pushvalue(L, getters); SetRaw(L, f.Name, new MethodCallable(State, f.Name, [OverloadCompiler.Getter(f)])); lua_pop(L, 1);
            if (!f.IsInitOnly && !readOnlyCopies) { lua_pushvalue(L, setters); SetRaw(L, f.Name, new MethodCallable(State, f.Name, [OverloadCompiler.Setter(f)])); lua_pop(L, 1); }
        }
        foreach (var e in Type.GetEvents(BindingFlags.Public | Instance))
        {
            lua_pushvalue(L, getters); SetRaw(L, e.Name, new EventGetter(State, EventAccessors.Compile(e), false)); lua_pop(L, 1);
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

    IndexerCallable? Indexer()
    {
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
            SetMethodGroup(L, g.Key, g.Select(m => OverloadCompiler.Method(m)));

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
            lua_pushvalue(L, getters); SetRaw(L, f.Name, new MethodCallable(State, f.Name, [OverloadCompiler.Getter(f)])); lua_pop(L, 1);
            if (!f.IsInitOnly) { lua_pushvalue(L, setters); SetRaw(L, f.Name, new MethodCallable(State, f.Name, [OverloadCompiler.Setter(f)])); lua_pop(L, 1); }
        }
        foreach (var p in Properties(Static))
        {
            if (p.GetMethod is { IsPublic: true, IsStatic: true }) { lua_pushvalue(L, getters); SetRaw(L, p.Name, new MethodCallable(State, p.Name, [OverloadCompiler.Getter(p)])); lua_pop(L, 1); }
            if (p.SetMethod is { IsPublic: true, IsStatic: true }) { lua_pushvalue(L, setters); SetRaw(L, p.Name, new MethodCallable(State, p.Name, [OverloadCompiler.Setter(p)])); lua_pop(L, 1); }
        }
        foreach (var e in Type.GetEvents(BindingFlags.Public | BindingFlags.Static))
        {
            lua_pushvalue(L, getters); SetRaw(L, e.Name, new EventGetter(State, EventAccessors.Compile(e), true)); lua_pop(L, 1);
        }

        bool hasCtor = false;
        if (!Type.IsAbstract)
        {
            var ctors = Type.GetConstructors().Select(c => OverloadCompiler.Method(c)).OfType<Overload>().ToArray();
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
