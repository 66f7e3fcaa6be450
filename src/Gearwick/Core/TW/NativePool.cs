/*
 * Hands out raw pointers to T and takes them back, adding a whole page when no element is free.
 * The three lists run in parallel: index i in each stands for the same page, its address range and
 * its free elements. Get pops from the first stack that has an element, and Release finds the page
 * by address and pushes the pointer back.
 */
namespace TW;

/// <summary>
/// A pool of unmanaged elements of one type kept in pages of <see cref="capacity"/> elements. Free
/// elements are stacked per page; <see cref="UnloadUnused"/> frees the pages whose elements are all free.
/// </summary>
public unsafe class NativePool<T> : IPoolInterface where T : unmanaged
{
    public const int MAX = 64;

    readonly List<PoolPage> m_Pool = new();
    readonly List<PageRange> rangeList = new();
    readonly List<Stack<IntPtr>> stackList = new();
    readonly int size;
    readonly int align;
    readonly int capacity;

    public string Name { get; }

    public NativePool(string name, int capacity = MAX, int align = 16)
    {
        Name = name;
        size = sizeof(T);
        this.align = align;
        this.capacity = capacity;
    }

    public int PageCount => m_Pool.Count;

    public T* Get()
    {
        // Nothing here clears the memory, so a reused element still holds its earlier bytes.
        var stack = GetStack();
        return (T*)stack.Pop();
    }

    public void Release(T* item)
    {
        long address = (long)item;
        for (int i = 0; i < rangeList.Count; i++)
        {
            if (!rangeList[i].Contains(address)) continue;
            stackList[i].Push((IntPtr)item);
            return;
        }
        throw new ArgumentException("the element does not belong to pool " + Name, nameof(item));
    }

    Stack<IntPtr> GetStack()
    {
        foreach (var stack in stackList)
            if (stack.Count > 0) return stack;
        return GenPage();
    }

    Stack<IntPtr> GenPage()
    {
        var page = new PoolPage(size, capacity, align);
        long start = (long)page.ptr;
        var stack = new Stack<IntPtr>(capacity);
        // Pushed last to first so that pops go upwards: with a size of 12, the first gives start,
        // the next start + 12.
        for (int i = capacity - 1; i >= 0; i--) stack.Push((IntPtr)(start + (long)i * size));
        m_Pool.Add(page);
        rangeList.Add(new PageRange(start, start + (long)size * capacity));
        stackList.Add(stack);
        return stack;
    }

    public void UnloadUnused()
    {
        // Backwards, because RemoveAt shifts the later pages down.
        for (int i = m_Pool.Count - 1; i >= 0; i--)
        {
            if (stackList[i].Count != capacity) continue;
            // The indexer returns a copy of the struct, so the stored ptr stays set until RemoveAt
            // drops it.
            m_Pool[i].Dispose();
            m_Pool.RemoveAt(i);
            rangeList.RemoveAt(i);
            stackList.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var page in m_Pool) page.Dispose();
        m_Pool.Clear();
        rangeList.Clear();
        stackList.Clear();
    }
}
