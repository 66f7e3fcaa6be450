using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    // The module's function of each moment, as a registry reference: 0 not looked up yet, LUA_REFNIL
    // looked up and not a function.
    int[]? momentRefs;

    /// <summary>
    /// Forwards one moment: the function kept for it, the module table, the arguments, one protected
    /// call. The function is looked up (metatables included) on the moment's first forward after binding,
    /// <see cref="Reload"/> or <see cref="RefreshMoments"/>, and kept from then on.
    /// </summary>
    void CallMoment(LuaState state, int moment, object?[]? args)
    {
        var L = state.L;
        int bottom = lua_gettop(L);
        int n = args?.Length ?? 0;
        // Lua guarantees LUA_MINSTACK free slots above the current frame; ask for more only beyond that.
        if (bottom + n + 6 > LUA_MINSTACK && lua_checkstack(L, n + 6) == 0) throw new LuaException("Lua stack overflow");
        try
        {
            state.PushTraceback(L);
            int handler = bottom + 1;
            if (!PushMomentFunction(state, moment)) return;
            for (int i = 0; i < n; i++) PushTracked(state, args![i]);
            state.PCallWithHandler(L, handler, 1 + n, 0);
        }
        catch (LuaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new LuaException(string.Format(ExecuteErrorFormat, s_methodNames[moment], luaFileName), null, e);
        }
        finally
        {
            if (!state.IsClosed) lua_settop(L, bottom);
        }
    }

    // Pushes the moment's function and the module table and returns true; or logs the missing function
    // and returns false.
    bool PushMomentFunction(LuaState state, int moment)
    {
        var refs = momentRefs ??= new int[s_methodNames.Length];
        int kept = refs[moment];
        string? error = null;
        if (kept == 0)
        {
            error = LookUpMoment(state, moment);
            kept = refs[moment];
        }
        if (kept == 0 || kept == LUA_REFNIL)
        {
            LogMissing(s_methodNames[moment], error);
            return false;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, kept);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        return true;
    }

    /// <summary>
    /// Forgets the module's functions kept for the moments, so each moment looks its function up again at
    /// its next forward. A module that sets or replaces its moment functions after binding calls it.
    /// </summary>
    public void RefreshMoments() => ReleaseMoments();

    // Looks the function up through the module's metatable as well and keeps it; a lookup that raised
    // keeps nothing, so the next forward tries again. Returns the lookup's error text.
    string? LookUpMoment(LuaState state, int moment)
    {
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
            string? error = PushField(state, -1, s_methodNames[moment]);
            if (error is not null) return error;
            momentRefs![moment] = lua_type(L, -1) == LUA_TFUNCTION ? luaL_ref(L, LUA_REGISTRYINDEX) : LUA_REFNIL;
            return null;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Lets go of the kept moment functions (teardown, <see cref="Reload"/>, a new binding).</summary>
    void ReleaseMoments()
    {
        var refs = momentRefs;
        momentRefs = null;
        // The dispatchers stop calling the functions before their references go.
        RefreshDispatch();
        if (refs is null) return;
        if (m_luaState is { IsClosed: false } state)
            for (int i = 0; i < refs.Length; i++)
                if (refs[i] > 0) state.ReleaseReference(refs[i]);
    }
}
