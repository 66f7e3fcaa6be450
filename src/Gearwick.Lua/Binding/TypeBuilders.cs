/*
 * Builds the two Lua tables through which scripts reach a host type: a metatable for its instances
 * and a class table for its statics. Both builders start with empty member tables, collect
 * reflected members by name in a LazyMembers, then pass its pending table and build function to a
 * factory that makes the lookup functions. A first lookup of a name leads to Build, which compiles
 * the overloads and accessors and stores them in tables held by registry references. Enum values,
 * literal constants, the indexer and the length getter are made at once instead. Each Push leaves
 * just its finished table on the stack.
 */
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

    /// <summary>
    /// The attribute check does not look at inherited attributes, so an override of an obsolete
    /// method stays usable unless it carries the attribute itself.
    /// </summary>
    protected static bool Usable(MethodInfo m) =>
        !m.ContainsGenericParameters && !m.IsGenericMethodDefinition && !m.IsDefined(typeof(ObsoleteAttribute), false);

    /// <summary>Pushes a wrapped function for a group of overloads into the table on top, under name.</summary>
    protected void SetMethodGroup(IntPtr L, string name, IEnumerable<Overload?> overloads)
    {
        // OfType drops the nulls left by overloads that could not be compiled, so the remaining
        // ones still bind.
        var list = overloads.OfType<Overload>().ToArray();
        // Stopping here matters because WrapperArity and WrapperResults take a Max over the
        // overloads, which throws on an empty array.
        if (list.Length == 0) return;
        var callable = new MethodCallable(State, name, list);
        // The arity covers the longest overload plus the object: instance overloads taking one and
        // two arguments give 2 + 1 = 3. A params array gives -1.
        State.PushFunction(L, callable, callable.WrapperArity, callable.WrapperResults);
        // The function is on top and the table just below it, hence -2. Storing pops the function,
        // so the caller's table is on top again.
        RawSetField(L, -2, name);
    }

    /// <summary>
    /// Expects the target table on top of the stack and leaves it there. Accessors and events come
    /// this way, with no arity or result count passed.
    /// </summary>
    protected void SetRaw(IntPtr L, string name, LuaCallable callable)
    {
        State.PushRawFunction(L, callable);
        RawSetField(L, -2, name);
    }

    /// <summary>Properties by name, the most derived declaration winning over hidden ones.</summary>
    protected IEnumerable<PropertyInfo> Properties(BindingFlags flags) =>
        Type.GetProperties(flags | BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0 && Carried(p.PropertyType))
            .GroupBy(p => p.Name)
            .Select(g => g.OrderByDescending(p => Depth(p.DeclaringType)).First());

    /// <summary>
    /// A field redeclared with new in a derived class appears once per declaration, so grouping by
    /// name and taking the deepest declaring type leaves one.
    /// </summary>
    protected IEnumerable<FieldInfo> Fields(BindingFlags flags) =>
        Type.GetFields(flags | BindingFlags.Public).Where(f => Carried(f.FieldType))
            .GroupBy(f => f.Name).Select(g => g.OrderByDescending(f => Depth(f.DeclaringType)).First());

    /// <summary>
    /// Ref structs and pointers cannot be boxed or read into a Lua value, so such properties and
    /// fields are never offered to Lua.
    /// </summary>
    static bool Carried(Type t) => !t.IsByRefLike && !t.IsPointer && !t.IsFunctionPointer;

    /// <summary>
    /// Counts the type and its ancestors: null is 0, object is 1, a class directly under object is
    /// 2 and its subclass 3. A larger number therefore means a more derived declaration.
    /// </summary>
    static int Depth(Type? t) { int d = 0; while (t is not null) { d++; t = t.BaseType; } return d; }

    /// <summary>
    /// Makes the pending-name table and the function that builds a name on its first lookup; the
    /// tables at <paramref name="methods"/>, <paramref name="getters"/> and <paramref name="setters"/>
    /// are the ones it fills.
    /// </summary>
    protected LazyMembers NewLazyMembers(IntPtr L, int methods, int getters, int setters)
    {
        // Build runs long after the tables have left the stack, so each is kept by a registry
        // reference. Keep consumes the copy pushed before it, which leaves the caller's stack
        // indices valid.
        var lazy = new LazyMembers(State, Build);
        lua_pushvalue(L, methods); lazy.MethodsRef = LazyMembers.Keep(L);
        lua_pushvalue(L, getters); lazy.GettersRef = LazyMembers.Keep(L);
        lua_pushvalue(L, setters); lazy.SettersRef = LazyMembers.Keep(L);
        lua_createtable(L, 0, 32); lazy.PendingRef = LazyMembers.Keep(L);
        return lazy;
    }

    /// <summary>Pushes the pending-name table and the build function (the two last arguments of the index factories).</summary>
    protected void PushLazy(IntPtr L, LazyMembers lazy)
    {
        // The order is fixed: the pending table, then the build function. The PCall counts of 5 in
        // both builders include these two values.
        lua_rawgeti(L, LUA_REGISTRYINDEX, lazy.PendingRef);
        State.PushRawFunction(L, lazy);
    }

    /// <summary>
    /// Builds every member of one name into the tables of <paramref name="lazy"/>. A member whose types the
    /// binding cannot carry is left out (it reads nil) rather than failing the lookup; the others of the name bind.
    /// </summary>
    void Build(IntPtr L, string name, List<MemberInfo> members, LazyMembers lazy)
    {
        // Remembered so that a failed accessor can be unwound to this height.
        int top = lua_gettop(L);
        var methods = members.OfType<MethodInfo>().ToList();
        if (methods.Count > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, lazy.MethodsRef);
            // The instance builder collects only instance methods and registered extensions, so a
            // static method met there must be an extension and takes the object as its first
            // parameter. In a class table the same flag stays false.
            SetMethodGroup(L, name, methods.Select(m => Compile(name, () => OverloadCompiler.Method(m, asExtension: m.IsStatic && !IsStaticTable))).ToList());
            lua_pop(L, 1);
        }
        var ctors = members.OfType<ConstructorInfo>().Select(c => Compile(name, () => OverloadCompiler.Method(c))).OfType<Overload>().ToArray();
        if (ctors.Length > 0)
        {
            // The qualified name is the one used in argument errors, while the table key remains
            // the plain member name.
            var callable = new MethodCallable(State, Type.Name + ".New", ctors);
            lua_rawgeti(L, LUA_REGISTRYINDEX, lazy.MethodsRef);
            State.PushFunction(L, callable, callable.WrapperArity, callable.WrapperResults);
            // The copy is consumed by Keep as a separate reference to the constructor function,
            // and the one beneath it is stored in the methods table.
            lua_pushvalue(L, -1);
            lazy.ConstructorRef = LazyMembers.Keep(L);
            RawSetField(L, -2, name);
            lua_pop(L, 1);
        }
        // Methods and constructors pass through here too, but BuildAccessors has no case for them,
        // so they are not bound twice.
        foreach (var member in members)
        {
            try { BuildAccessors(L, name, member, lazy); }
            catch (Exception e)
            {
                // An exception can leave a table pushed, as when compiling an event fails after
                // its getters table was fetched. With a height of 3 on entry it would now be 4,
                // and this returns it to 3 for the next member.
                lua_settop(L, top);
                LeftOut(name, e);
            }
        }
    }

    void BuildAccessors(IntPtr L, string name, MemberInfo member, LazyMembers lazy)
    {
        switch (member)
        {
            case PropertyInfo p:
                if (p.GetMethod is { IsPublic: true }) SetAccessor(L, lazy.GettersRef, name, OverloadCompiler.Getter(p));
                if (p.SetMethod is { IsPublic: true } && Writable) SetAccessor(L, lazy.SettersRef, name, OverloadCompiler.Setter(p));
                break;
            case FieldInfo f:
                SetAccessor(L, lazy.GettersRef, name, OverloadCompiler.Getter(f));
                // A readonly field gets a getter only.
                if (!f.IsInitOnly && Writable) SetAccessor(L, lazy.SettersRef, name, OverloadCompiler.Setter(f));
                break;
            case EventInfo e:
                lua_rawgeti(L, LUA_REGISTRYINDEX, lazy.GettersRef);
                SetRaw(L, name, new EventGetter(State, EventAccessors.Compile(e), IsStaticTable));
                lua_pop(L, 1);
                break;
        }
    }

    /// <summary>One overload of a member, or null (logged) when the binding cannot carry its types.</summary>
    Overload? Compile(string name, Func<Overload?> compile)
    {
        // Catching per overload keeps one bad signature from taking the rest of its method group
        // with it.
        try { return compile(); }
        catch (Exception e) { LeftOut(name, e); return null; }
    }

    void LeftOut(string name, Exception e) => LuaLog.Info($"Binding: {Type.Name}.{name} is left out of Lua ({e.Message})");

    void SetAccessor(IntPtr L, int tableRef, string name, Overload accessor)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        SetRaw(L, name, new MethodCallable(State, name, [accessor]));
        lua_pop(L, 1);
    }

    /// <summary>True for a class table (static members), false for an instance metatable.</summary>
    protected abstract bool IsStaticTable { get; }

    /// <summary>Whether property and field setters are bound (a boxed struct's fields cannot be written in place).</summary>
    protected virtual bool Writable => true;
}

