namespace TW;

/// <summary>A native memory pool the pool manager asks, now and then, to give back pages it no longer uses.</summary>
public interface IPoolInterface : IDisposable
{
    void UnloadUnused();
}
