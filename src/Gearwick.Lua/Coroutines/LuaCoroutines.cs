using System.Collections;
using Gearwick.Engine;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Lua coroutines whose waits run as engine tasks of one driving component per state. Lua gets
/// <c>coroutine.start(f, ...)</c>, <c>coroutine.wait(seconds)</c> (scaled time),
/// <c>coroutine.waitRealtime(seconds)</c>, <c>coroutine.step(frames)</c>, <c>coroutine.waitEndOfFrame()</c>,
/// <c>coroutine.waitOperation(op)</c> (alias <c>coroutine.www</c>) for an engine async operation,
/// <c>coroutine.waitTask(task)</c> and <c>coroutine.stop(co)</c>. An error in a resumed coroutine is logged.
/// </summary>
public static class LuaCoroutines
{
    static readonly Dictionary<LuaState, Behaviour> Drivers = [];
    static readonly Dictionary<LuaState, LuaFunction> Resumers = [];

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
            Resumers[state] = (LuaFunction)state.ToObject(L, -1)!;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Makes <paramref name="driver"/> run the coroutine waits of <paramref name="state"/>.</summary>
    public static void Register(LuaState state, Behaviour driver) => Drivers[state] = driver;

    /// <summary>Forgets a state (when it is closed).</summary>
    public static void Unregister(LuaState state)
    {
        Drivers.Remove(state);
        Resumers.Remove(state);
    }

    static object? WaitObject(LuaState state, int kind, object? arg) => kind switch
    {
        1 => new WaitSeconds((float)Convert.ToDouble(arg ?? 0.0)),
        2 => new WaitRealSeconds((float)Convert.ToDouble(arg ?? 0.0)),
        4 => WaitEndOfFrame.Instance,
        5 => arg as AsyncOperation ?? throw new ArgumentException("waitOperation needs an async operation"),
        6 => arg as TaskHandle ?? throw new ArgumentException("waitTask needs a task"),
        _ => null,
    };

    static IEnumerator Run(LuaState state, LuaRef thread, int kind, object? arg)
    {
        if (kind == 3)
        {
            int frames = Math.Max(1, (int)Convert.ToDouble(arg ?? 1.0));
            for (int i = 0; i < frames; i++) yield return null;
        }
        else yield return WaitObject(state, kind, arg);
        try
        {
            if (!state.IsClosed && Resumers.TryGetValue(state, out var resume)) resume.Call(thread);
        }
        catch (LuaException e) { LuaLog.Error("coroutine error: " + e.Message + "\n" + e.LuaTraceback); }
        finally { thread.Dispose(); }
    }

    sealed class WaitCallable(LuaState state) : LuaCallable(state)
    {
        public override int Call(IntPtr L)
        {
            if (!Drivers.TryGetValue(State, out var driver) || !EngineObject.Alive(driver))
                throw new InvalidOperationException("coroutine waits need a driving component");
            if (lua_type(L, 1) != LUA_TTHREAD) throw new ArgumentException("not a coroutine");
            int kind = (int)lua_tonumber(L, 2);
            var arg = State.ToObject(L, 3);
            if (kind != 3) _ = WaitObject(State, kind, arg); // check the argument before yielding
            var thread = (LuaRef)State.ToObject(L, 1)!;
            driver.StartTask(Run(State, thread, kind, arg));
            lua_pushboolean(L, 1);
            return 1;
        }
    }
}
