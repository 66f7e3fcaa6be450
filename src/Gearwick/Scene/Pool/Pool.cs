using System.Numerics;
using Gearwick.Engine;

namespace GameApp.Pool;

/// <summary>
/// The named scene-object pools: one <see cref="ObjectPool"/> per name under the hidden, persistent
/// object "_Pool", each keeping spare copies of one template as children of its own object. Lua and
/// the emitter reach it through the static operations. Main thread only.
/// </summary>
public sealed class Pool : Behaviour
{
    public const string RootName = "_Pool";
    public const string HostName = "Host";
    static readonly Vector3 FarAway = new(-89757, -89757, -89757);

    static Pool? _instance;

    /// <summary>Inactive child where templates that live in a scene are parked.</summary>
    public Transform? host;
    Transform? _root;
    readonly Dictionary<string, ObjectPool> _poolDict = new();

    /// <summary>
    /// The shared instance, made with its "_Pool" object on first use. An object "_Pool" placed by
    /// hand is adopted: its pool component (added when missing) becomes the instance.
    /// </summary>
    public static Pool Instance
    {
        get
        {
            if (Alive(_instance)) return _instance!;
            var existing = SceneObject.Find("/" + RootName);
            if (existing is not null) return Adopt(existing);
            var root = new SceneObject(RootName) { SurvivesSceneLoad = true };
            root.Transform.Position = FarAway;
            return Adopt(root);
        }
    }

    static Pool Adopt(SceneObject root)
    {
        var hostTransform = root.Transform.Find(HostName);
        if (hostTransform is null)
        {
            var hostObject = new SceneObject(HostName);
            hostObject.SetActive(false);
            hostObject.Transform.SetParent(root.Transform, false);
            hostObject.Transform.LocalPosition = Vector3.Zero;
            hostTransform = hostObject.Transform;
        }
        var pool = root.GetOrAddComponent<Pool>();
        _instance = pool;
        pool.host = hostTransform;
        pool.Init();
        return pool;
    }

    public void Init() => _root = Transform;

    /// <summary>The pool of that name; an existing one is returned unchanged.</summary>
    public static ObjectPool Create(string poolName, SceneObject template, int count = 0, bool activePool = false)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        ArgumentNullException.ThrowIfNull(template);
        var pool = Instance;
        if (pool._poolDict.TryGetValue(poolName, out var existing) && existing.IsUsable) return existing;
        var holder = new SceneObject(poolName);
        holder.Transform.SetParent(pool._root, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.SetActive(activePool);
        // A template taken from a scene is parked out of sight; a loaded asset stays where it is.
        if (template.Scene.RootCount > 0 && pool.host is not null) template.Transform.SetParent(pool.host, true);
        var objectPool = new ObjectPool(template, holder.Transform, poolName);
        objectPool.Instantiate(count);
        pool._poolDict[poolName] = objectPool;
        return objectPool;
    }

    /// <summary>A spare copy (or a new one), or null when there is no pool of that name.</summary>
    public static SceneObject? Fetch(string poolName) =>
        Instance._poolDict.TryGetValue(poolName, out var pool) ? pool.Fetch() : null;

    public static bool HasPool(string poolName) => Instance._poolDict.ContainsKey(poolName);

    public static void Recycle(string poolName, SceneObject go)
    {
        if (Instance._poolDict.TryGetValue(poolName, out var pool)) pool.Recycle(go);
    }

    /// <summary>Destroys the pool of that name with its spare copies.</summary>
    public static void Destroy(string poolName)
    {
        if (Instance._poolDict.TryGetValue(poolName, out var pool)) pool.Destroy();
    }

    /// <summary>Forgets the name; nothing is destroyed.</summary>
    public static void Remove(string poolName) => Instance._poolDict.Remove(poolName);

    internal void Forget(string poolName, ObjectPool pool)
    {
        if (_poolDict.TryGetValue(poolName, out var known) && known == pool) _poolDict.Remove(poolName);
    }

    protected override void OnDestroying()
    {
        if (_instance == this) _instance = null;
    }
}
