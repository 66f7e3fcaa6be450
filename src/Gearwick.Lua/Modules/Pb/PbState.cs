using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// What the pb module keeps per Lua state: the loaded types, a reusable output buffer and the Lua
/// metatables that give decoded tables their defaults.
/// </summary>
internal sealed unsafe class PbState
{
    const int KeptBufferSize = 64 * 1024;

    readonly WireWriter _writer = new();
    readonly List<int> _refs = new();
    bool _writerBusy;

    public PbRegistry Registry { get; } = new();

    /// <summary>The shared writer, or a fresh one if an encode is already running (a __gc hook may re-enter).</summary>
    public WireWriter RentWriter()
    {
        if (_writerBusy) return new WireWriter();
        _writerBusy = true;
        _writer.Reset();
        return _writer;
    }

    public void ReturnWriter(WireWriter writer)
    {
        if (!ReferenceEquals(writer, _writer)) return;
        if (writer.Length > KeptBufferSize) writer.Trim(KeptBufferSize);
        _writerBusy = false;
    }

    /// <summary>Drops the cached metatables; called after every change of the loaded types.</summary>
    public void Invalidate(IntPtr L)
    {
        foreach (int r in _refs) luaL_unref(L, LUA_REGISTRYINDEX, r);
        _refs.Clear();
        foreach (var message in Registry.Messages)
        {
            message.MetatableRef = 0;
            message.NamesRef = 0;
            message.NameAddresses = null;
        }
    }

    /// <summary>Pushes the metatable { __index = defaults } shared by all decoded tables of <paramref name="type"/>.</summary>
    public void PushMetatable(IntPtr L, PbMessageType type)
    {
        if (type.MetatableRef > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.MetatableRef);
            return;
        }
        lua_createtable(L, 0, 1);
        PushBytes(L, "__index"u8);
        PushDefaultsTable(L, type);
        lua_rawset(L, -3);
        lua_pushvalue(L, -1);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        if (r > 0)
        {
            type.MetatableRef = r;
            _refs.Add(r);
        }
    }

    /// <summary>
    /// Pushes the array of the type's field names. Fetching a name from it by index is much cheaper than
    /// pushing the name as a new string, and encoding and decoding do it for every field.
    /// </summary>
    public void PushNames(IntPtr L, PbMessageType type)
    {
        if (type.NamesRef > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.NamesRef);
            return;
        }
        var addresses = new Dictionary<IntPtr, int>(type.Fields.Length);
        lua_createtable(L, type.Fields.Length, 0);
        foreach (var field in type.Fields)
        {
            PbLua.PushName(L, field);
            addresses.TryAdd((IntPtr)lua_tolstring(L, -1, null), field.Index);
            lua_rawseti(L, -2, field.Index + 1);
        }
        lua_pushvalue(L, -1);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        if (r > 0)
        {
            type.NamesRef = r;
            type.NameAddresses = addresses;
            _refs.Add(r);
        }
    }

    /// <summary>The field index of each name string's address (see <see cref="PbMessageType.NameAddresses"/>).</summary>
    public Dictionary<IntPtr, int>? NameAddresses(IntPtr L, PbMessageType type)
    {
        if (type.NameAddresses is null)
        {
            PushNames(L, type);
            lua_pop(L, 1);
        }
        return type.NameAddresses;
    }

    static void PushDefaultsTable(IntPtr L, PbMessageType type)
    {
        lua_createtable(L, 0, type.Fields.Length);
        foreach (var field in type.Fields)
        {
            if (!field.DefaultShowsThrough) continue;
            PbLua.PushName(L, field);
            PbLua.PushDefault(L, field.Default);
            lua_rawset(L, -3);
        }
    }
}
