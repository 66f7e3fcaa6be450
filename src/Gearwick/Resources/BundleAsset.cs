using Gearwick.Engine;

/// <summary>
/// One cached bundle: its reference count (assets and running scene loads that use it), its lock (loads
/// that hold it) and its remaining life. White bundles live for ever, temporary ones until cleared.
/// </summary>
public class BundleAsset
{
    public static int LEFETIME = 10;

    public Bundle? Bundle;
    public string Name;
    public float Life;
    bool _isWhite;
    bool _isTemporary;
    bool _isZombie;
    bool _lock;
    short _refCount;
    readonly List<string> _refList = new();

    public BundleAsset(string name, Bundle bundle)
    {
        Bundle = bundle;
        Name = name;
        _isWhite = ContainsAny(name, ResManifest.whiteNames);
        _isTemporary = !_isWhite && ContainsAny(name, ResManifest.temporaryStorage);
        Revive();
    }

    static bool ContainsAny(string name, List<string>? fragments)
    {
        if (fragments == null) return false;
        foreach (var f in fragments)
            if (!string.IsNullOrEmpty(f) && name.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Revive() => Life = _isWhite ? float.MaxValue : LEFETIME;

    public bool IsWhite { get => _isWhite; set => _isWhite = value; }
    public bool IsTemporary { get => _isTemporary; set => _isTemporary = value; }

    public bool IsZombie
    {
        get
        {
            if (_lock)
            {
                Revive();
                return false;
            }
            return _isZombie;
        }
    }

    public void LifeCut(float deltaTime)
    {
        if (_isWhite || _isTemporary || _refCount > 0) return;
        Life -= deltaTime;
        if (Life < 0) _isZombie = true;
    }

    public bool HasUnRef() => !_isWhite && !_isTemporary && _refCount <= 0;

    public void Lock() => _lock = true;
    public void ReleaseLock() => _lock = false;
    public bool IsLock => _lock;

    /// <summary>One more user; a bundle that was dying is alive again. Saturates instead of wrapping.</summary>
    public short AddRef(string? depBundlePath)
    {
        if (_isWhite || _isTemporary) return short.MaxValue;
        if (_refCount < short.MaxValue) _refCount++;
        _isZombie = false;
        Revive();
        return _refCount;
    }

    public short CutRef(string? depBundlePath)
    {
        if (_isWhite || _isTemporary) return short.MaxValue;
        if (_refCount > short.MinValue) _refCount--;
        return _refCount;
    }

    public short RefCount { get => _refCount; set => _refCount = value; }

    public void Destory(bool unloadAllLoadedObjects = false)
    {
        Bundle?.Unload(unloadAllLoadedObjects);
        Bundle = null;
    }
}
