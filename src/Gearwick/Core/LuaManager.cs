using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Lua.Modules;

/// <summary>
/// The manager registered as "LuaManager": it owns the game's Lua state, opens the native modules,
/// binds the host's types, installs the script loader with the script bundle, runs "main.lua" and its
/// "main", then starts the per-frame driver of the Lua side.
/// </summary>
public partial class LuaManager : Manager
{
    /// <summary>The script bundle, relative to the resource roots.</summary>
    public const string ScriptBundlePath = LuaConst.LuaAssetBundleDir + "/" + LuaConst.LuaAssetBundleName;

    protected LuaState? m_LuaState;
    protected LuaLoader? m_Loader;
    protected LuaLooper? m_looper;

    public static LuaManager? Instance { get; private set; }

    public LuaState? State => m_LuaState;

    public LuaLoader? Loader => m_Loader;

    protected override void OnCreated() => Instance = this;

    public void InitStart()
    {
        m_Loader = new LuaLoader();
        m_LuaState = LuaState.Main;
        m_LuaState.MemoryLimit = LuaConst.luaMemoryLimit;
        OpenLibs();
        m_LuaState.Top = 0;
        GameLogLua.Register(m_LuaState);
        Bind();
        InitLuaPath();
        InitLuaBundle();
        m_LuaState.Start();
        StartMain();
        StartLooper();
    }

    void OpenLibs() => LuaStartSteps.OpenLibs(m_LuaState!);

    /// <summary>
    /// The openers behind the preload entries: the socket and MIME modules' own core openers, handed to
    /// Lua as they are (a managed wrapper in between could not let their Lua errors pass).
    /// </summary>
    internal static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> LuaOpen_Socket_Core => LuaModules.Opener("socket.core");

    internal static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> LuaOpen_Mime_Core => LuaModules.Opener("mime.core");

    void Bind()
    {
        var state = m_LuaState!;
        state.Types.BindAll();
        HostBindings.Register(state);
        // Delegates are made from Lua functions on demand; the runtime needs no factory set-up.
        LuaCoroutines.Register(state, new BehaviourCoroutineDriver(this));
    }

    void InitLuaPath() => LuaStartSteps.InitLuaPath(m_Loader!);

    void InitLuaBundle()
    {
        if (AppConst.LuaBundleMode) LuaStartSteps.AddScriptBundle(m_Loader!, ResUtils.GetRealPath(ScriptBundlePath));
    }

    void StartMain() => LuaStartSteps.StartMain(m_LuaState!);

    void StartLooper()
    {
        m_looper = SceneObject.AddComponent<LuaLooper>();
        m_looper.State = m_LuaState;
    }

    public object?[]? DoFile(string fileName) => m_LuaState?.DoFile(fileName);

    public object?[]? DoString(string chunk) => m_LuaState?.DoString(chunk);

    /// <summary>All results of the global function (dotted names reach into tables), or null when it is missing.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args) => m_LuaState?.CallFunction(funcName, args);

    public void LuaGC() => m_LuaState?.Collect();

    public void Close()
    {
        // Closing the state under the Lua code that asked for it would pull the stack from under that code.
        if (m_LuaState is { IsRunning: true }) throw new InvalidOperationException("the Lua state cannot be closed while Lua code runs in it");
        if (m_looper is not null) Destroy(m_looper);
        m_looper = null;
        m_LuaState?.Dispose();
        m_LuaState = null;
        m_Loader = null;
    }
}
