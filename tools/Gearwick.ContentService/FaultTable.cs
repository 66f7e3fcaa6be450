namespace Gearwick.ContentService;

/// <summary>
/// The faults in force and the log of requested paths. Request threads consult it concurrently; the
/// admin endpoint changes it. Everything is under one lock.
/// </summary>
public sealed class FaultTable
{
    readonly object _gate = new();
    readonly List<Fault> _faults = new();
    readonly List<string> _requests = new();
    readonly List<string> _ranges = new();
    int _refusals;

    public void Add(Fault fault)
    {
        lock (_gate) _faults.Add(fault);
    }

    /// <summary>Drops every fault, the pending refusals and the request log.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _faults.Clear();
            _requests.Clear();
            _ranges.Clear();
            _refusals = 0;
        }
    }

    /// <summary>The next <paramref name="count"/> connections are closed as soon as they are accepted (-1: all).</summary>
    public void RefuseConnections(int count)
    {
        lock (_gate) _refusals = count;
    }

    /// <summary>True when this new connection is to be closed at once.</summary>
    public bool TakeRefusal()
    {
        lock (_gate)
        {
            if (_refusals == 0) return false;
            if (_refusals > 0) _refusals--;
            return true;
        }
    }

    /// <summary>Logs the request (and its Range header, if any) and returns the first fault that applies to it (using up one of its times).</summary>
    public Fault? Take(string path, string? range = null)
    {
        lock (_gate)
        {
            _requests.Add(path);
            if (!string.IsNullOrEmpty(range)) _ranges.Add(path + " " + range);
            for (int i = 0; i < _faults.Count; i++)
            {
                var f = _faults[i];
                if (!f.Matches(path)) continue;
                if (f.Times > 0)
                {
                    if (f.Times == 1) _faults.RemoveAt(i);
                    else _faults[i] = f with { Times = f.Times - 1 };
                }
                return f;
            }
            return null;
        }
    }

    /// <summary>The paths requested since the last clear, in order (admin requests not included).</summary>
    public string[] Requests()
    {
        lock (_gate) return _requests.ToArray();
    }

    /// <summary>The requests that carried a Range header since the last clear, as "PATH RANGE", in order.</summary>
    public string[] Ranges()
    {
        lock (_gate) return _ranges.ToArray();
    }
}
