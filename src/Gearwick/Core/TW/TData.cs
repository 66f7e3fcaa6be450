namespace TW;

/// <summary>A strong slot of an <see cref="LRUCache{T}"/>: the key and the object it holds.</summary>
public struct TData<T> where T : class
{
    public int key;
    public T? value;
}
