/*
 * Direct bindings to the system's OpenGL library, with the constants their callers pass in. Each
 * call acts on the context current on the calling thread, so the window must be open first. GL
 * works on whatever is bound: an object has to be bound to a target before the calls that take
 * that target can set it up. GetInteger wraps the pointer-based query for single values.
 */
using System.Runtime.InteropServices;

namespace Gearwick.Engine.Backends;

/// <summary>
/// The few GL calls rlgl does not offer: clearing colour and depth separately, the scissor box, and the
/// multisampled renderbuffers of multisampled render targets.
/// </summary>
internal static unsafe class Gl
{
    public const uint ScissorTest = 0x0C11;
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw binding; the other two set one each,
    /// as a blit between two framebuffers needs.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ReadFramebufferBinding = 0x8CAA, DrawFramebufferBinding = 0x8CA6, MaxSamples = 0x8D57;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, Rgba16F = 0x881A, DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
    /// <summary>
    /// The runtime looks the library up when one of these methods is first called, not when the
    /// class is loaded.
    /// </summary>
    const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(uint mask);
    [DllImport(Lib, EntryPoint = "glClearColor")] public static extern void ClearColor(float r, float g, float b, float a);
    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    /// <summary>
    /// The box is measured from the lower left corner and has an effect only while ScissorTest is
    /// enabled.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glScissor")] public static extern void Scissor(int x, int y, int width, int height);
    [DllImport(Lib, EntryPoint = "glGetIntegerv")] public static extern void GetIntegerv(uint name, int* value);
    [DllImport(Lib, EntryPoint = "glGenFramebuffers")] public static extern void GenFramebuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glDeleteFramebuffers")] public static extern void DeleteFramebuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glBindFramebuffer")] public static extern void BindFramebuffer(uint target, uint id);
    [DllImport(Lib, EntryPoint = "glCheckFramebufferStatus")] public static extern uint CheckFramebufferStatus(uint target);
    [DllImport(Lib, EntryPoint = "glGenRenderbuffers")] public static extern void GenRenderbuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static extern void DeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glBindRenderbuffer")] public static extern void BindRenderbuffer(uint target, uint id);
    /// <summary>
    /// Gives storage to the renderbuffer bound at the time, so BindRenderbuffer comes first.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glRenderbufferStorageMultisample")] public static extern void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);
    [DllImport(Lib, EntryPoint = "glFramebufferRenderbuffer")] public static extern void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
    /// <summary>
    /// Copies from the read framebuffer to the draw framebuffer. From a multisampled source it
    /// merges the samples, and both rectangles must then have the same size.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glBlitFramebuffer")] public static extern void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    public static int GetInteger(uint name)
    {
        // Stays 0 if GL rejects the name. There is room for one int only, so names that return
        // several values, such as a viewport, must not be asked for here.
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }
}