/// <summary>Builds the metatable shared by all userdata of one host type.</summary>
internal sealed class InstanceMetatableBuilder(LuaState state, LuaTypeRegistry registry, Type type)
    : MemberTableBuilder(state, registry, type)
{
    const BindingFlags Instance = BindingFlags.Instance;

    protected override bool IsStaticTable => false;
    /// <summary>
    /// When this is false no setter is compiled, so the setters table stays empty.
    /// </summary>
    protected override bool Writable => LuaTypeRegistry.HasSetters(Type);

    /// <summary>Pushes the metatable; returns its members, which build on first lookup.</summary>
    public LazyMembers Push(IntPtr L)
    {
        var name = Registry.LuaNameOf(Type);
        lua_createtable(L, 0, 10);                     // mt
        int mt = lua_gettop(L);
        lua_createtable(L, 0, 16);                     // methods
        int methods = lua_gettop(L);
        lua_createtable(L, 0, 8);                      // getters
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 8);                      // setters
        int setters = lua_gettop(L);
        var lazy = NewLazyMembers(L, methods, getters, setters);

        // Accessor methods are skipped because properties are bound separately, but get_Item and
        // set_Item stay callable by name. That keeps indexers with two or more keys reachable,
        // since Indexer handles only one-key ones.
        foreach (var m in Type.GetMethods(BindingFlags.Public | Instance)
                     .Where(m => Usable(m) && (!m.IsSpecialName || m.Name is "get_Item" or "set_Item"))
                     .Concat(Registry.ExtensionsFor(Type)))
            if (OverloadCompiler.Supports(m)) lazy.Add(m.Name, m);
        foreach (var p in Properties(Instance)) lazy.Add(p.Name, p);
        foreach (var f in Fields(Instance)) lazy.Add(f.Name, f);
        foreach (var e in Type.GetEvents(BindingFlags.Public | Instance)) lazy.Add(e.Name, e);
        lazy.MarkPending(L);

        // __index = index(methods, getters, indexer, pending, build)
        var indexer = Indexer();
        // Each factory call follows one pattern: push the factory, push five arguments, call for
        // one result, store it in the metatable. A changed argument list needs the count in PCall
        // changed with it.
        Registry.PushIndexFactory(L);
        lua_pushvalue(L, methods);
        lua_pushvalue(L, getters);
        if (indexer is null) lua_pushnil(L); else State.PushRawFunction(L, indexer);
        PushLazy(L, lazy);
        State.PCall(L, 5, 1);
        RawSetField(L, mt, "__index");

        Registry.PushNewIndexFactory(L);
        lua_pushvalue(L, setters);
        // The same callable serves reads and writes. IndexerCallable tells them apart by argument
        // count, treating three or more (object, key, value) as a write.
        if (indexer is null) lua_pushnil(L); else State.PushRawFunction(L, indexer);
        PushString(L, name);
        PushLazy(L, lazy);
        State.PCall(L, 5, 1);
        RawSetField(L, mt, "__newindex");

        Registry.PushToString(L); RawSetField(L, mt, "__tostring");
        Registry.PushEq(L); RawSetField(L, mt, "__eq");
        PushString(L, name); RawSetField(L, mt, "__name");

        // Count is preferred over Length. This getter is built now because the length operator
        // looks up __len in the metatable, not through a member name.
        var count = Type.GetProperty("Count", Instance | BindingFlags.Public) ?? Type.GetProperty("Length", Instance | BindingFlags.Public);
        if (count is { GetMethod.IsPublic: true } && count.GetIndexParameters().Length == 0)
        {
            var getter = new MethodCallable(State, count.Name, [OverloadCompiler.Getter(count)]);
            State.PushFunction(L, getter, 1, 1);
            RawSetField(L, mt, "__len");
        }

        // Drops the methods, getters and setters tables from the stack, leaving the metatable on
        // top. They live on through their registry references.
        lua_settop(L, mt);
        return lazy;
    }

    LuaCallable? Indexer()
    {
        // Reflection shows no indexer property on arrays, so one-dimensional ones get a typed
        // indexer, such as ArrayIndexer<int> for int[].
        if (Type.IsSZArray)
            return (LuaCallable)Activator.CreateInstance(typeof(ArrayIndexer<>).MakeGenericType(Type.GetElementType()!), State)!;
        var item = Type.GetProperties(BindingFlags.Public | Instance).FirstOrDefault(p => p.GetIndexParameters().Length == 1);
        if (item is null) return null;
        var get = item.GetMethod is { IsPublic: true } g ? OverloadCompiler.Method(g) : null;
        var set = item.SetMethod is { IsPublic: true } s ? OverloadCompiler.Method(s) : null;
        if (get is null && set is null) return null;
        // For dictionaries a KeyNotFoundException on reading becomes nil, as with a missing key in
        // a Lua table. Other types let the exception through.
        bool isDictionary = typeof(IDictionary).IsAssignableFrom(Type) ||
                            Type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        return new IndexerCallable(State, get, set, isDictionary);
    }
}

