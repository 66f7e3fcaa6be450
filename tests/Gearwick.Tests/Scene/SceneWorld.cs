using Gearwick.Engine;
using Gearwick.Tests.Script;

namespace Gearwick.Tests.Scene;

/// <summary>A fresh engine world with a Lua state that has the scene classes bound, and the log lines of the test.</summary>
sealed class SceneWorld : IDisposable
{
    public SceneWorld()
    {
        Script = new ScriptWorld();
        GameApp.Util.Timer.ForgetInstance();
        HostBindings.Bind(Script.State.Types, HostBindings.Scene);
        Script.State.Types.Register(typeof(SceneObject), "SceneObject");
    }

    public ScriptWorld Script { get; }

    public static void Frames(int n, float seconds)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(seconds);
    }

    public List<string> Warnings => Script.Lines(LogType.Warning);

    /// <summary>Makes a host object a Lua global of the test's state.</summary>
    public void SetGlobal(string name, object value)
    {
        Script.State.Push(Script.State.L, value);
        Gearwick.Lua.Native.LuaApi.lua_setglobal(Script.State.L, name);
    }

    public void Dispose()
    {
        Script.Dispose();
        GameApp.Util.Timer.ForgetInstance();
    }
}
