using System.Runtime.CompilerServices;

namespace Gearwick.Lua;

/// <summary>
/// Object-to-handle map by reference identity: open addressing with linear probing over one array of
/// entries, so adding or removing an object touches one cache line and calls no comparer. Callers
/// pass each key's identity hash, so a removal never has to read the (long untouched) object itself.
/// </summary>
internal sealed class IdentityHandleMap
{
    struct Entry
    {
        public object? Key;
        // The key's hash, so moving entries never reads another object's header.
        public int Hash;
        public int Value;
    }

    Entry[] _entries = new Entry[64];
    int _mask = 63;

    public int Count { get; private set; }

    public static int HashOf(object key) => RuntimeHelpers.GetHashCode(key);

    /// <summary>The value slot of the object, added (as 0) when missing. Valid until the next add or remove.</summary>
    public ref int GetOrAdd(object key, int hash, out bool existed)
    {
        if ((Count + 1) * 2 > _entries.Length) Grow();
        int i = hash & _mask;
        while (true)
        {
            ref var e = ref _entries[i];
            if (e.Key is null)
            {
                e.Key = key;
                e.Hash = hash;
                e.Value = 0;
                Count++;
                existed = false;
                return ref e.Value;
            }
            if (ReferenceEquals(e.Key, key)) { existed = true; return ref e.Value; }
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Empties the map, keeping its size.</summary>
    public void Clear()
    {
        Array.Clear(_entries);
        Count = 0;
    }

    public bool TryGetValue(object key, out int value)
    {
        int i = Find(key, HashOf(key));
        value = i >= 0 ? _entries[i].Value : 0;
        return i >= 0;
    }

    public bool Remove(object key, int hash)
    {
        int i = Find(key, hash);
        if (i < 0) return false;
        Count--;
        // Shift later entries of the same run back so every probe still reaches its key without tombstones.
        int hole = i;
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            ref var e = ref _entries[j];
            if (e.Key is null) break;
            int home = e.Hash & _mask;
            // Move the entry into the hole when its home does not lie cyclically within (hole, j].
            if (((j - home) & _mask) >= ((j - hole) & _mask))
            {
                _entries[hole] = e;
                hole = j;
            }
        }
        _entries[hole] = default;
        return true;
    }

    int Find(object key, int hash)
    {
        int i = hash & _mask;
        while (true)
        {
            var k = _entries[i].Key;
            if (k is null) return -1;
            if (ReferenceEquals(k, key)) return i;
            i = (i + 1) & _mask;
        }
    }

    void Grow()
    {
        var old = _entries;
        _entries = new Entry[old.Length * 2];
        _mask = _entries.Length - 1;
        foreach (var e in old)
        {
            if (e.Key is null) continue;
            int i = e.Hash & _mask;
            while (_entries[i].Key is not null) i = (i + 1) & _mask;
            _entries[i] = e;
        }
    }
}