/// <summary>Builds the class table of a registered type: static members, constants, enum values and New.</summary>
internal sealed class ClassTableBuilder(LuaState state, LuaTypeRegistry registry, Type type)
    : MemberTableBuilder(state, registry, type)
{
    /// <summary>
    /// FlattenHierarchy adds public and protected statics of base classes, which reflection
    /// otherwise omits; combined with Public, only the public ones come back.
    /// </summary>
    const BindingFlags Static = BindingFlags.Static | BindingFlags.FlattenHierarchy;

    protected override bool IsStaticTable => true;

    /// <summary>Pushes the class table; returns what Lua finds in it (enum values, constants, members) by name.</summary>
    public IReadOnlyDictionary<string, List<MemberInfo>> Push(IntPtr L)
    {
        lua_createtable(L, 0, 16);
        int cls = lua_gettop(L);

        if (Type.IsEnum)
        {
            // Enum values are plain numbers needing no compiled code, so they go straight into the
            // table, and the method returns without a metatable or pending members.
            foreach (var name in Enum.GetNames(Type))
            {
                lua_pushnumber(L, Convert.ToDouble(Enum.Parse(Type, name)));
                RawSetField(L, cls, name);
            }
            return Enum.GetNames(Type).ToDictionary(n => n, n => new List<MemberInfo> { Type.GetField(n)! }, StringComparer.Ordinal);
        }
        var constants = new Dictionary<string, List<MemberInfo>>(StringComparer.Ordinal);

        lua_createtable(L, 0, 4);
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 4);
        int setters = lua_gettop(L);
        // The class table doubles as the methods table, so a method once built is found in it
        // directly and no longer reaches the metatable.
        var lazy = NewLazyMembers(L, cls, getters, setters);

        foreach (var m in Type.GetMethods(BindingFlags.Public | Static).Where(m => Usable(m) && !m.IsSpecialName))
            if (OverloadCompiler.Supports(m)) lazy.Add(m.Name, m);
        foreach (var f in Fields(Static))
        {
            // Literals have a value known from metadata, so it is stored directly. Static readonly
            // fields are not literals and get a getter on first use.
            if (f.IsLiteral)
            {
                State.Push(L, f.GetRawConstantValue());
                RawSetField(L, cls, f.Name);
                constants[f.Name] = [f];
            }
            else lazy.Add(f.Name, f);
        }
        foreach (var p in Properties(Static))
            if (p.GetMethod is { IsPublic: true, IsStatic: true } || p.SetMethod is { IsPublic: true, IsStatic: true }) lazy.Add(p.Name, p);
        foreach (var e in Type.GetEvents(BindingFlags.Public | BindingFlags.Static)) lazy.Add(e.Name, e);

        bool hasCtor = false;
        // Interfaces, abstract classes and static classes all count as abstract here and get no
        // New. A struct that declares no public constructor gets none either, as reflection lists
        // none for it.
        if (!Type.IsAbstract)
            foreach (var c in Type.GetConstructors().Where(OverloadCompiler.Supports))
            {
                lazy.Add("New", c);
                hasCtor = true;
            }
        lazy.MarkPending(L);

        Registry.PushClassMetaFactory(L);
        lua_pushvalue(L, getters);
        lua_pushvalue(L, setters);
        lua_pushboolean(L, hasCtor ? 1 : 0);
        PushLazy(L, lazy);
        State.PCall(L, 5, 1);
        // Takes the metatable returned by the factory off the stack; the next call then removes
        // the getters and setters, leaving the class table on top.
        lua_setmetatable(L, cls);
        lua_settop(L, cls);
        // TryAdd keeps the entry of a literal already recorded under the same name.
        foreach (var (name, members) in lazy.Members) constants.TryAdd(name, members);
        return constants;
    }
}
