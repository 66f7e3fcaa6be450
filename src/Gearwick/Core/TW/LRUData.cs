using System.Runtime.InteropServices;

namespace TW;

/// <summary>A cached key's entry: its strong slot (-1 when it has none) and a weak handle to its object.</summary>
public sealed class LRUData
{
    public short index;
    public GCHandle handle;
}
