namespace Gearwick.Lua.Native;

/// <summary>
/// The luaopen_* entry points of the system Lua modules. Each library is opened on first use,
/// after the Lua library itself so that their lua_* references resolve.
/// </summary>
public static unsafe class SystemModules
{
    const string Dir = "/usr/lib/x86_64-linux-gnu/";

    static readonly Dictionary<string, (string Library, string Symbol)> Openers = new()
    {
        ["lpeg"] = ("liblua5.1-lpeg.so.2", "luaopen_lpeg"),
        ["bit"] = ("liblua5.1-bitop.so.0", "luaopen_bit"),
        ["cjson"] = ("liblua5.1-cjson.so.0", "luaopen_cjson"),
        ["cjson.safe"] = ("liblua5.1-cjson.so.0", "luaopen_cjson_safe"),
        ["socket.core"] = ("liblua5.1-socket.so.2", "luaopen_socket_core"),
        ["mime.core"] = ("liblua5.1-mime.so.2", "luaopen_mime_core"),
    };

    static readonly Dictionary<string, IntPtr> Libraries = new();
    static readonly object Gate = new();

    /// <summary>Module names that <see cref="Opener"/> knows.</summary>
    public static IEnumerable<string> Names => Openers.Keys;

    /// <summary>The luaopen function of a system module ("lpeg", "bit", "cjson", "cjson.safe", "socket.core", "mime.core").</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Opener(string module)
    {
        if (!Openers.TryGetValue(module, out var entry))
            throw new ArgumentException($"no system Lua module named '{module}'", nameof(module));
        IntPtr lib;
        lock (Gate)
        {
            _ = NativeLoader.Lua;
            if (!Libraries.TryGetValue(entry.Library, out lib))
            {
                var path = File.Exists(Dir + entry.Library) ? Dir + entry.Library : entry.Library;
                lib = NativeLoader.OpenGlobal(path);
                Libraries[entry.Library] = lib;
            }
        }
        return (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLoader.Symbol(lib, entry.Symbol);
    }

    // The base libraries inside the Lua library itself.
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Base => Core("luaopen_base");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Package => Core("luaopen_package");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Table => Core("luaopen_table");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> String => Core("luaopen_string");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Math => Core("luaopen_math");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Io => Core("luaopen_io");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Os => Core("luaopen_os");
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Debug => Core("luaopen_debug");

    static delegate* unmanaged[Cdecl]<IntPtr, int> Core(string symbol) =>
        (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLoader.Symbol(NativeLoader.Lua, symbol);
}
