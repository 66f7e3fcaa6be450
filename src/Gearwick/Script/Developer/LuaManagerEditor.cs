using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Lua.Modules;

/// <summary>
/// A second, independent Lua VM for tools: the same libraries, bindings and entry script as the
/// game's Lua manager, on a state of its own, without the per-frame driver. A plain object, made on
/// first use of <see cref="Instance"/>. A start that failed is tried again on the next access, and
/// after <see cref="Close"/> the next access makes a new VM.
/// </summary>
public sealed class LuaManagerEditor
{
    static LuaManagerEditor? m_instance;

    bool m_isInit;
    LuaState? m_LuaState;
    LuaLoader? m_Loader;
    LuaLooper? m_looper;

    LuaManagerEditor()
    {
    }

    public LuaState? State => m_LuaState;

    public LuaLoader? Loader => m_Loader;

    /// <summary>The tools VM, started before it is returned; a failed start raises and is retried next time.</summary>
    public static LuaManagerEditor Instance
    {
        get
        {
            m_instance ??= new LuaManagerEditor();
            m_instance.InitStart();
            return m_instance;
        }
    }

    public void InitStart()
    {
        if (m_isInit) return;
        try
        {
            m_Loader = new LuaLoader();
            m_LuaState = new LuaState();
            OpenLibs();
            m_LuaState.Top = 0;
            m_LuaState.Types.BindAll();
            HostBindings.Register(m_LuaState);
            InitLuaPath();
            InitLuaBundle();
            m_LuaState.Start();
            StartMain();
            m_isInit = true;
        }
        catch
        {
            // Leave nothing half-started behind, so the next start begins afresh.
            m_LuaState?.Dispose();
            m_LuaState = null;
            m_Loader = null;
            throw;
        }
    }

    void OpenLibs() => LuaStartSteps.OpenLibs(m_LuaState!);

    public static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> LuaOpen_Socket_Core => LuaManager.LuaOpen_Socket_Core;

    public static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> LuaOpen_Mime_Core => LuaManager.LuaOpen_Mime_Core;

    void InitLuaPath() => LuaStartSteps.InitLuaPath(m_Loader!);

    void InitLuaBundle()
    {
        if (!AppConst.LuaBundleMode) return;
        string? path = AppConst.LuaCheckMode
            ? Application.DataPath + "/../android/script/script.ab"
            : ResUtils.GetRealPath(LuaManager.ScriptBundlePath);
        LuaStartSteps.AddScriptBundle(m_Loader!, path);
    }

    /// <summary>"main" of the tools VM gets 1, telling the scripts they run outside the game.</summary>
    void StartMain() => LuaStartSteps.StartMain(m_LuaState!, 1);

    public object?[]? DoFile(string fileName) => m_LuaState?.DoFile(fileName);

    public object?[]? DoString(string chunk) => m_LuaState?.DoString(chunk);

    public object?[]? CallFunction(string funcName, params object?[] args) => m_LuaState?.CallFunction(funcName, args);

    public void LuaGC() => m_LuaState?.Collect();

    /// <summary>Ends the VM; the next <see cref="Instance"/> is a new one.</summary>
    public void Close()
    {
        if (m_looper is not null) EngineObject.Destroy(m_looper);
        m_looper = null;
        m_LuaState?.Dispose();
        m_LuaState = null;
        m_Loader = null;
        m_isInit = false;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
