using Gearwick.Engine;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    // The module's function of each moment, as a registry reference: 0 not looked up yet, LUA_REFNIL
    // looked up and not a function. A moment's first forward after binding looks it up (metatables
    // included); later forwards push the reference and make one protected call.
    int[]? momentRefs;

    // Bit i: the function of moment i is the module's own field, not one reached through a metatable.
    ulong momentOwn;

    /// <summary>
    /// Forwards one moment: the function kept for it, the module table, the arguments, one protected
    /// call. Before the call the module's own field is compared with what was kept, so a module that
    /// sets or clears its own moment function is followed at once; a change behind a metatable is seen
    /// at the next binding or <see cref="Reload"/>.
    /// </summary>
    void CallMoment(LuaState state, int moment, object?[]? args)
    {
        var L = state.L;
        int bottom = lua_gettop(L);
        int n = args?.Length ?? 0;
        if (lua_checkstack(L, n + 6) == 0) throw new LuaException("Lua stack overflow");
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
        int name = state.Intern(s_methodNames[moment]);
        int kept = refs[moment];
        if (kept != 0 && OwnFieldUnchanged(state, moment, kept, name)) return kept != LUA_REFNIL || ReportMissing(moment, null);

        ForgetMoment(state, moment);
        string? error = LookUpMoment(state, moment, name);
        kept = refs[moment];
        if (kept == 0 || kept == LUA_REFNIL) return ReportMissing(moment, error);
        lua_rawgeti(L, LUA_REGISTRYINDEX, kept);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        return true;
    }

    // With the kept function (when there is one) pushed and the module table above it: true when the
    // module's own field still agrees with what was kept.
    bool OwnFieldUnchanged(LuaState state, int moment, int kept, int name)
    {
        int top = lua_gettop(L);
        if (kept != LUA_REFNIL) lua_rawgeti(L, LUA_REGISTRYINDEX, kept);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        PushNameRef(state, name, moment);
        lua_rawget(L, -2);
        bool own = (momentOwn & (1UL << moment)) != 0;
        bool same = own ? lua_rawequal(L, -1, top + 1) != 0 : lua_type(L, -1) == LUA_TNIL;
        lua_settop(L, same ? top + (kept != LUA_REFNIL ? 2 : 0) : top);
        return same;
    }

    // Looks the function up through the module's metatable as well and keeps it; a lookup that raised
    // keeps nothing, so the next forward tries again. Returns the lookup's error text.
    string? LookUpMoment(LuaState state, int moment, int name)
    {
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
            int module = lua_gettop(L);
            string? error = PushField(state, module, s_methodNames[moment]);
            if (error is not null) return error;
            if (lua_type(L, -1) != LUA_TFUNCTION)
            {
                momentRefs![moment] = LUA_REFNIL;
                return null;
            }
            PushNameRef(state, name, moment);
            lua_rawget(L, module);
            if (lua_rawequal(L, -1, -2) != 0) momentOwn |= 1UL << moment;
            lua_pop(L, 1);
            momentRefs![moment] = luaL_ref(L, LUA_REGISTRYINDEX);
            return null;
        }
        finally { lua_settop(L, top); }
    }

    void PushNameRef(LuaState state, int name, int moment)
    {
        if (name == LUA_NOREF) state.PushName(L, s_methodNames[moment]);
        else lua_rawgeti(L, LUA_REGISTRYINDEX, name);
    }

    bool ReportMissing(int moment, string? error)
    {
        EngineLog.LogError(string.Format(MissingMethodFormat, s_methodNames[moment], luaFileName) + (error is null ? "" : ": " + error));
        return false;
    }

    void ForgetMoment(LuaState state, int moment)
    {
        int kept = momentRefs![moment];
        if (kept > 0) state.ReleaseReference(kept);
        momentRefs[moment] = 0;
        momentOwn &= ~(1UL << moment);
    }

    /// <summary>Lets go of the kept moment functions (teardown, <see cref="Reload"/>, a new binding).</summary>
    void ReleaseMoments()
    {
        if (momentRefs is null) return;
        if (m_luaState is { IsClosed: false } state)
            for (int i = 0; i < momentRefs.Length; i++)
                if (momentRefs[i] > 0) state.ReleaseReference(momentRefs[i]);
        momentRefs = null;
        momentOwn = 0;
    }
}
