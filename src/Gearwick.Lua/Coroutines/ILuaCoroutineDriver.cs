namespace Gearwick.Lua;

/// <summary>The waits a Lua coroutine can ask for (the numbers Coroutine.lua passes).</summary>
public enum LuaWaitKind { Seconds = 1, RealtimeSeconds = 2, Frames = 3, EndOfFrame = 4, Operation = 5, Task = 6 }

/// <summary>
/// The host side of coroutine waits: it runs each wait on its own frame loop and then resumes the
/// coroutine. The runtime keeps the Lua side (which coroutine, stopping, errors).
/// </summary>
public interface ILuaCoroutineDriver
{
    /// <summary>False once the driver can no longer run waits (its component is gone).</summary>
    bool CanDrive { get; }

    /// <summary>Throws when <paramref name="arg"/> does not fit <paramref name="kind"/>; called before the coroutine yields. Frame counts are not checked.</summary>
    void Check(LuaWaitKind kind, object? arg);

    /// <summary>Waits as asked, then calls <paramref name="resume"/> once on the main thread.</summary>
    void Start(LuaWaitKind kind, object? arg, Action resume);
}
