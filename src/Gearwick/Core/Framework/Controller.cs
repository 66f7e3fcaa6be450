/// <summary>
/// The command controller: message name to command type, and view to the message names it wants.
/// The maps are guarded by a lock; the commands and views run outside it.
/// </summary>
public class Controller : IController
{
    /// <summary>
    /// Volatile, because Instance reads it without the lock first and must not see a half-built
    /// controller.
    /// </summary>
    protected static volatile IController? m_instance;
    protected static readonly object m_staticSyncRoot = new();

    protected readonly object m_syncRoot;
    protected IDictionary<string, Type> m_commandMap = null!;
    /// <summary>
    /// RegisterViewCommand keeps each list free of repeats, so removing a name once is enough.
    /// </summary>
    protected IDictionary<IView, List<string>> m_viewCmdMap = null!;

    protected Controller()
    {
        m_syncRoot = new object();
        // The lock object is set first. An override runs here before the derived constructor's
        // body.
        InitializeController();
    }

    public static IController Instance
    {
        get
        {
            if (m_instance is null)
            {
                lock (m_staticSyncRoot)
                {
                    // Checked again under the lock: two threads may both have seen null above, and
                    // only the first may create the instance.
                    m_instance ??= new Controller();
                }
            }
            return m_instance;
        }
    }

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Type>(StringComparer.Ordinal);
        m_viewCmdMap = new Dictionary<IView, List<string>>();
    }

    /// <summary>
    /// A registered command takes the message alone; views get it only when no command has that
    /// name. With "StartUp" mapped, a view listing "StartUp" is skipped until RemoveCommand drops
    /// the mapping.
    /// </summary>
    public virtual void ExecuteCommand(IMessage message)
    {
        Type? commandType = null;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (m_commandMap.TryGetValue(message.Name, out var type))
            {
                commandType = type;
            }
            else
            {
                // Matching views are collected first, so a handler can register or remove views
                // without breaking this enumeration.
                views = new List<IView>();
                foreach (var (view, names) in m_viewCmdMap)
                {
                    if (names.Contains(message.Name)) views.Add(view);
                }
            }
        }

        // The type needs a public parameterless constructor, or CreateInstance throws; an instance
        // that is not an ICommand is dropped silently.
        if (commandType is not null && Activator.CreateInstance(commandType) is ICommand command)
            command.Execute(message);

        if (views is null) return;
        // All views share one message object, and an exception from one stops the rest.
        foreach (var view in views) view.OnMessage(message);
    }

    public virtual void RegisterCommand(string messageName, Type commandType)
    {
        // A later registration of the same name replaces the earlier type.
        lock (m_syncRoot) m_commandMap[messageName] = commandType;
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
                m_viewCmdMap[view] = names = new List<string>();
            foreach (string name in commandNames)
            {
                if (!names.Contains(name)) names.Add(name);
            }
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        lock (m_syncRoot) return m_commandMap.ContainsKey(messageName);
    }

    public virtual void RemoveCommand(string messageName)
    {
        lock (m_syncRoot) m_commandMap.Remove(messageName);
    }

    /// <summary>Removes the names from the view's list; the (possibly empty) list stays.</summary>
    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names)) return;
            foreach (string name in commandNames) names.Remove(name);
        }
    }
}
