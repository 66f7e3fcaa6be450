using Gearwick.Engine;

/// <summary>
/// Ties the framework library to the app's life: one persistent component that drives the native pool
/// manager after every frame and shuts the logger and the library down when it is destroyed (at exit).
/// A second one logs an error and does nothing.
/// </summary>
public sealed class LifeCycleHandle : Behaviour
{
    public const string ObjectName = "LifeCycleHandle";

    static LifeCycleHandle? instance;

    /// <summary>Whether this component does the per-frame and shutdown work (false for a duplicate).</summary>
    public bool isDestoryProxy { get; private set; } = true;

    public static LifeCycleHandle Instance
    {
        get
        {
            if (Alive(instance)) return instance!;
            var found = SceneObject.FindComponents<LifeCycleHandle>().Where(c => c.isDestoryProxy).ToArray();
            if (found.Length > 0)
            {
                instance = found[0];
                return instance;
            }
            var host = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
            instance = host.AddComponent<LifeCycleHandle>();
            host.SurvivesSceneLoad = true;
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (Alive(instance) && !ReferenceEquals(instance, this))
        {
            GameLog.Error(ObjectName, "不可以重复创建LifeCycleHandle");
            isDestoryProxy = false;
            return;
        }
        instance = this;
    }

    protected override void OnAfterFrame()
    {
        if (isDestoryProxy) TW.NativePoolManager.Instance.Update();
    }

    protected override void OnDestroying()
    {
        if (!isDestoryProxy) return;
        if (ReferenceEquals(instance, this)) instance = null;
        TW.NativeFramework.Destroy();
    }
}
