using System.Runtime.InteropServices;

namespace Gearwick.Lua.Native;

/// <summary>One entry of a luaL_register list; the list ends with a zeroed entry.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct LuaReg
{
    public byte* name;
    public delegate* unmanaged[Cdecl]<IntPtr, int> func;
}
