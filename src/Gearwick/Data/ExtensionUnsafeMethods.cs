using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>Raw access to a list's element storage.</summary>
public static class ExtensionUnsafeMethods
{
    /// <summary>
    /// Pins the list's element storage and returns the address of its first element. Release the pin
    /// with <paramref name="handle"/>.Free(); the list must not grow while the address is in use.
    /// </summary>
    public static unsafe T* ArrayItems<T>(this List<T> list, out GCHandle handle) where T : unmanaged
    {
        T[] items = ListStorage<T>.Items(list);
        handle = GCHandle.Alloc(items, GCHandleType.Pinned);
        return (T*)handle.AddrOfPinnedObject();
    }

    static class ListStorage<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);
    }
}
