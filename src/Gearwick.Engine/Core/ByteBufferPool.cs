using System.Runtime.CompilerServices;

namespace Gearwick.Engine;

/// <summary>
/// Large byte arrays of exact sizes, reused: video frames and pixel reads come from here, so a running
/// game does not hand the collector a new large array every frame (large arrays are collected only by
/// full collections). At most <see cref="MaxFree"/> arrays wait, the oldest given up first. Only arrays
/// the pool handed out are taken back. Safe from any thread.
/// </summary>
public sealed class ByteBufferPool
{
    public const int MaxFree = 8;

    readonly LinkedList<byte[]> _free = new();
    readonly ConditionalWeakTable<byte[], object> _ours = new();
    readonly object _lock = new();

    public static ByteBufferPool Shared { get; } = new();

    /// <summary>How many arrays wait to be handed out again.</summary>
    public int FreeCount
    {
        get { lock (_lock) return _free.Count; }
    }

    /// <summary>An array of exactly <paramref name="length"/> bytes, all zero when <paramref name="clear"/>.</summary>
    public byte[] Rent(int length, bool clear = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        lock (_lock)
        {
            for (var node = _free.Last; node is not null; node = node.Previous)
            {
                if (node.Value.Length != length) continue;
                _free.Remove(node);
                if (clear) Array.Clear(node.Value);
                return node.Value;
            }
        }
        var fresh = new byte[length];
        _ours.AddOrUpdate(fresh, this);
        return fresh;
    }

    /// <summary>Takes an array back for reuse; the caller must not touch it afterwards. Other arrays are ignored.</summary>
    public void Return(byte[]? buffer)
    {
        if (buffer is null || !_ours.TryGetValue(buffer, out _)) return;
        lock (_lock)
        {
            if (_free.Contains(buffer)) return;
            _free.AddLast(buffer);
            if (_free.Count > MaxFree) _free.RemoveFirst();
        }
    }
}
