namespace Gearwick.Engine;

/// <summary>
/// The components that take one per-frame moment. Removal leaves a hole that a later compaction
/// closes, so enabling and disabling stay O(1) and a pass in progress is never disturbed.
/// Components added during a pass are first visited by the next pass.
/// </summary>
internal sealed class MomentList
{
    readonly List<Component?> _items = new();
    readonly int _slot;
    int _holes;
    int _passes;

    public MomentList(int slot) => _slot = slot;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (c.MomentSlots[_slot] >= 0) return;
        c.MomentSlots[_slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.MomentSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.MomentSlots[_slot] = -1;
        _holes++;
    }

    public void Run(Action<Component> moment)
    {
        _passes++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                try { moment(c); }
                catch (Exception e) { MomentErrors.Report(e, c); }
            }
        }
        finally
        {
            _passes--;
            if (_passes == 0 && _holes > 0 && _holes * 4 >= _items.Count) Compact();
        }
    }

    public void Clear()
    {
        foreach (var c in _items)
            if (c is not null) c.MomentSlots[_slot] = -1;
        _items.Clear();
        _holes = 0;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.MomentSlots[_slot] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
