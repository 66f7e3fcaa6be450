using Gearwick.Engine;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    /// <summary>
    /// Calls the module's function for one moment, when the module defines it (by its method flags).
    /// A Lua error comes out as a <see cref="LuaException"/>.
    /// </summary>
    public void InvokeMethodInternal(MethodType methodType, params object?[]? args)
    {
        if (onQuit) return;
        if (!luaSuccess || m_luaState is not { IsClosed: false } state)
        {
            LogNotInitialized(NameOf(methodType));
            return;
        }
        string name = NameOf(methodType);
        if ((methodFlag & FlagOf(methodType)) == 0) return;
        using var timing = Gearwick.Engine.Profiling.Profiler.Sample(Gearwick.Engine.Profiling.ProfilerArea.Lua);
        if ((uint)methodType < (uint)s_methodNames.Length) CallMoment(state, (int)methodType, args);
        else CallModule(state, name, args, keepResults: false, logMissing: true);
    }

    /// <summary>
    /// Calls any function of the module by name; returns its results, or null when there are none. The
    /// arguments come as an array or loose; from Lua, one plain array table (keys 1..n) is that array.
    /// </summary>
    public object?[]? InvokeLuaMethod(string methodName, params object?[]? args)
    {
        if (args is [LuaTable table] && table.ToSequence() is { } values) args = values;
        if (onQuit) return null;
        if (!luaSuccess || m_luaState is not { IsClosed: false } state)
        {
            LogNotInitialized(methodName);
            return null;
        }
        return CallModule(state, methodName, args, keepResults: true, logMissing: false);
    }

    /// <summary>Pushes the module table and returns true when bound; otherwise pushes nothing.</summary>
    public bool PushSelfTable()
    {
        if (!luaSuccess || m_luaTable is null || m_luaTable.IsDisposed) return false;
        m_luaTable.Push(m_luaTable.State.L);
        return true;
    }

    object?[]? CallModule(LuaState state, string name, object?[]? args, bool keepResults, bool logMissing)
    {
        var L = state.L;
        int bottom = lua_gettop(L);
        int n = args?.Length ?? 0;
        if (lua_checkstack(L, n + 4) == 0) throw new LuaException("Lua stack overflow");
        try
        {
            m_luaTable!.Push(L);
            string? error = PushField(state, -1, name);
            if (lua_type(L, -1) != LUA_TFUNCTION)
            {
                if (logMissing || error is not null) LogMissing(name, error);
                return null;
            }
            lua_remove(L, -2);
            int function = lua_gettop(L);
            m_luaTable.Push(L);
            for (int i = 0; i < n; i++) PushTracked(state, args![i]);
            state.PCall(1 + n, keepResults ? LUA_MULTRET : 0);
            if (!keepResults || lua_gettop(L) < function) return null;
            var results = new object?[lua_gettop(L) - function + 1];
            for (int i = 0; i < results.Length; i++) results[i] = state.ToObject(L, function + i);
            return results;
        }
        catch (LuaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new LuaException(string.Format(ExecuteErrorFormat, name, luaFileName), null, e);
        }
        finally
        {
            if (!state.IsClosed) lua_settop(L, bottom);
        }
    }

    // The lookup's error text, when the lookup raised, follows the message.
    void LogMissing(string name, string? error) =>
        EngineLog.LogError(string.Format(MissingMethodFormat, name, luaFileName) + (error is null ? "" : ": " + error));

    void LogNotInitialized(string name)
    {
        // Once per binding attempt: an unbound object would otherwise fill the log every frame.
        if (notInitializedLogged) return;
        notInitializedLogged = true;
        EngineLog.LogError(string.Format(NotInitializedFormat, luaFileName, name));
    }

    static string NameOf(MethodType type) =>
        (int)type >= 0 && (int)type < s_methodNames.Length ? s_methodNames[(int)type] : type.ToString();

    /// <summary>Drops this file's cached chunk and binds again, reading and compiling the file afresh.</summary>
    public void Reload()
    {
        everInit = false;
        notInitializedLogged = false;
        if (luaSuccess)
        {
            luaSuccess = false;
            m_luaTable?.Dispose();
            m_luaTable = null;
            tableRef = LUA_NOREF;
        }
        // methodFlag keeps its bits: the binding below adds the new module's.
        ReleaseMoments();
        var state = StateSource();
        if (state is { IsClosed: false } && !string.IsNullOrEmpty(luaFileName))
        {
            var data = CurrentDataFor(state);
            if (data.CacheRef != LUA_NOREF)
            {
                var L = state.L;
                int top = lua_gettop(L);
                lua_rawgeti(L, LUA_REGISTRYINDEX, data.CacheRef);
                PushString(L, luaFileName);
                lua_pushnil(L);
                lua_rawset(L, -3);
                lua_settop(L, top);
            }
        }
        InitLua();
    }

    /// <summary>
    /// Teardown: forwards "OnDestroy" (not after quit), then lets go of the click bindings, the
    /// objects this component pushed into Lua and the module table. It always finishes, even when
    /// the module's "OnDestroy" raises.
    /// </summary>
    public void OnDestroyInternal()
    {
        if (!luaSuccess) return;
        try
        {
            if (m_luaState is { IsClosed: false } && L != IntPtr.Zero && !onQuit)
                InvokeMethodInternal(MethodType.OnDestroy);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
        finally
        {
            try { ClearActionRef(); }
            finally
            {
                ClearReferenceVarObject();
                DestroyRefs();
                ClearClick();
                m_luaTable = null;
                tableRef = LUA_NOREF;
                luaSuccess = false;
                m_luaState = null;
                L = IntPtr.Zero;
            }
        }
    }

    /// <summary>Forgets, in the translator, the objects whose handles this component's pushes created.</summary>
    public void ClearReferenceVarObject()
    {
        var objects = translator;
        if (objects is not null && m_luaState is { IsClosed: false })
        {
            foreach (var (handle, value) in varObjectsLookups)
            {
                // A handle freed by Lua's collector may name another object by now: leave that one alone.
                if (objects.TryGetObject(handle, out var held) && ReferenceEquals(held, value)) objects.Remove(handle);
            }
        }
        varObjectsLookups.Clear();
    }

    /// <summary>Releases the module table and the click functions.</summary>
    public void DestroyRefs()
    {
        ReleaseMoments();
        if (m_luaTable is not null)
        {
            m_luaTable.Dispose();
            m_luaTable = null;
        }
        ClearClick();
    }
}
