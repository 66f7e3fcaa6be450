namespace GameApp.Pool;

/// <summary>An object that wants to hear when a pool takes it back.</summary>
public interface IPoolItem
{
    void OnRecycle();
}
