using Gearwick.Engine;

/// <summary>
/// The one way managers find each other: a table of managers by name (shared by every facade, names
/// compared ordinally) and a command controller. Main thread only; the table has no lock.
/// </summary>
public class Facade
{
    public const string GameManagerObjectName = "GameManager";

    protected IController? m_controller;
    protected static SceneObject? m_GameManager;
    protected static readonly Dictionary<string, object> m_Managers = new(StringComparer.Ordinal);

    protected Facade() => InitFramework();

    protected virtual void InitFramework()
    {
        m_controller ??= Controller.Instance;
    }

    IController Commands => m_controller ??= Controller.Instance;

    public virtual void RegisterCommand(string commandName, Type commandType) => Commands.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => Commands.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => Commands.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (string name in commandNames) RegisterCommand(name, commandType);
    }

    public void RemoveMultiCommand(params string[] commandNames)
    {
        foreach (string name in commandNames) RemoveCommand(name);
    }

    public void SendMessageCommand(string message, object? body = null) =>
        Commands.ExecuteCommand(new Message(message, body));

    /// <summary>The scene object that carries every manager: found by name, or made when there is none.</summary>
    public SceneObject AppGameManager
    {
        get
        {
            if (!EngineObject.Alive(m_GameManager))
                m_GameManager = SceneObject.Find(GameManagerObjectName) ?? new SceneObject(GameManagerObjectName);
            return m_GameManager!;
        }
    }

    /// <summary>Registers the manager under the name; the first registration of a name wins.</summary>
    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>
    /// The manager already registered under the name (as T), or else a new T attached to
    /// <see cref="AppGameManager"/> and registered; in that case nothing is returned.
    /// </summary>
    public T? AddManager<T>(string typeName) where T : Component
    {
        if (m_Managers.TryGetValue(typeName, out var present) && IsPresent(present))
            return (T)present;
        m_Managers[typeName] = AppGameManager.AddComponent<T>();
        return null;
    }

    /// <summary>The manager under the name as T, or nothing; an entry of another type is a cast error.</summary>
    public T? GetManager<T>(string typeName) where T : class =>
        m_Managers.TryGetValue(typeName, out var manager) ? (T)manager : null;

    /// <summary>Drops the name; a behaviour registered under it is destroyed.</summary>
    public void RemoveManager(string typeName)
    {
        if (!m_Managers.TryGetValue(typeName, out var manager)) return;
        if (manager is Behaviour behaviour) EngineObject.Destroy(behaviour);
        m_Managers.Remove(typeName);
    }

    /// <summary>The registered names in the order they were registered.</summary>
    internal static IReadOnlyList<string> ManagerNames => m_Managers.Keys.ToList();

    /// <summary>Forgets every manager and the manager object (tests start from an empty registry).</summary>
    internal static void ResetRegistry()
    {
        m_Managers.Clear();
        m_GameManager = null;
    }

    static bool IsPresent(object entry) => entry is EngineObject o ? EngineObject.Alive(o) : entry is not null;
}
