using System.Runtime.CompilerServices;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    // Where bound components find the game's Lua state and read their scripts: the Lua manager's state
    // and loader (tests point these elsewhere).
    internal static Func<LuaState?> StateSource = () => LuaManager.Instance?.State;
    internal static Func<string, byte[]?> ReadScript = name => LuaManager.Instance?.Loader?.ReadFile(name);

    static readonly ConditionalWeakTable<LuaState, StateData> s_StateData = new();

    /// <summary>True once the chunk cache exists in the current Lua state.</summary>
    public static bool everSetupCache => CurrentData() is { CacheRef: not LUA_NOREF };

    /// <summary>Registry reference of the chunk cache of the current Lua state.</summary>
    public static int CacheRegistryIndex => CurrentData()?.CacheRef ?? LUA_NOREF;

    static StateData? CurrentData()
    {
        var state = StateSource();
        return state is null || state.IsClosed ? null : s_StateData.GetOrCreateValue(state);
    }

    /// <summary>
    /// What the components keep in one Lua state: the chunk cache (file name to compiled chunk) and a
    /// protected indexer, so reading a module's fields through its metatable can never raise an error
    /// through managed code.
    /// </summary>
    sealed class StateData
    {
        public int CacheRef = LUA_NOREF;
        public int IndexerRef = LUA_NOREF;
        readonly MomentDispatch?[] dispatchers = new MomentDispatch?[2];
        readonly bool[] dispatcherFailed = new bool[2];

        /// <summary>The state's dispatcher of that per-frame moment, made on first use; null when it cannot run.</summary>
        public MomentDispatch? Dispatcher(LuaState state, int slot)
        {
            if (dispatchers[slot] is null && !dispatcherFailed[slot])
            {
                dispatchers[slot] = MomentDispatch.Create(state, slot);
                dispatcherFailed[slot] = dispatchers[slot] is null;
            }
            return dispatchers[slot];
        }

        public void PushIndexer(LuaState state)
        {
            var L = state.L;
            if (IndexerRef == LUA_NOREF)
            {
                if (LoadBuffer(L, "local t, k = ... return t[k]"u8, "=LuaBehaviour") != 0)
                    throw new LuaException(ToStringUtf8(L, -1) ?? "indexer did not compile");
                IndexerRef = luaL_ref(L, LUA_REGISTRYINDEX);
            }
            lua_rawgeti(L, LUA_REGISTRYINDEX, IndexerRef);
        }
    }

    /// <summary>
    /// Pushes t[key] of the table at <paramref name="tableIndex"/>, metatables included; pushes nil and
    /// returns the error text when the lookup raised.
    /// </summary>
    static string? PushField(LuaState state, int tableIndex, string key)
    {
        var L = state.L;
        tableIndex = AbsIndex(L, tableIndex);
        CurrentDataFor(state).PushIndexer(state);
        lua_pushvalue(L, tableIndex);
        state.PushName(L, key);
        try
        {
            state.PCall(2, 1);
            return null;
        }
        catch (LuaException e)
        {
            lua_pushnil(L);
            return e.Message;
        }
    }

    static StateData CurrentDataFor(LuaState state) => s_StateData.GetOrCreateValue(state);
}
