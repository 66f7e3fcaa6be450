using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// A value kept alive in the Lua registry. Disposing releases the reference; a reference that is
/// never disposed is released through <see cref="LuaHost.Post"/> once the object is collected.
/// </summary>
public abstract class LuaRef : IDisposable
{
    protected LuaRef(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    public LuaState State { get; }

    /// <summary>The registry reference (LUA_NOREF once disposed).</summary>
    public int Reference { get; private set; }

    public bool IsDisposed => Reference == LUA_NOREF || State.IsClosed;

    /// <summary>Pushes the referenced value onto the state's stack.</summary>
    public void Push() => Push(State.L);

    public void Push(IntPtr L)
    {
        if (IsDisposed) lua_pushnil(L);
        else lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
    }

    public void Dispose()
    {
        if (Reference != LUA_NOREF && !State.IsClosed) luaL_unref(State.L, LUA_REGISTRYINDEX, Reference);
        Reference = LUA_NOREF;
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        if (Reference == LUA_NOREF) return;
        var state = State;
        int reference = Reference;
        LuaHost.Post(() => state.ReleaseReference(reference));
    }
}
