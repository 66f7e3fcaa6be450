namespace TW;

/// <summary>One shared plain object per type, made with its no-argument constructor on first use.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? instance;

    public static T Instance => instance ??= new T();
}
