using Gearwick.Engine;

/// <summary>The locked queue through which pooled records come back, possibly from other threads.</summary>
public sealed class MyThreadSafeQueue : IDisposable
{
    readonly Mutex m_oMutex = new();
    readonly List<object> m_oQueue = new();

    public void Enqueue(object item)
    {
        try
        {
            m_oMutex.WaitOne();
            try { m_oQueue.Add(item); }
            finally { m_oMutex.ReleaseMutex(); }
        }
        catch (Exception)
        {
            // A failed return only means the record is not reused.
        }
    }

    public object? Dequeue()
    {
        if (m_oQueue.Count == 0) return null;
        try
        {
            m_oMutex.WaitOne();
            try
            {
                if (m_oQueue.Count == 0) return null;
                var first = m_oQueue[0];
                m_oQueue.RemoveAt(0);
                return first;
            }
            finally { m_oMutex.ReleaseMutex(); }
        }
        catch (Exception e)
        {
            EngineLog.LogError("MyThreadSafeQueue.Dequeue exception: " + e.Message);
            return null;
        }
    }

    /// <summary>Moves every queued item into <paramref name="output"/>; copying and emptying happen under one lock, so no item is handed out twice.</summary>
    public void DequeueAll(List<object>? output)
    {
        if (output == null) return;
        output.Clear();
        if (m_oQueue.Count == 0) return;
        try
        {
            m_oMutex.WaitOne();
            try
            {
                output.AddRange(m_oQueue);
                m_oQueue.Clear();
            }
            finally { m_oMutex.ReleaseMutex(); }
        }
        catch (Exception e)
        {
            output.Clear();
            EngineLog.LogError("MyThreadSafeQueue.Dequeue exception: " + e.Message);
        }
    }

    public int GetCount() => m_oQueue.Count;

    public void Dispose() => m_oMutex.Dispose();
}
