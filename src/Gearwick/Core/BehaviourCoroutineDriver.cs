using System.Collections;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Runs a Lua state's coroutine waits as engine tasks of one component: seconds of scaled or real time,
/// frames, the end of the frame, an engine <see cref="AsyncOperation"/> or another task.
/// </summary>
public sealed class BehaviourCoroutineDriver(Behaviour driver) : ILuaCoroutineDriver
{
    public bool CanDrive => EngineObject.Alive(driver);

    public void Check(LuaWaitKind kind, object? arg) => _ = WaitObject(kind, arg);

    public void Start(LuaWaitKind kind, object? arg, Action resume) => driver.StartTask(Run(kind, arg, resume));

    static object? WaitObject(LuaWaitKind kind, object? arg) => kind switch
    {
        LuaWaitKind.Seconds => new WaitSeconds((float)Convert.ToDouble(arg ?? 0.0)),
        LuaWaitKind.RealtimeSeconds => new WaitRealSeconds((float)Convert.ToDouble(arg ?? 0.0)),
        LuaWaitKind.EndOfFrame => WaitEndOfFrame.Instance,
        LuaWaitKind.Operation => arg as AsyncOperation ?? throw new ArgumentException("waitOperation needs an async operation"),
        LuaWaitKind.Task => arg as TaskHandle ?? throw new ArgumentException("waitTask needs a task"),
        _ => null,
    };

    static IEnumerator Run(LuaWaitKind kind, object? arg, Action resume)
    {
        if (kind == LuaWaitKind.Frames)
        {
            int frames = Math.Max(1, (int)Convert.ToDouble(arg ?? 1.0));
            for (int i = 0; i < frames; i++) yield return null;
        }
        else yield return WaitObject(kind, arg);
        resume();
    }
}
