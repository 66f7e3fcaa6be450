using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Lua coroutines whose waits the host runs, through one <see cref="ILuaCoroutineDriver"/> per state. Lua gets
/// <c>coroutine.start(f, ...)</c>, <c>coroutine.wait(seconds)</c> (scaled time),
/// <c>coroutine.waitRealtime(seconds)</c>, <c>coroutine.step(frames)</c>, <c>coroutine.waitEndOfFrame()</c>,
/// <c>coroutine.waitOperation(op)</c> (alias <c>coroutine.www</c>) for a host async operation,
/// <c>coroutine.waitTask(task)</c> and <c>coroutine.stop(co)</c>. An error in a resumed coroutine is logged.
/// </summary>
public static class LuaCoroutines
{
    internal static void Install(LuaState state)
    {
        var L = state.L;
        int top = lua_gettop(L);
        try
        {
            if (LoadBuffer(L, LuaState.ReadResource("Coroutine.lua"), "=[coroutine]") != 0)
                throw new LuaException(ToStringUtf8(L, -1) ?? "coroutine support failed to load");
            lua_pushlightuserdata(L, LuaCallbacks.ErrorMarker);
            state.PushRawFunction(L, new WaitCallable(state));
            state.PCall(L, 2, 1);
            state.CoroutineResumer = (LuaFunction)state.ToObject(L, -1)!;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Makes <paramref name="driver"/> run the coroutine waits of <paramref name="state"/>.</summary>
    public static void Register(LuaState state, ILuaCoroutineDriver driver) => state.CoroutineDriver = driver;

    /// <summary>Forgets a state (when it is closed).</summary>
    public static void Unregister(LuaState state)
    {
        state.CoroutineDriver = null;
        state.CoroutineResumer = null;
    }

    static void Resume(LuaState state, LuaRef thread)
    {
        try
        {
            if (!state.IsClosed && state.CoroutineResumer is { } resume) resume.Call(thread);
        }
        catch (LuaException e) { LuaLog.Error("coroutine error: " + e.Message + "\n" + e.LuaTraceback); }
        finally { thread.Dispose(); }
    }

    sealed class WaitCallable(LuaState state) : LuaCallable(state)
    {
        public override int Call(IntPtr L)
        {
            if (State.CoroutineDriver is not { CanDrive: true } driver)
                throw new InvalidOperationException("coroutine waits need a driving component");
            if (lua_type(L, 1) != LUA_TTHREAD) throw new ArgumentException("not a coroutine");
            var kind = (LuaWaitKind)(int)lua_tonumber(L, 2);
            var arg = State.ToObject(L, 3);
            if (kind != LuaWaitKind.Frames) driver.Check(kind, arg); // check the argument before yielding
            var thread = (LuaRef)State.ToObject(L, 1)!;
            var state = State;
            driver.Start(kind, arg, () => Resume(state, thread));
            lua_pushboolean(L, 1);
            return 1;
        }
    }
}
