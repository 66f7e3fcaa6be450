using System.Reflection;
using System.Runtime.InteropServices;
using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// One Lua 5.1 state with the binding runtime installed: the standard libraries, the object
/// translator, the type registry, the file loader functions and the value types. Several states
/// may live at once; <see cref="Main"/> is the game's shared one. Main thread only.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>The chunk name of code run by <see cref="DoString"/>; Lua messages start with it.</summary>
    public const string DoStringChunkName = "LuaState.DoString";

    static LuaState? _main;

    readonly List<GCHandle> _callables = [];
    readonly GCHandle _self;
    int _helpersRef = LUA_NOREF;
    int _tracebackRef = LUA_NOREF;
    int _wrapRef = LUA_NOREF;

    /// <summary>The game's shared state, created on first use (again after it was closed).</summary>
    public static LuaState Main
    {
        get
        {
            if (_main is null || _main.IsClosed) _main = new LuaState();
            return _main;
        }
    }

    /// <summary>True when a shared state exists and is open.</summary>
    public static bool HasMain => _main is { IsClosed: false };

    /// <summary>
    /// The byte budget of Lua's heap that new states get. Generous: it is there so that a script that
    /// grows without bound gets Lua's "not enough memory" error instead of the system killing the host.
    /// </summary>
    public static long DefaultMemoryLimit { get; set; } = 4L << 30;

    readonly LuaMemory.Budget* _budget;

    public LuaState()
    {
        _budget = LuaMemory.NewBudget(DefaultMemoryLimit);
        L = lua_newstate(LuaMemory.Allocator, (IntPtr)_budget);
        if (L == IntPtr.Zero)
        {
            LuaMemory.FreeBudget(_budget);
            throw new LuaException("cannot create a Lua state (out of memory)");
        }
        lua_atpanic(L, LuaCallbacks.PanicEntry);
        lock (OpenStates) OpenStates[L] = this;
        luaL_openlibs(L);
        _self = GCHandle.Alloc(this);
        Translator = new ObjectTranslator(this);
        Types = new LuaTypeRegistry(this);
        Setup();
    }

    static readonly Dictionary<IntPtr, LuaState> OpenStates = [];

    /// <summary>
    /// The open state whose raw pointer is <paramref name="L"/>, or null: lets a member that takes a raw
    /// state from Lua refuse a pointer that names no live state instead of handing it to the C API.
    /// </summary>
    public static LuaState? FromHandle(IntPtr L)
    {
        lock (OpenStates) return OpenStates.TryGetValue(L, out var state) && !state.IsClosed ? state : null;
    }

    /// <summary>The raw state pointer for the C API.</summary>
    public IntPtr L { get; }

    public bool IsClosed { get; private set; }

    /// <summary>True from the start of <see cref="Dispose"/>: finalizers then make no new objects.</summary>
    internal bool IsClosing { get; private set; }

    public ObjectTranslator Translator { get; }

    /// <summary>Recently read argument strings, so the same Lua string passed again converts once.</summary>
    internal LuaStringCache Strings { get; } = new();

    /// <summary>The types bound into this state; later work registers its classes here.</summary>
    public LuaTypeRegistry Types { get; }

    internal IntPtr SelfHandle => GCHandle.ToIntPtr(_self);

    /// <summary>Who runs this state's coroutine waits, and the Lua function that resumes them.</summary>
    internal ILuaCoroutineDriver? CoroutineDriver { get; set; }
    internal LuaFunction? CoroutineResumer { get; set; }

    /// <summary>The stack height.</summary>
    public int Top
    {
        get => lua_gettop(L);
        set => lua_settop(L, value);
    }

    void Setup()
    {
        var code = ReadResource("Bootstrap.lua");
        if (LoadBuffer(L, code, "=[runtime]") != 0) throw PopError(L);
        lua_pushlightuserdata(L, LuaCallbacks.ErrorMarker);
        if (lua_pcall(L, 1, 1, 0) != 0) throw PopError(L);
        _helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _tracebackRef = HelperRef("traceback");
        _wrapRef = HelperRef("wrap");

        Translator.Install(L);

        Types.Setup();
        ValueTypes.Install(this);
        LuaLoaderBridge.Install(this);
        LuaCoroutines.Install(this);
    }

    internal int HelperRef(string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _helpersRef);
        RawGetField(L, -1, name);
        lua_remove(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    internal static byte[] ReadResource(string name)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Gearwick.Lua." + name)
            ?? throw new InvalidOperationException("missing runtime script " + name);
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Pushes the message handler that adds the Lua traceback to an error.</summary>
    public void PushTraceback() => PushTraceback(L);

    public void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    /// <summary>
    /// Calls the function below its <paramref name="nargs"/> arguments in protected mode with the
    /// traceback handler. Results stay on the stack; on error the stack is put back below the function
    /// and a <see cref="LuaException"/> is thrown.
    /// </summary>
    public void PCall(int nargs, int nresults) => PCall(L, nargs, nresults);

    internal void PCall(IntPtr L, int nargs, int nresults)
    {
        int func = lua_gettop(L) - nargs;
        PushTraceback(L);
        lua_insert(L, func);
        PCallWithHandler(L, func, nargs, nresults);
        lua_remove(L, func);
    }

    /// <summary>
    /// Calls the function below its <paramref name="nargs"/> arguments in protected mode, with the
    /// message handler the caller pushed at <paramref name="handler"/> (<see cref="PushTraceback(IntPtr)"/>)
    /// before the function. On error the stack is put back below the handler and a
    /// <see cref="LuaException"/> is thrown; otherwise the results stay above the handler.
    /// </summary>
    internal void PCallWithHandler(IntPtr L, int handler, int nargs, int nresults)
    {
        int status;
        using (LuaMemory.Protected(_budget)) status = lua_pcall(L, nargs, nresults, handler);
        if (status == 0) return;
        var error = ErrorFromStack(L, -1, status);
        lua_settop(L, handler - 1);
        throw error;
    }

    static LuaException ErrorFromStack(IntPtr L, int idx, int status) =>
        status == LUA_ERRMEM ? new LuaException("not enough memory") : LuaException.FromHandlerText(ToStringUtf8(L, idx));

    static LuaException PopError(IntPtr L)
    {
        var e = LuaException.FromHandlerText(ToStringUtf8(L, -1));
        lua_pop(L, 1);
        return e;
    }

    /// <summary>Loads and runs a chunk under <see cref="DoStringChunkName"/>; returns its results.</summary>
    public object?[] DoString(string chunk) => DoBuffer(System.Text.Encoding.UTF8.GetBytes(chunk), "=" + DoStringChunkName);

    /// <summary>Loads and runs bytes as a chunk with the given Lua chunk name ("@file" or "=name").</summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> code, string chunkName)
    {
        int top = lua_gettop(L);
        if (LoadBuffer(L, code, chunkName) != 0) throw PopError(L);
        PCall(L, 0, LUA_MULTRET);
        return PopResults(L, top);
    }

    /// <summary>Runs a script file read through the current file loader; returns its results.</summary>
    public object?[] DoFile(string fileName)
    {
        var bytes = LuaFileLoader.Current.ReadFile(fileName)
            ?? throw new LuaException("cannot open " + fileName + LuaFileLoader.Current.FindFileError(fileName));
        return DoBuffer(bytes, "@" + fileName);
    }

    /// <summary>Pops the values above <paramref name="top"/> as host values.</summary>
    internal object?[] PopResults(IntPtr L, int top)
    {
        int n = lua_gettop(L) - top;
        if (n <= 0) { lua_settop(L, top); return []; }
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = ToObject(L, top + 1 + i);
        lua_settop(L, top);
        return results;
    }

    /// <summary>
    /// Pushes the value at a dotted global name ("Network.OnMessage"), walking tables raw. Returns
    /// false (pushing nil) when a step is missing.
    /// </summary>
    public bool PushGlobal(string dottedName) => PushGlobal(L, dottedName);

    internal bool PushGlobal(IntPtr L, string dottedName)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in dottedName.Split('.'))
        {
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); lua_pushnil(L); return false; }
            RawGetField(L, -1, part);
            lua_remove(L, -2);
        }
        return lua_type(L, -1) != LUA_TNIL;
    }

    /// <summary>The global function at a dotted name, or null (the miss is logged when asked).</summary>
    public LuaFunction? GetFunction(string dottedName, bool logMiss = true)
    {
        PushGlobal(L, dottedName);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_pop(L, 1);
            if (logMiss) LuaLog.Warning("Lua function " + dottedName + " not exists");
            return null;
        }
        var function = (LuaFunction)ToObject(L, -1)!;
        lua_pop(L, 1);
        return function;
    }

    /// <summary>The table at a dotted global name, or null.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        PushGlobal(L, dottedName);
        var table = lua_type(L, -1) == LUA_TTABLE ? ToObject(L, -1) as LuaTable : null;
        lua_pop(L, 1);
        return table;
    }

    /// <summary>
    /// Calls the global function at a dotted name with the arguments and returns all its results,
    /// or null (logging the miss) when there is no such function.
    /// </summary>
    public object?[]? CallFunction(string dottedName, params object?[]? args)
    {
        int top = lua_gettop(L);
        PushGlobal(L, dottedName);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            LuaLog.Warning("Lua function " + dottedName + " not exists");
            return null;
        }
        return CallOnStack(L, top, args, true);
    }

    internal object?[] CallFunction(LuaFunction function, object?[]? args, bool keepResults = true)
    {
        int top = lua_gettop(L);
        function.Push(L);
        return CallOnStack(L, top, args, keepResults);
    }

    object?[] CallOnStack(IntPtr L, int top, object?[]? args, bool keepResults)
    {
        int n = args?.Length ?? 0;
        if (lua_checkstack(L, n + 2) == 0) { lua_settop(L, top); throw new LuaException("Lua stack overflow"); }
        try
        {
            for (int i = 0; i < n; i++) Push(L, args![i]);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        PCall(L, n, keepResults ? LUA_MULTRET : 0);
        return keepResults ? PopResults(L, top) : [];
    }

    /// <summary>True once <see cref="Start"/> ran.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// The start step after bindings and loaders are in place: runs a full collection so the
    /// set-up garbage is gone before the game's scripts start.
    /// </summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        Collect();
    }

    /// <summary>A full garbage collection.</summary>
    public void Collect()
    {
        lua_gc(L, LUA_GCCOLLECT, 0);
        Translator.SweepCollected(L);
    }

    /// <summary>Past this many bytes of Lua heap, Lua code gets "not enough memory"; settable at any time.</summary>
    public long MemoryLimit
    {
        get => _budget->Limit;
        set => _budget->Limit = value;
    }

    /// <summary>Bytes in use by Lua.</summary>
    public long MemoryBytes => (long)lua_gc(L, LUA_GCCOUNT, 0) * 1024 + lua_gc(L, LUA_GCCOUNTB, 0);

    /// <summary>Pushes a managed function as a raw C closure (it reports failure as marker + message).</summary>
    public void PushRawFunction(IntPtr L, LuaCallable callable)
    {
        var handle = GCHandle.Alloc(callable);
        _callables.Add(handle);
        lua_pushlightuserdata(L, GCHandle.ToIntPtr(handle));
        lua_pushcclosure(L, LuaCallbacks.InvokeEntry, 1);
    }

    /// <summary>
    /// Pushes a managed function wrapped so that a reported failure is raised as a Lua error.
    /// <paramref name="nargs"/> fixes the wrapper's arity (-1: any), <paramref name="nresults"/> its results.
    /// </summary>
    public void PushFunction(IntPtr L, LuaCallable callable, int nargs = -1, int nresults = 1)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _wrapRef);
        PushRawFunction(L, callable);
        lua_pushinteger(L, nargs);
        lua_pushinteger(L, nresults);
        PCall(L, 3, 1);
    }

    /// <summary>Sets a global (dotted names make nested tables) to a wrapped managed function.</summary>
    public void Register(string dottedName, LuaCallable callable, int nargs = -1, int nresults = 1)
    {
        PushFunction(L, callable, nargs, nresults);
        SetGlobal(L, dottedName);
    }

    /// <summary>Pops the value on top into a dotted global name, creating the tables on the way.</summary>
    internal void SetGlobal(IntPtr L, string dottedName)
    {
        var parts = dottedName.Split('.');
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            RawGetField(L, -1, parts[i]);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_createtable(L, 0, 4);
                lua_pushvalue(L, -1);
                RawSetField(L, -3, parts[i]);
            }
            lua_remove(L, -2);
        }
        lua_insert(L, -2);
        RawSetField(L, -2, parts[^1]);
        lua_pop(L, 1);
    }

    internal void ReleaseReference(int reference)
    {
        if (!IsClosed) luaL_unref(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>True while Lua code runs in this state: a call into Lua is in progress, or Lua called the host.</summary>
    public bool IsRunning
    {
        get
        {
            if (IsClosed) return false;
            LuaDebug ar;
            return lua_getstack(L, 0, &ar) != 0;
        }
    }

    /// <summary>
    /// Closes the state (finalizers of its objects run). The shared state may be created again. Refused
    /// while Lua code runs in it: closing would free the stack that code stands on.
    /// </summary>
    public void Dispose()
    {
        if (IsClosed) return;
        if (IsRunning) throw new InvalidOperationException("a Lua state cannot be closed while Lua code runs in it");
        LuaCoroutines.Unregister(this);
        IsClosing = true;
        lock (OpenStates) OpenStates.Remove(L);
        lua_close(L);
        IsClosed = true;
        LuaMemory.FreeBudget(_budget);
        foreach (var h in _callables) h.Free();
        _callables.Clear();
        _self.Free();
        if (ReferenceEquals(_main, this)) _main = null;
    }

    public void Close() => Dispose();
}

public sealed unsafe partial class LuaState
{
    /// <summary>Runs a chunk and leaves exactly <paramref name="nresults"/> results on the stack.</summary>
    internal void DoBufferKeep(ReadOnlySpan<byte> code, string chunkName, int nresults)
    {
        if (LoadBuffer(L, code, chunkName) != 0) throw PopError(L);
        PCall(L, 0, nresults);
    }
}
