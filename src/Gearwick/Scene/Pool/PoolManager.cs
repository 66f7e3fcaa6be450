/// <summary>
/// A process-wide pool of plain objects, one stack of spares per type. Objects are handed back as
/// they are: the caller resets them. Main thread only.
/// </summary>
public sealed class PoolManager
{
    static PoolManager? s_Instance;

    readonly Dictionary<Type, Stack<object>> m_GenericPool = new();

    public static PoolManager Instance => s_Instance ??= new PoolManager();

    /// <summary>A spare of type <typeparamref name="T"/>, or a new one when there is none.</summary>
    public T Get<T>() where T : class, new()
    {
        if (m_GenericPool.TryGetValue(typeof(T), out var stack) && stack.Count > 0) return (T)stack.Pop();
        return new T();
    }

    /// <summary>Keeps <paramref name="obj"/> as a spare of type <typeparamref name="T"/>.</summary>
    public void Return<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!m_GenericPool.TryGetValue(typeof(T), out var stack))
        {
            stack = new Stack<object>();
            m_GenericPool[typeof(T)] = stack;
        }
        stack.Push(obj);
    }

    /// <summary>How many spares of type <typeparamref name="T"/> are kept.</summary>
    internal int SpareCount<T>() where T : class =>
        m_GenericPool.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;
}
