namespace Gearwick.Engine;

/// <summary>
/// The components that take one per-frame moment. Removal leaves a hole that a later compaction
/// closes, so enabling and disabling stay O(1) and a pass in progress is never disturbed.
/// Components added during a pass are first visited by the next pass. A component may belong to a
/// <see cref="MomentGroup"/> for this moment: a stretch of such neighbours is run by one call to the group.
/// </summary>
internal sealed class MomentList
{
    readonly List<Component?> _items = new();
    readonly List<MomentGroup?> _groups = new();
    readonly int _slot;
    readonly Func<Component, MomentGroup?>? _groupOf;
    int _holes;
    int _passes;
    // Where the group stretch that starts at each index ends, worked out once for the list as it stands
    // (_stretchesOf == _version); any add or removal makes the next pass work them out again.
    int[] _stretchEnds = [];
    int _version, _stretchesOf = -1;

    public MomentList(int slot, Func<Component, MomentGroup?>? groupOf = null)
    {
        _slot = slot;
        _groupOf = groupOf;
    }

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (c.MomentSlots[_slot] >= 0) return;
        c.MomentSlots[_slot] = _items.Count;
        _items.Add(c);
        _version++;
        var group = _groupOf?.Invoke(c);
        _groups.Add(group);
        group?.Joined(c);
    }

    public void Remove(Component c)
    {
        int i = c.MomentSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.MomentSlots[_slot] = -1;
        _holes++;
        _version++;
        var group = _groups[i];
        _groups[i] = null;
        group?.Left(c);
    }

    public void Run(Action<Component> moment)
    {
        _passes++;
        try
        {
            int n = _items.Count;
            if (_groupOf is not null && _stretchesOf != _version) FindStretches(n);
            int stretchesOf = _stretchesOf;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                var group = _groups[i];
                if (group is null)
                {
                    try { moment(c); }
                    catch (Exception e) { MomentErrors.Report(e, c); }
                    continue;
                }
                int last = stretchesOf == _version ? _stretchEnds[i] : StretchEnd(group, i, n);
                try { group.Run(c, _items[last]!); }
                catch (Exception e) { MomentErrors.Report(e, c); }
                i = last;
            }
        }
        finally
        {
            _passes--;
            if (_passes == 0 && _holes > 0 && _holes * 4 >= _items.Count) Compact();
        }
    }

    // The last member of the group's stretch that starts at i: members of that group and holes only.
    int StretchEnd(MomentGroup group, int i, int n)
    {
        int last = i;
        for (int j = i + 1; j < n; j++)
        {
            if (_items[j] is null) continue;
            if (_groups[j] != group) break;
            last = j;
        }
        return last;
    }

    // From the end backwards: a member's stretch ends where that of the next member (holes skipped) ends
    // when both are of the same group, else at the member itself.
    void FindStretches(int n)
    {
        if (_stretchEnds.Length < n) _stretchEnds = new int[Math.Max(n, _stretchEnds.Length * 2)];
        int next = -1;
        for (int i = n - 1; i >= 0; i--)
        {
            if (_items[i] is null) continue;
            var group = _groups[i];
            _stretchEnds[i] = group is not null && next >= 0 && _groups[next] == group ? _stretchEnds[next] : i;
            next = i;
        }
        _stretchesOf = _version;
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            c.MomentSlots[_slot] = -1;
            _groups[i]?.Left(c);
        }
        _items.Clear();
        _groups.Clear();
        _holes = 0;
        _version++;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.MomentSlots[_slot] = w;
            _groups[w] = _groups[r];
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _groups.RemoveRange(w, _groups.Count - w);
        _holes = 0;
        _version++;
    }
}
