using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Points Lua's script loading at the current file loader: the file searcher of <c>require</c>
/// (module "a.b" is the file "a/b"), <c>loadfile</c> and <c>dofile</c>. The C loaders of
/// <c>require</c> (native modules, preload) stay as they are.
/// </summary>
internal static class LuaLoaderBridge
{
    public static void Install(LuaState state)
    {
        var L = state.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.HelperRef("loaders"));
        state.PushRawFunction(L, new SearchCallable(state));
        state.PushRawFunction(L, new LoadCallable(state));
        state.PCall(L, 2, 3);
        // searcher, loadfile, dofile
        lua_pushvalue(L, -2); lua_setglobal(L, "loadfile");
        lua_pushvalue(L, -1); lua_setglobal(L, "dofile");
        state.PushLoadedTable(L);
        RawGetField(L, -1, "package");
        RawGetField(L, -1, "loaders");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_pushvalue(L, top + 1);
            lua_rawseti(L, -2, 2);
        }
        lua_settop(L, top);
    }

    /// <summary>Compiles bytes as a chunk named after the file; false leaves the message on the stack.</summary>
    static bool Compile(IntPtr L, byte[] code, string name) => LoadBuffer(L, code, "@" + name) == 0;

    sealed class SearchCallable(LuaState state) : LuaCallable(state)
    {
        public override int Call(IntPtr L)
        {
            var module = ToStringUtf8(L, 1) ?? "";
            var fileName = module.Replace('.', '/');
            var loader = LuaFileLoader.Current;
            var bytes = loader.ReadFile(fileName);
            if (bytes is null)
            {
                PushString(L, loader.FindFileError(fileName));
                return 1;
            }
            if (!Compile(L, bytes, fileName))
            {
                var message = ToStringUtf8(L, -1);
                return LuaCallbacks.Fail(L, $"error loading module '{module}' from file '{fileName}':\n\t{message}");
            }
            return 1;
        }
    }

    sealed class LoadCallable(LuaState state) : LuaCallable(state)
    {
        public override int Call(IntPtr L)
        {
            var fileName = ToStringUtf8(L, 1) ?? "";
            var loader = LuaFileLoader.Current;
            var bytes = loader.ReadFile(fileName);
            if (bytes is null) return LuaCallbacks.Fail(L, "cannot open " + fileName + loader.FindFileError(fileName));
            if (!Compile(L, bytes, fileName)) return LuaCallbacks.Fail(L, ToStringUtf8(L, -1) ?? "syntax error");
            return 1;
        }
    }
}
