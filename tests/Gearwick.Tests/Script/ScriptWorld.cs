using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Script;

/// <summary>
/// A fresh engine world, a Lua state of its own for the bound components, scripts read from a temp
/// folder (with a count of reads per file) and the engine log lines of the test.
/// </summary>
sealed class ScriptWorld : IDisposable
{
    readonly TempFolder _scripts = new();
    readonly List<(LogType Type, string Message)> _log = new();
    readonly bool _console = EngineLog.ConsoleEnabled;
    readonly Func<LuaState?> _stateSource = LuaBehaviour.StateSource;
    readonly Func<string, byte[]?> _readScript = LuaBehaviour.ReadScript;

    public ScriptWorld()
    {
        GameLoop.Reset();
        SchedulerManager.ForgetInstance();
        State = new LuaState();
        LuaBehaviour.StateSource = () => State;
        LuaBehaviour.ReadScript = Read;
        EngineLog.ConsoleEnabled = false;
        EngineLog.MessageLogged += Record;
    }

    public LuaState State { get; }

    public Dictionary<string, int> Reads { get; } = new();

    public void Script(string name, string code) => _scripts.File(name + ".lua", code);

    byte[]? Read(string name)
    {
        Reads[name] = Reads.GetValueOrDefault(name) + 1;
        string path = _scripts[name + ".lua"];
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_log) _log.Add((type, message));
    }

    public List<string> Lines(LogType type)
    {
        lock (_log) return _log.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    public List<string> Errors => Lines(LogType.Error);

    /// <summary>An active object carrying a bound component of the given script.</summary>
    public LuaBehaviour Bind(string objectName, string script)
    {
        var go = new SceneObject(objectName);
        go.SetActive(false);
        var behaviour = go.AddComponent<LuaBehaviour>();
        behaviour.luaFileName = script;
        go.SetActive(true);
        return behaviour;
    }

    /// <summary>The Lua global of that name, converted to a host value.</summary>
    public object? Global(string name) => State.DoString("return " + name).FirstOrDefault();

    public LuaFunction Function(string code) => (LuaFunction)State.DoString("return " + code)[0]!;

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        EngineLog.ConsoleEnabled = _console;
        GameLoop.Reset();
        SchedulerManager.ForgetInstance();
        LuaBehaviour.StateSource = _stateSource;
        LuaBehaviour.ReadScript = _readScript;
        State.Dispose();
        _scripts.Dispose();
    }
}
