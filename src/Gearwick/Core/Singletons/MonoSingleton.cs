using Gearwick.Engine;

/// <summary>
/// A component with one shared instance per concrete type: the first one created, else one found in
/// the loaded scenes, else a new one on its own scene object. Subclasses that override
/// <see cref="OnCreated"/> or <see cref="OnQuitting"/> call the base.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    protected static T? m_Instance;

    public static T Instance
    {
        get
        {
            if (Alive(m_Instance)) return m_Instance!;
            var found = SceneObject.FindComponent<T>();
            if (found is not null)
            {
                m_Instance = found;
                return found;
            }
            var created = new SceneObject("Singleton of " + typeof(T).FullName).AddComponent<T>();
            m_Instance = created;
            created.Init();
            return created;
        }
    }

    /// <summary>Runs once after <see cref="Instance"/> had to create the component.</summary>
    public virtual void Init()
    {
    }

    protected override void OnCreated()
    {
        if (!Alive(m_Instance)) m_Instance = (T)this;
    }

    protected override void OnQuitting() => m_Instance = null;
}
