using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Script.StandIns;

namespace Gearwick.Tests.Script;

/// <summary>A Lua manager over a state the test made, without running a start sequence.</summary>
public sealed class TestLuaManager : LuaManager
{
    public void Use(LuaState state) => m_LuaState = state;
}

/// <summary>
/// A fresh engine world, an empty manager registry and a Lua state with the helpers bound, registered
/// as the Lua manager; everything is put back afterwards.
/// </summary>
public sealed class ScriptTestHost : IDisposable
{
    public ScriptTestHost()
    {
        GameLoop.Reset();
        Facade.ResetRegistry();
        HostServices.Reset();
        Lua = new LuaState();
        HostBindings.Bind(Lua.Types, HostBindings.Helpers);
        Manager = new SceneObject("GameManager").AddComponent<TestLuaManager>();
        Manager.Use(Lua);
        AppFacade.Instance.AddManager(ManagerName.Lua, Manager);
    }

    public LuaState Lua { get; }

    public TestLuaManager Manager { get; }

    public object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public void Dispose()
    {
        Facade.ResetRegistry();
        HostServices.Reset();
        LuaHelper.mainCamera = null;
        Lua.Dispose();
        GameLoop.Reset();
    }
}
