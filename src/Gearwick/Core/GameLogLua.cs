using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

/// <summary>
/// The logger's Lua table: GameLog.Info, GameLog.Warning, GameLog.Error (module, text) and
/// GameLog.Profile (file index, text). The texts go from Lua's bytes to the file unconverted.
/// Wrong arguments are reported to the binding's wrapper, which raises the Lua error.
/// </summary>
public static class GameLogLua
{
    public static void Register(LuaState state)
    {
        state.Register("GameLog.Info", new LineFunction(state, GameLog.LEVEL_INFO, "GameLog.Info"), -1, 0);
        state.Register("GameLog.Warning", new LineFunction(state, GameLog.LEVEL_WARNING, "GameLog.Warning"), -1, 0);
        state.Register("GameLog.Error", new LineFunction(state, GameLog.LEVEL_ERROR, "GameLog.Error"), -1, 0);
        state.Register("GameLog.Profile", new ProfileFunction(state), -1, 0);
    }

    sealed unsafe class LineFunction(LuaState state, int level, string name) : LuaCallable(state)
    {
        readonly string invalid = "invalid arguments to method: " + name;

        public override int Call(IntPtr L)
        {
            if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TSTRING || lua_type(L, 2) != LUA_TSTRING)
                throw new ArgumentException(invalid);
            nuint moduleLength, textLength;
            byte* module = lua_tolstring(L, 1, &moduleLength);
            byte* text = lua_tolstring(L, 2, &textLength);
            GameLog.LogBytes(level, new ReadOnlySpan<byte>(module, (int)moduleLength), new ReadOnlySpan<byte>(text, (int)textLength));
            return 0;
        }
    }

    sealed class ProfileFunction(LuaState state) : LuaCallable(state)
    {
        // The profiling entry reports its misuse under the Error entry's name.
        const string Invalid = "invalid arguments to method: GameLog.Error";

        public override int Call(IntPtr L)
        {
            if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TNUMBER || lua_type(L, 2) != LUA_TSTRING)
                throw new ArgumentException(Invalid);
            int fileIndex = (int)lua_tonumber(L, 1);
            string text = ToStringUtf8(L, 2) ?? "";
            ProfilerLog.Write(fileIndex, GameLog.ProfileLine(DateTime.Now, text));
            return 0;
        }
    }
}
