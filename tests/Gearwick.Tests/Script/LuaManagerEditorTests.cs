/*
 * Tests the Lua VM behind LuaManagerEditor.Instance, which starts on first access, runs main.lua
 * and stays apart from the game's state held by the ScriptTestHost. The constructor points the
 * application at temporary folders and turns bundle mode off, so main.lua is read as a loose file
 * from app/Lua. Each test decides when that file exists. Dispose closes the VM while those
 * settings still apply, then restores them.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class LuaManagerEditorTests : IDisposable
{
    /// <summary>
    /// Makes the start visible: "runs" counts executions of the file, and "started" keeps the
    /// argument passed to main.
    /// </summary>
    const string MainLua = "runs = (runs or 0) + 1 function main(arg) started = arg end";

    readonly ScriptTestHost host = new();
    readonly TempFolder temp = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these capture the settings before it
    /// changes them.
    /// </summary>
    readonly AppFolders savedFolders = Application.Folders;
    readonly bool savedDebug = AppConst.LuaDebugMode, savedBundle = AppConst.LuaBundleMode;

    public LuaManagerEditorTests()
    {
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
        AppConst.LuaDebugMode = true;
        AppConst.LuaBundleMode = false;
    }

    public void Dispose()
    {
        // Closing goes through Instance, which starts a VM when none runs; a failing start is fine here.
        try { LuaManagerEditor.Instance.Close(); } catch (LuaException) { }
        AppConst.LuaDebugMode = savedDebug;
        AppConst.LuaBundleMode = savedBundle;
        Application.UseFolders(savedFolders);
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void TheFirstAccessRunsMainOnceInASeparateState()
    {
        temp.File("app/Lua/main.lua", MainLua);
        host.Lua.DoString("shared = 'game'");

        var vm = LuaManagerEditor.Instance;
        Assert.Same(vm, LuaManagerEditor.Instance);
        // One run, main called with 1, and no sight of the game's "shared" global.
        Assert.Equal(new object?[] { 1.0, 1.0, null }, vm.DoString("return runs, started, shared"));
        Assert.NotSame(host.Lua, vm.State);

        vm.DoString("toolsOnly = true");
        Assert.Null(host.Eval("toolsOnly"));
        Assert.Equal(new object?[] { true, true }, vm.DoString("return require('cjson') ~= nil, type(Util.GetTime()) == 'number'"));
        // A dotted name is resolved through its table, and the result arrives as a double.
        Assert.Equal(new object?[] { 3.0 }, vm.CallFunction("math.max", 1, 3));
    }

    [Fact]
    public void AFailedStartIsTriedAgainAndCloseMakesANewVm()
    {
        // No main.lua exists yet, so the start fails. The failure must not be remembered: once the
        // file is there, the next access has to succeed.
        Assert.Throws<LuaException>(() => LuaManagerEditor.Instance);
        temp.File("app/Lua/main.lua", MainLua);

        var vm = LuaManagerEditor.Instance;
        Assert.Equal(1.0, vm.DoString("return started")![0]);
        vm.Close();
        Assert.Null(vm.State);

        var fresh = LuaManagerEditor.Instance;
        Assert.NotSame(vm, fresh);
        // A count of 1, not 2, shows that the replacement VM has new globals.
        Assert.Equal(1.0, fresh.DoString("return runs")![0]);
    }
}
