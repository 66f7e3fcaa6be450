using System.Runtime.InteropServices;

namespace Gearwick.Lua.Native;

/// <summary>
/// Opens the system Lua library with RTLD_GLOBAL, so that the native modules opened later
/// (which do not link against the library themselves) resolve their lua_* symbols from it.
/// </summary>
internal static partial class NativeLoader
{
    public const string LuaLibrary = "liblua5.1.so.0";

    const int RTLD_NOW = 0x2;
    const int RTLD_GLOBAL = 0x100;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);

    [LibraryImport("libc", EntryPoint = "dlerror")]
    private static partial IntPtr dlerror();

    static IntPtr _lua;

    /// <summary>The handle of the Lua library, opened on first use.</summary>
    public static IntPtr Lua
    {
        get
        {
            if (_lua == IntPtr.Zero) _lua = OpenGlobal(LuaLibrary);
            return _lua;
        }
    }

    /// <summary>Opens a shared library so its symbols are visible to libraries opened after it.</summary>
    public static IntPtr OpenGlobal(string file)
    {
        var handle = dlopen(file, RTLD_NOW | RTLD_GLOBAL);
        if (handle == IntPtr.Zero)
        {
            var err = dlerror();
            throw new DllNotFoundException($"cannot open {file}: {(err == IntPtr.Zero ? "unknown error" : Marshal.PtrToStringUTF8(err))}");
        }
        return handle;
    }

    public static IntPtr Symbol(IntPtr library, string name) => NativeLibrary.GetExport(library, name);
}
