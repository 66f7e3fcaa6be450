using System.Reflection;
using System.Runtime.CompilerServices;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// The host types bound into one state. <see cref="Register(Type, string?)"/> publishes a type's
/// class table under its Lua name (dots make nested tables: "GameApp.Input.Select") with static
/// members, constants, enum values and <c>New</c>; every type whose objects reach Lua gets a metatable
/// with its instance members on first use, registered or not. Static classes of extension methods
/// add those methods to the instance members of the types they extend.
/// </summary>
public sealed class LuaTypeRegistry
{
    static readonly List<(Type Type, string? Name)> Defaults = [];

    readonly LuaState _state;
    readonly Dictionary<Type, int> _metatables = new();
    readonly Dictionary<Type, LazyMembers> _instanceMembers = new();
    readonly Dictionary<Type, IReadOnlyDictionary<string, List<MemberInfo>>> _classMembers = new();
    readonly Dictionary<Type, string> _names = new();
    readonly List<Type> _extensionClasses = [];
    int _indexRef, _newindexRef, _classmetaRef, _tostringRef, _eqRef;

    internal LuaTypeRegistry(LuaState state) { _state = state; }

    /// <summary>Adds a type to the set that <see cref="BindAll"/> registers in every state.</summary>
    public static void AddDefault(Type type, string? luaName = null)
    {
        lock (Defaults) Defaults.Add((type, luaName));
    }

    /// <summary>Registers every type added with <see cref="AddDefault"/>.</summary>
    public void BindAll()
    {
        (Type, string?)[] all;
        lock (Defaults) all = [.. Defaults];
        foreach (var (type, name) in all) Register(type, name);
    }

    /// <summary>The Lua names of the registered types.</summary>
    public IReadOnlyDictionary<Type, string> Registered => _names;

    internal void Setup()
    {
        _indexRef = _state.HelperRef("index");
        _newindexRef = _state.HelperRef("newindex");
        _classmetaRef = _state.HelperRef("classmeta");
        var L = _state.L;
        _tostringRef = Closure(L, LuaCallbacksAccess.ToStringMeta);
        _eqRef = Closure(L, LuaCallbacksAccess.Eq);
    }

    unsafe int Closure(IntPtr L, IntPtr entry)
    {
        lua_pushlightuserdata(L, _state.SelfHandle);
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry, 1);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public void Register<T>(string? luaName = null) => Register(typeof(T), luaName);

    /// <summary>Publishes the class table of <paramref name="type"/> under <paramref name="luaName"/> (default: the type's name).</summary>
    public void Register(Type type, string? luaName = null)
    {
        luaName ??= DefaultName(type);
        if (IsExtensionClass(type) && !_extensionClasses.Contains(type))
        {
            _extensionClasses.Add(type);
            // Types bound before this class learn its methods now.
            foreach (var bound in _metatables.Keys.ToList()) AddExtensions(bound);
        }
        _names[type] = luaName;
        var L = _state.L;
        int top = lua_gettop(L);
        try
        {
            _classMembers[type] = new ClassTableBuilder(_state, this, type).Push(L);
            _state.SetGlobal(L, luaName);
        }
        finally { lua_settop(L, top); }
    }

    static string DefaultName(Type type)
    {
        var name = type.Name;
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick] + "_" + string.Join("_", type.GetGenericArguments().Select(DefaultName));
    }

    public static bool IsExtensionClass(Type type) =>
        type.IsAbstract && type.IsSealed && type.IsDefined(typeof(ExtensionAttribute), false);

    internal string LuaNameOf(Type type) => _names.TryGetValue(type, out var n) ? n : DefaultName(type);

    /// <summary>
    /// The registry reference of the instance metatable of <paramref name="type"/>, made on first use;
    /// its members are built one name at a time on their first lookup.
    /// </summary>
    public int MetatableRef(Type type)
    {
        if (_metatables.TryGetValue(type, out int reference)) return reference;
        var L = _state.L;
        int top = lua_gettop(L);
        try
        {
            _instanceMembers[type] = new InstanceMetatableBuilder(_state, this, type).Push(L);
            reference = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        finally { lua_settop(L, top); }
        _metatables[type] = reference;
        return reference;
    }

    /// <summary>The names Lua finds in the class table of a registered type: statics, constants, enum values, <c>New</c>.</summary>
    public IReadOnlyCollection<string> ClassMemberNames(Type type) => ClassMembers(type).Keys.ToList();

    /// <summary>The names Lua finds on objects of the type (its instance members and extension methods); builds its metatable when needed.</summary>
    public IReadOnlyCollection<string> InstanceMemberNames(Type type) => InstanceMembers(type).Keys.ToList();

    /// <summary>The members behind each name of a registered type's class table (constants and enum values as fields).</summary>
    public IReadOnlyDictionary<string, List<MemberInfo>> ClassMembers(Type type) =>
        _classMembers.TryGetValue(type, out var members) ? members : new Dictionary<string, List<MemberInfo>>();

    /// <summary>The members behind each name Lua finds on objects of the type; builds its metatable when needed.</summary>
    public IReadOnlyDictionary<string, List<MemberInfo>> InstanceMembers(Type type)
    {
        MetatableRef(type);
        return _instanceMembers[type].Members;
    }

    /// <summary>Whether a type's setters are bound (a value type's objects are copies and cannot be written).</summary>
    public static bool HasSetters(Type type) => !type.IsValueType;

    /// <summary>The extension methods of the registered extension classes that apply to <paramref name="type"/>.</summary>
    internal IEnumerable<MethodInfo> ExtensionsFor(Type type) =>
        _extensionClasses.SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && !m.ContainsGenericParameters)
            .Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type));

    // Names the type already has keep their members; new names become pending members.
    void AddExtensions(Type type)
    {
        var lazy = _instanceMembers[type];
        bool added = false;
        foreach (var group in ExtensionsFor(type).Where(OverloadCompiler.Supports).GroupBy(m => m.Name))
        {
            if (lazy.Knows(group.Key)) continue;
            foreach (var m in group) lazy.Add(group.Key, m);
            added = true;
        }
        if (!added) return;
        var L = _state.L;
        int top = lua_gettop(L);
        try { lazy.MarkPending(L); }
        finally { lua_settop(L, top); }
    }

    internal void PushIndexFactory(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _indexRef);
    internal void PushNewIndexFactory(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _newindexRef);
    internal void PushClassMetaFactory(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _classmetaRef);
    internal void PushToString(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tostringRef);
    internal void PushEq(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _eqRef);
}

internal static unsafe class LuaCallbacksAccess
{
    public static IntPtr ToStringMeta => (IntPtr)LuaCallbacks.ToStringEntry;
    public static IntPtr Eq => (IntPtr)LuaCallbacks.EqEntry;
}
