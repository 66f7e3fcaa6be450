using System.Text;
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

/// <summary>
/// A fresh engine world, registry and shared Lua state over temp folders, with the framework log
/// hooked, and a script bundle written where the start looks for it (the packaged copy). Puts the
/// process-wide state back when disposed.
/// </summary>
sealed class StartChainWorld : IDisposable
{
    public const string ScriptRoot = "assets/lua64stream";

    readonly LogFixture _log = new();

    public StartChainWorld()
    {
        Reset();
        Application.Platform = RuntimePlatform.WindowsPlayer;
        AppConst.Is64 = true;
    }

    public LogFixture Log => _log;

    /// <summary>The packaged script bundle's path for the desktop program.</summary>
    public string ScriptBundlePath => Path.Combine(Application.StreamingAssetsPath, "win", "script", "script.ab");

    /// <summary>Writes the script bundle with the given scripts (names relative to the 64-bit script root, without ".lua.bytes").</summary>
    public void WriteScripts(params (string Name, string Lua)[] scripts) =>
        WriteBundle(ScriptBundlePath, scripts.Select(s => (ScriptRoot + "/" + s.Name + ".lua.bytes", s.Lua)).ToArray());

    public static void WriteBundle(string path, params (string AssetName, string Text)[] assets)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        BundleFile.Write(file, assets.Select(a => (a.AssetName.ToLowerInvariant(), "bytes", (string?)null, Encoding.UTF8.GetBytes(a.Text))));
    }

    /// <summary>Runs the start-up command as the start message does.</summary>
    public static void RunStartUp() => new StartUpCommand().Execute(new Message("StartUp"));

    /// <summary>A Lua expression's value in the shared state.</summary>
    public static object? Lua(string expression) => LuaState.Main.DoString("return " + expression).FirstOrDefault();

    /// <summary>Exceptions the engine reported while the world ran.</summary>
    public List<string> Exceptions { get; } = new();

    static void Reset()
    {
        GameLoop.Reset();
        Facade.ResetRegistry();
        SchedulerManager.ForgetInstance();
        if (LuaState.HasMain) LuaState.Main.Dispose();
        ScreenSleep.Timeout = ScreenSleep.SystemSetting;
    }

    public void Dispose()
    {
        Reset();
        _ = new LuaFileLoader(); // the plain loader is current again
        AppConst.Is64 = false;
        AppConst.Platform = "";
        LuaConst.openLuaSocket = true;
        _log.Dispose();
    }
}
