using Gearwick.Engine;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

/// <summary>
/// The component through which a Lua module drives a scene object. At creation it runs the module file
/// named by <see cref="luaFileName"/> (compiled once per file for the process), keeps the table the
/// chunk returns, fills its <c>args</c> with the object's inspector values and calls the module's
/// functions at the engine moments, the module table first (Lua's method call). Main thread only.
/// </summary>
public partial class LuaBehaviour : View, GameApp.Pool.IPoolItem
{
    public const string ArgsName = "args";
    public const string Args_GameObject = "gameObject";
    public const string Args_Behaviour = "behaviour";
    public const string Args_PID = "pid";
    public const string EventsName = "events";

    internal const string EmptyFileNameError = "Lua file name is empty ::: ";
    internal const string LoadError = "error occurred while load file: ";
    internal const string FileNotFound = "Lua file not find: ";
    internal const string ReturnsNothing = "lua script file returns nothing: ";
    internal const string UnsupportedResult = "lua target unsupport: ";
    internal const string NotInitializedFormat = "lua file {0} not initialized when invoke method {1}";
    internal const string MissingMethodFormat = "cannot find lua method [{0}] in script {1}";
    internal const string ExecuteErrorFormat = "error on execute lua method [{0}] in script {1}";

    const string CloneMark = "(Clone)";

    /// <summary>The module file, as the script loader names it; also the chunk name and the cache key.</summary>
    public string luaFileName = "";

    LuaState? m_luaState;
    LuaTable? m_luaTable;
    bool onQuit;
    bool everInit;
    bool notInitializedLogged;
    ulong methodFlag;

    // Translator handles this component created by its own pushes, with the object each named.
    readonly List<(int Handle, object Value)> varObjectsLookups = new();

    public LuaState? luaState => m_luaState;

    public IntPtr L { get; private set; }

    public ObjectTranslator? translator { get; private set; }

    public bool luaSuccess { get; private set; }

    public int tableRef { get; private set; } = LUA_NOREF;

    public LuaTable? luaTable => m_luaTable;

    /// <summary>The recognised functions of the module, one bit per <see cref="MethodType"/>.</summary>
    internal ulong MethodFlag => methodFlag;

    // ---- engine moments ----

    protected override void OnCreated()
    {
        AwakeInternal();
        InvokeMethodInternal(MethodType.Awake);
    }

    protected override void OnEnabled() => InvokeMethodInternal(MethodType.OnEnable);

    protected override void OnStart() => InvokeMethodInternal(MethodType.Start);

    protected override void OnFixedStep() => InvokeMethodInternal(MethodType.FixedUpdate);

    protected override void OnAfterFrame() => InvokeMethodInternal(MethodType.LateUpdate);

    protected override void OnDisabled() => InvokeMethodInternal(MethodType.OnDisable);

    protected override void OnPauseChanged(bool paused) => InvokeMethodInternal(MethodType.OnApplicationPause);

    protected override void OnQuitting() => OnApplicationQuitInternal();

    protected override void OnDestroying() => OnDestroyInternal();

    public void OnRecycle()
    {
        if (luaSuccess) InvokeMethodInternal(MethodType.OnRecycle);
    }

    /// <summary>Binds the module and lets go of the saved inspector arrays.</summary>
    public void AwakeInternal()
    {
        InitLua();
        storedObjects = null;
        storedSingle = null;
        storedStrings = null;
        storedIndex = null;
    }

    public void OnApplicationQuitInternal()
    {
        onQuit = true;
        RefreshDispatch();
    }

    // ---- binding ----

    public void InitLua()
    {
        if (everInit) return;
        everInit = true;
        string objectName = EngineObject.Alive(this) ? SceneObject.Name : "";
        if (string.IsNullOrEmpty(luaFileName))
        {
            EngineLog.LogError(EmptyFileNameError + objectName);
            return;
        }
        var state = StateSource();
        if (state is null || state.IsClosed)
        {
            EngineLog.LogError("LuaBehaviour: the Lua manager has no Lua state to bind " + luaFileName);
            return;
        }
        SetupCache(state);
        m_luaState = state;
        L = state.L;
        translator = state.Translator;

        int top = lua_gettop(L);
        try
        {
            if (!Load(state, luaFileName, true))
            {
                string text = lua_gettop(L) > top ? TextAt(L, -1) : "";
                lua_settop(L, top);
                EngineLog.LogError(LoadError + luaFileName + ", error: " + text);
                return;
            }
            if (!RunChunk(state, top)) return;
            lua_settop(L, top);
            FillArgs(state, objectName);
            lua_settop(L, top);
            methodFlag |= ScanMethods(L, m_luaTable!);
            methodFlag |= FlagOf(MethodType.OnDestroy);
        }
        finally
        {
            if (m_luaState is { IsClosed: false }) lua_settop(L, top);
        }
    }

    // Runs the chunk on top of the stack; keeps the module table it returns.
    bool RunChunk(LuaState state, int top)
    {
        state.PushTraceback();
        int handler = lua_gettop(L);
        lua_pushvalue(L, -2);
        lua_pcall(L, 0, LUA_MULTRET, handler);
        if (lua_gettop(L) <= handler)
        {
            FailLoad(top, ReturnsNothing);
            return false;
        }
        int type = lua_type(L, -1);
        if (type != LUA_TTABLE)
        {
            string text = type == LUA_TSTRING ? TextAt(L, -1) : UnsupportedResult + LuaTypeConstant(type);
            FailLoad(top, text);
            return false;
        }
        m_luaTable = (LuaTable)state.ToObject(L, -1)!;
        tableRef = m_luaTable.Reference;
        luaSuccess = true;
        notInitializedLogged = false;
        return true;
    }

