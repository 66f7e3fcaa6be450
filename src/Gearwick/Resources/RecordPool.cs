/// <summary>A record that lives in a <see cref="RecordPool{T}"/>.</summary>
public interface IPooledRecord
{
    /// <summary>False once the pool dropped the record (it is then never returned).</summary>
    bool CanSurvive { get; set; }

    /// <summary>True while the record waits in the pool; a second return of it is ignored.</summary>
    bool InPool { get; set; }
}

/// <summary>
/// The pool scheme of the per-load records: a free list filled with N records on the first take, a
/// locked queue of returned records that refills the free list only when it runs dry, and a trim back to
/// N when more than 2N records piled up. The free list is touched by the main thread only.
/// </summary>
public sealed class RecordPool<T> where T : class, IPooledRecord
{
    readonly Func<T> m_Create;

    public readonly int s_iInitFreeItem;
    public readonly List<object> s_oTempList = new();
    public List<T>? s_oFreeObjectList;
    public readonly MyThreadSafeQueue s_oMyThreadSafeQueue = new();

    /// <summary>Records made beyond the initial fill because the pool was empty (for tests and reports).</summary>
    public int CreatedBeyondInitial { get; private set; }

    public RecordPool(int initialSize, Func<T> create)
    {
        s_iInitFreeItem = initialSize;
        m_Create = create;
    }

    public int FreeCount => s_oFreeObjectList?.Count ?? 0;

    public T Take()
    {
        if (s_oFreeObjectList == null)
        {
            s_oFreeObjectList = new List<T>(s_iInitFreeItem);
            for (int i = 0; i < s_iInitFreeItem; i++)
            {
                var record = m_Create();
                record.InPool = true;
                s_oFreeObjectList.Add(record);
            }
        }
        if (s_oFreeObjectList.Count == 0)
        {
            s_oMyThreadSafeQueue.DequeueAll(s_oTempList);
            foreach (var o in s_oTempList) s_oFreeObjectList.Add((T)o);
            s_oTempList.Clear();
        }
        if (s_oFreeObjectList.Count > 0)
        {
            var first = s_oFreeObjectList[0];
            s_oFreeObjectList.RemoveAt(0);
            first.InPool = false;
            if (s_oFreeObjectList.Count > 2 * s_iInitFreeItem)
            {
                for (int i = s_iInitFreeItem; i < s_oFreeObjectList.Count; i++) s_oFreeObjectList[i].CanSurvive = false;
                s_oFreeObjectList.RemoveRange(s_iInitFreeItem, s_oFreeObjectList.Count - s_iInitFreeItem);
            }
            return first;
        }
        CreatedBeyondInitial++;
        return m_Create();
    }

    /// <summary>Puts a record (already reset) into the returned queue, unless the pool dropped it.</summary>
    public void Return(T record)
    {
        if (!record.CanSurvive || record.InPool) return;
        record.InPool = true;
        s_oMyThreadSafeQueue.Enqueue(record);
    }

    /// <summary>Forgets every record (tests).</summary>
    internal void Clear()
    {
        s_oFreeObjectList = null;
        s_oMyThreadSafeQueue.DequeueAll(s_oTempList);
        s_oTempList.Clear();
        CreatedBeyondInitial = 0;
    }
}
