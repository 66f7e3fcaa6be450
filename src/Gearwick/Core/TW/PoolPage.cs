using System.Runtime.InteropServices;

namespace TW;

/// <summary>One unmanaged block of size × capacity bytes at the given alignment; <see cref="Dispose"/> frees it.</summary>
public unsafe struct PoolPage : IDisposable
{
    public IntPtr ptr;

    public PoolPage(int size, int capacity, int align)
    {
        ptr = (IntPtr)NativeMemory.AlignedAlloc((nuint)size * (nuint)capacity, (nuint)align);
    }

    public void Dispose()
    {
        if (ptr == IntPtr.Zero) return;
        NativeMemory.AlignedFree((void*)ptr);
        ptr = IntPtr.Zero;
    }
}