    void FailLoad(int top, string text)
    {
        EngineLog.LogError(LoadError + luaFileName + ", error: " + text);
        lua_settop(L, top);
        m_luaState = null;
    }

    void FillArgs(LuaState state, string objectName)
    {
        m_luaTable!.Push(L);
        string? error = PushField(state, -1, ArgsName);
        if (error is not null) EngineLog.LogError(LoadError + luaFileName + ", error: " + error);
        if (lua_type(L, -1) != LUA_TTABLE) return;
        int args = lua_gettop(L);
        var map = valueMap;
        map[Args_GameObject] = SceneObject;
        map[Args_Behaviour] = this;
        map[Args_PID] = objectName.Replace(CloneMark, "", StringComparison.Ordinal);
        foreach (var (key, value) in map)
        {
            if (value is null) continue;
            PushString(L, key);
            PushTracked(state, value);
            lua_rawset(L, args);
        }
    }

    // Pushes a host value and remembers the translator handle when this push created it.
    void PushTracked(LuaState state, object? value)
    {
        int before = value is null ? -1 : state.Translator.GetHandle(value);
        state.Push(L, value);
        if (value is null || before >= 1) return;
        int handle = state.Translator.GetHandle(value);
        if (handle >= 1) varObjectsLookups.Add((handle, value));
    }

    // The module's own functions with known names; entries behind a metatable are not seen.
    static ulong ScanMethods(IntPtr L, LuaTable module)
    {
        ulong flags = 0;
        module.Push(L);
        int table = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TFUNCTION)
            {
                int i = Array.IndexOf(s_methodNames, ToStringUtf8(L, -2));
                if (i >= 0 && i < s_methodFlags.Length) flags |= s_methodFlags[i];
            }
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return flags;
    }

    /// <summary>
    /// Leaves the compiled chunk of <paramref name="fileName"/> on top of the stack (from the cache when
    /// asked and present) and returns true; on failure returns false with the error text, if any, on top.
    /// </summary>
    public static bool Load(string fileName, bool searchCache)
    {
        var state = StateSource();
        return state is { IsClosed: false } && Load(state, fileName, searchCache);
    }

    static bool Load(LuaState state, string fileName, bool searchCache)
    {
        var L = state.L;
        var data = CurrentDataFor(state);
        if (searchCache && data.CacheRef != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, data.CacheRef);
            PushString(L, fileName);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (lua_type(L, -1) != LUA_TNIL) return true;
            lua_pop(L, 1);
        }
        byte[]? bytes;
        try { bytes = ReadScript(fileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            bytes = null;
        }
        if (bytes is null || bytes.Length == 0)
        {
            EngineLog.LogError(FileNotFound + fileName);
            return false;
        }
        if (LoadBuffer(L, bytes, "@" + fileName) != 0)
        {
            EngineLog.LogError(LoadError + fileName + ", error: " + TextAt(L, -1));
            return false;
        }
        if (data.CacheRef != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, data.CacheRef);
            PushString(L, fileName);
            lua_pushvalue(L, -3);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
        return true;
    }

    /// <summary>Makes the chunk cache of the current Lua state, once.</summary>
    public static void SetupCache()
    {
        var state = StateSource();
        if (state is { IsClosed: false }) SetupCache(state);
    }

    static void SetupCache(LuaState state)
    {
        var data = CurrentDataFor(state);
        if (data.CacheRef != LUA_NOREF) return;
        lua_createtable(state.L, 0, 16);
        data.CacheRef = luaL_ref(state.L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the cached chunk of <paramref name="key"/> and returns true, or pushes nothing and returns false.</summary>
    public static bool FindInCache(string key)
    {
        var state = StateSource();
        if (state is not { IsClosed: false } || CurrentDataFor(state).CacheRef == LUA_NOREF) return false;
        var L = state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, CurrentDataFor(state).CacheRef);
        PushString(L, key);
        lua_rawget(L, -2);
        lua_remove(L, -2);
        if (lua_type(L, -1) != LUA_TNIL) return true;
        lua_pop(L, 1);
        return false;
    }

    /// <summary>Stores the value on top of the stack (left there) in the cache under <paramref name="key"/>.</summary>
    public static void PutToCache(string key)
    {
        ArgumentNullException.ThrowIfNull(key); // a nil key would make the table store raise
        var state = StateSource();
        if (state is not { IsClosed: false } || CurrentDataFor(state).CacheRef == LUA_NOREF) return;
        var L = state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, CurrentDataFor(state).CacheRef);
        PushString(L, key);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    static string TextAt(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        return type is LUA_TSTRING or LUA_TNUMBER ? ToStringUtf8(L, idx) ?? "" : "";
    }

    static string LuaTypeConstant(int type) => type switch
    {
        LUA_TNIL => "LUA_TNIL",
        LUA_TBOOLEAN => "LUA_TBOOLEAN",
        LUA_TLIGHTUSERDATA => "LUA_TLIGHTUSERDATA",
        LUA_TNUMBER => "LUA_TNUMBER",
        LUA_TSTRING => "LUA_TSTRING",
        LUA_TTABLE => "LUA_TTABLE",
        LUA_TFUNCTION => "LUA_TFUNCTION",
        LUA_TUSERDATA => "LUA_TUSERDATA",
        LUA_TTHREAD => "LUA_TTHREAD",
        _ => "LUA_TNONE",
    };
}
