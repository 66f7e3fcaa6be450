namespace TW;

/// <summary>The address range of one pool page: end = start + size × capacity.</summary>
public struct PageRange
{
    public long startAddr;
    public long endAddr;

    public PageRange(long startAddr, long endAddr)
    {
        this.startAddr = startAddr;
        this.endAddr = endAddr;
    }

    public readonly bool Contains(long address) => address >= startAddr && address < endAddr;
}
