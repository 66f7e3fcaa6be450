using Gearwick.Engine;
using Gearwick.Engine.Profiling;
using Gearwick.Lua;
using Gearwick.Lua.Native;

/// <summary>
/// Drives the Lua side's per-frame events: each frame the global Lua function "Update" with the
/// scaled and unscaled frame time, after all frame updates "LateUpdate", and each fixed step
/// "FixedUpdate" with the fixed step time. A missing function is skipped; an error is logged and
/// the next frame calls again.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    public const string UpdateEvent = "Update";
    public const string LateUpdateEvent = "LateUpdate";
    public const string FixedUpdateEvent = "FixedUpdate";

    /// <summary>The state whose events run; nothing runs while it is null or closed.</summary>
    public LuaState? State { get; set; }

    protected override void OnFrame() => Fire(UpdateEvent, Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void OnAfterFrame() => Fire(LateUpdateEvent);

    protected override void OnFixedStep() => Fire(FixedUpdateEvent, Time.FixedDeltaTime);

    void Fire(string name, params object?[] args)
    {
        var state = State;
        if (state is null || state.IsClosed) return;
        using var timing = Profiler.Sample(ProfilerArea.Lua);
        try
        {
            if (state.PushGlobal(name) && LuaApi.lua_isfunction(state.L, -1))
            {
                state.Top -= 1;
                state.CallFunction(name, args);
            }
            else state.Top -= 1;
        }
        catch (LuaException e) { LuaLog.Error(name + ": " + e.Message + "\n" + e.LuaTraceback); }
    }
}
