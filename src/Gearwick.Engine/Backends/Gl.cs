using System.Runtime.InteropServices;

namespace Gearwick.Engine.Backends;

/// <summary>The few GL calls rlgl does not offer (clearing colour and depth separately, the scissor box).</summary>
internal static class Gl
{
    public const uint ScissorTest = 0x0C11;
    const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(uint mask);
    [DllImport(Lib, EntryPoint = "glClearColor")] public static extern void ClearColor(float r, float g, float b, float a);
    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    [DllImport(Lib, EntryPoint = "glScissor")] public static extern void Scissor(int x, int y, int width, int height);
}
