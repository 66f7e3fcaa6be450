using System.Runtime.InteropServices;

namespace TW;

/// <summary>
/// Maps int keys to objects: up to <c>max</c> held strongly in slots whose recency is kept in 8 x 8 bit
/// matrices (one 64-bit word per block of eight slots), and every cached object also weakly, so an
/// object pushed out of its slot is found again while the collector has not taken it.
/// Main thread only.
/// </summary>
public sealed class LRUCache<T> where T : class
{
    public const int MatrixMax = 8;

    /// <summary>The slot index is an int16, so slots 0..32767 are all there can be.</summary>
    const int MaxCapacity = short.MaxValue + 1;

    /// <summary>Entry i: all bits of byte (7 - i) set, i.e. row i of a matrix.</summary>
    public static readonly ulong[] maskRow = BuildRowMasks();

    /// <summary>Entry i: bit (7 - i) of every byte clear, i.e. everything but column i.</summary>
    public static readonly ulong[] maskColumn = BuildColumnMasks();

    ulong[]? lruArray;
    TData<T>[]? valueArray;
    Dictionary<int, LRUData>? cache;
    readonly int max;
    ushort AutoIndex;

    public LRUCache(int max)
    {
        if (max % MatrixMax != 0)
            throw new ArgumentException("LRU的缓存必须为8的倍数!", nameof(max));
        if (max <= 0 || max > MaxCapacity)
            throw new ArgumentOutOfRangeException(nameof(max), max, $"LRU capacity must be between {MatrixMax} and {MaxCapacity}.");
        this.max = max;
        lruArray = new ulong[max / MatrixMax];
        valueArray = new TData<T>[max];
        cache = new Dictionary<int, LRUData>(3 * max);
    }

    static ulong[] BuildRowMasks()
    {
        var masks = new ulong[MatrixMax];
        for (int i = 0; i < MatrixMax; i++) masks[i] = 0xFFUL << (8 * (7 - i));
        return masks;
    }

    static ulong[] BuildColumnMasks()
    {
        var masks = new ulong[MatrixMax];
        for (int i = 0; i < MatrixMax; i++) masks[i] = ~(0x0101010101010101UL << (7 - i));
        return masks;
    }

    /// <summary>The recency word of block <paramref name="block"/> (for inspection).</summary>
    internal ulong BlockWord(int block) => Arrays.lru[block];

    (ulong[] lru, TData<T>[] values, Dictionary<int, LRUData> cache) Arrays =>
        (lruArray ?? throw new ObjectDisposedException(nameof(LRUCache<T>)), valueArray!, cache!);

    public void Push(int key, T value)
    {
        var (_, values, map) = Arrays;
        if (map.TryGetValue(key, out var present) && CacheHit(key, present) is not null)
            return;

        short slot = GenerateLRUIndex();
        Evict(slot);
        values[slot].key = key;
        values[slot].value = value;
        map[key] = new LRUData { index = slot, handle = GCHandle.Alloc(value, GCHandleType.Weak) };
    }

    public T? Pop(int key)
    {
        var (_, _, map) = Arrays;
        return map.TryGetValue(key, out var entry) ? CacheHit(key, entry) : null;
    }

    public T? CacheHit(int key, LRUData entry)
    {
        var (lru, values, map) = Arrays;
        object? target = entry.handle.IsAllocated ? entry.handle.Target : null;
        if (target is null)
        {
            if (entry.handle.IsAllocated) entry.handle.Free();
            map.Remove(key);
            return null;
        }

        var value = (T)target;
        if (entry.index == -1)
        {
            short slot = GenerateLRUIndex();
            Evict(slot);
            values[slot].key = key;
            values[slot].value = value;
            entry.index = slot;
        }
        else
        {
            Touch(lru, entry.index);
        }
        return value;
    }

    public short GenerateLRUIndex()
    {
        var (lru, _, _) = Arrays;
        int block = AutoIndex;
        ulong word = lru[block];
        int row = MatrixMax - 1;
        for (int r = 0; r < MatrixMax - 1; r++)
        {
            if ((word & maskRow[r]) == 0) { row = r; break; }
        }
        int slot = row + MatrixMax * block;
        Touch(lru, slot);
        AutoIndex = (ushort)((AutoIndex + 1) % (max / MatrixMax));
        return (short)slot;
    }

    /// <summary>Drops the keys whose objects the collector has taken.</summary>
    public void Ticker()
    {
        var (_, _, map) = Arrays;
        var dead = IntList.Shared;
        foreach (var (key, entry) in map)
        {
            if (!entry.handle.IsAllocated || entry.handle.Target is null)
                dead.Add(key);
        }
        foreach (int key in dead)
        {
            var entry = map[key];
            if (entry.handle.IsAllocated) entry.handle.Free();
            map.Remove(key);
        }
        dead.Clear();
    }

    public void Dispose()
    {
        if (cache is not null)
        {
            foreach (var entry in cache.Values)
                if (entry.handle.IsAllocated) entry.handle.Free();
            cache.Clear();
        }
        cache = null;
        lruArray = null;
        valueArray = null;
    }

    static void Touch(ulong[] lru, int slot)
    {
        int block = slot / MatrixMax, row = slot % MatrixMax;
        lru[block] = (lru[block] | maskRow[row]) & maskColumn[row];
    }

    /// <summary>The key held in the slot loses its strong slot; its object stays reachable weakly.</summary>
    void Evict(short slot)
    {
        var (_, values, map) = Arrays;
        if (values[slot].value is null) return;
        if (map.TryGetValue(values[slot].key, out var previous) && previous.index == slot)
            previous.index = -1;
        values[slot] = default;
    }
}
