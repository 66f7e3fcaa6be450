using System.Runtime.CompilerServices;

namespace Gearwick.Lua;

/// <summary>
/// Object-to-handle map by reference identity: open addressing with linear probing in parallel arrays,
/// so adding and removing an object is one short probe without a comparer call. Callers pass each
/// key's identity hash, so a removal never has to read the (long untouched) object itself.
/// </summary>
internal sealed class IdentityHandleMap
{
    object?[] _keys = new object?[64];
    int[] _values = new int[64];
    // Each key's hash, so moving entries never reads another object's header.
    int[] _hashes = new int[64];
    int _mask = 63;

    public int Count { get; private set; }

    public static int HashOf(object key) => RuntimeHelpers.GetHashCode(key);

    /// <summary>The value slot of the object, added (as 0) when missing. Valid until the next add or remove.</summary>
    public ref int GetOrAdd(object key, int hash, out bool existed)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        int i = hash & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k is null)
            {
                _keys[i] = key;
                _hashes[i] = hash;
                _values[i] = 0;
                Count++;
                existed = false;
                return ref _values[i];
            }
            if (ReferenceEquals(k, key)) { existed = true; return ref _values[i]; }
            i = (i + 1) & _mask;
        }
    }

    /// <summary>Empties the map, keeping its size.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Count = 0;
    }

    public bool TryGetValue(object key, out int value)
    {
        int i = Find(key, HashOf(key));
        value = i >= 0 ? _values[i] : 0;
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
            var k = _keys[j];
            if (k is null) break;
            int home = _hashes[j] & _mask;
            // Move k into the hole when its home does not lie cyclically within (hole, j].
            if (((j - home) & _mask) >= ((j - hole) & _mask))
            {
                _keys[hole] = k;
                _values[hole] = _values[j];
                _hashes[hole] = _hashes[j];
                hole = j;
            }
        }
        _keys[hole] = null;
        _values[hole] = 0;
        return true;
    }

    int Find(object key, int hash)
    {
        int i = hash & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k is null) return -1;
            if (ReferenceEquals(k, key)) return i;
            i = (i + 1) & _mask;
        }
    }

    void Grow()
    {
        var keys = _keys;
        var values = _values;
        var hashes = _hashes;
        _keys = new object?[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _hashes = new int[keys.Length * 2];
        _mask = _keys.Length - 1;
        for (int n = 0; n < keys.Length; n++)
        {
            var k = keys[n];
            if (k is null) continue;
            int i = hashes[n] & _mask;
            while (_keys[i] is not null) i = (i + 1) & _mask;
            _keys[i] = k;
            _values[i] = values[n];
            _hashes[i] = hashes[n];
        }
    }
}
