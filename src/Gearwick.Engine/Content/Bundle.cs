using Microsoft.Win32.SafeHandles;

namespace Gearwick.Engine;

/// <summary>
/// An open content bundle file (see <see cref="BundleFile"/> for the layout). Assets are read from the
/// file when first loaded and kept, so loading one twice gives the same object. The bundle's scenes are
/// known to the scene manager while it is open.
/// </summary>
public sealed class Bundle : EngineObject
{
    internal sealed record OpenedFile(string Path, SafeFileHandle Handle, List<BundleEntry> Entries);

    readonly object _gate = new();
    readonly SafeFileHandle _file;
    readonly Dictionary<string, BundleEntry> _entries;
    readonly Dictionary<string, BundleEntry> _byPath;
    readonly string[] _names;
    readonly Dictionary<string, DecodedAsset?> _decoded = new(StringComparer.Ordinal);
    readonly HashSet<string> _decoding = new(StringComparer.Ordinal);
    readonly List<(string Name, Func<string?> Source)> _scenes = new();

    static readonly List<Bundle> OpenBundles = new();

    Bundle(OpenedFile file) : base(System.IO.Path.GetFileName(file.Path))
    {
        FilePath = file.Path;
        _file = file.Handle;
        _entries = file.Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        _names = file.Entries.Select(e => e.Name).ToArray();
        _byPath = new Dictionary<string, BundleEntry>(StringComparer.Ordinal);
        foreach (var e in file.Entries)
            if (AssetPathOf(e) is { } assetPath) _byPath.TryAdd(assetPath, e);
        Assets = new BundleAssets(this);
        lock (OpenBundles) OpenBundles.Add(this);
        RegisterScenes();
    }

    public string FilePath { get; }

    /// <summary>Resolves names in this bundle's prefabs and scenes: this bundle first, then the other open ones.</summary>
    public IAssetResolver Assets { get; }

    /// <summary>Every bundle that is open now.</summary>
    public static Bundle[] GetAllLoadedBundles()
    {
        lock (OpenBundles) return OpenBundles.ToArray();
    }

    /// <summary>Opens a bundle file; null (and an error line) when it is missing or not a valid bundle.</summary>
    public static Bundle? Open(string path) =>
        ReadIndex(path) is { } file ? FromOpenedFile(file) : null;

    /// <summary>Opens a bundle file on a worker thread.</summary>
    public static BundleOpenOperation OpenAsync(string path) => new(path);

    /// <summary>The lower-case names of every asset, in stored order.</summary>
    public string[] GetAllAssetNames() => (string[])_names.Clone();

    /// <summary>The names under which this bundle's scenes are registered.</summary>
    public IReadOnlyList<string> SceneNames => _scenes.Select(s => s.Name).ToArray();

    public bool Contains(string name) => Find(name) != null;

    /// <summary>The game's asset paths of the entries that have one, lower case, in stored order.</summary>
    public string[] GetAllAssetPaths() => _names.Select(n => AssetPathOf(_entries[n])).OfType<string>().ToArray();

    /// <summary>The type tag of an asset, or null.</summary>
    public string? GetTypeTag(string name) => Find(name)?.TypeTag;

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name when it is of <paramref name="type"/>, else its first sub-asset of that type,
    /// else null.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        var entry = FindLive(name);
        return entry == null ? null : Pick(Decode(entry, null), type);
    }

    /// <summary>The asset and its sub-assets, those of <paramref name="type"/> only.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type)
    {
        var entry = FindLive(name);
        return entry == null ? Array.Empty<EngineObject>() : PickAll(Decode(entry, null), type);
    }

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject =>
        LoadAssetWithSubAssets(name, typeof(T)).Cast<T>().ToArray();

    public AssetLoadOperation LoadAssetAsync(string name, Type type) => LoadAsync(name, type, withSubAssets: false);

    public AssetLoadOperation LoadAssetWithSubAssetsAsync(string name, Type type) => LoadAsync(name, type, withSubAssets: true);

    /// <summary>
    /// Closes the file. With <paramref name="destroyLoadedAssets"/> every asset loaded from it is destroyed;
    /// otherwise loaded assets (and scenes built from it) live on.
    /// </summary>
    public void Unload(bool destroyLoadedAssets)
    {
        List<EngineObject> loaded;
        lock (_gate)
        {
            if (!IsAlive) return;
            MarkDestroyed();
            _file.Dispose();
            loaded = _decoded.Values.Where(d => d != null).SelectMany(d => d!.All).ToList();
            _decoded.Clear();
        }
        lock (OpenBundles) OpenBundles.Remove(this);
        UnregisterScenes();
        if (destroyLoadedAssets)
            foreach (var o in loaded) DestroyImmediate(o);
    }

    AssetLoadOperation LoadAsync(string name, Type type, bool withSubAssets)
    {
        var entry = FindLive(name);
        if (entry == null) return new AssetLoadOperation(null, _ => Array.Empty<EngineObject>(), withSubAssets);

        bool cached;
        lock (_gate) cached = _decoded.ContainsKey(entry.Name);
        Func<object?>? read = cached ? null : () => ReadPayload(entry);
        return new AssetLoadOperation(read, bytes =>
        {
            if (!IsAlive) return Array.Empty<EngineObject>();
            var decoded = Decode(entry, bytes as byte[]);
            if (withSubAssets) return PickAll(decoded, type);
            return Pick(decoded, type) is { } one ? new[] { one } : Array.Empty<EngineObject>();
        }, withSubAssets);
    }

    DecodedAsset? Decode(BundleEntry entry, byte[]? bytes)
    {
        lock (AssetDecoders.DecodeLock)
        {
            lock (_gate) if (_decoded.TryGetValue(entry.Name, out var done)) return done;
            // An asset that points back at itself through others gets null instead of looping.
            if (!_decoding.Add(entry.Name)) return null;
            DecodedAsset? decoded = null;
            try
            {
                bytes ??= ReadPayload(entry);
                if (bytes != null)
                    decoded = AssetDecoders.Decode(new AssetSource(entry.Name, entry.TypeTag, bytes, entry.MetadataJson, Assets));
            }
            finally
            {
                _decoding.Remove(entry.Name);
                lock (_gate) if (IsAlive && bytes != null) _decoded[entry.Name] = decoded;
            }
            return decoded;
        }
    }

    byte[]? ReadPayload(BundleEntry entry)
    {
        try
        {
            var bytes = new byte[entry.Length];
            int done = 0;
            while (done < bytes.Length)
            {
                int n = RandomAccess.Read(_file, bytes.AsSpan(done), entry.Offset + done);
                if (n <= 0) throw new EndOfStreamException("bundle file is shorter than its index says");
                done += n;
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Bundle: " + Name + ": cannot read " + entry.Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Every asset (and sub-asset) loaded from this bundle so far.</summary>
    internal EngineObject[] LoadedAssets()
    {
        lock (_gate) return _decoded.Values.Where(d => d != null).SelectMany(d => d!.All).ToArray();
    }

    /// <summary>An asset by its full name, else the first whose object name matches (any case) and type fits.</summary>
    internal EngineObject? FindAsset(string name, Type type) => FindAssetWithSubAssets(name, type).FirstOrDefault();

    /// <summary>Like <see cref="FindAsset"/>, giving the asset and its sub-assets of the type.</summary>
    internal EngineObject[] FindAssetWithSubAssets(string name, Type type)
    {
        if (!IsAlive || string.IsNullOrEmpty(name)) return Array.Empty<EngineObject>();
        if (Find(name) is { } exact) return PickAll(Decode(exact, null), type);
        foreach (var e in _entries.Values)
            if (string.Equals(ObjectNameOf(e), name, StringComparison.OrdinalIgnoreCase)
                && PickAll(Decode(e, null), type) is { Length: > 0 } found)
                return found;
        return Array.Empty<EngineObject>();
    }

    static EngineObject? Pick(DecodedAsset? decoded, Type type)
    {
        if (decoded == null) return null;
        if (type.IsInstanceOfType(decoded.Main)) return decoded.Main;
        return decoded.SubAssets.FirstOrDefault(type.IsInstanceOfType);
    }

    static EngineObject[] PickAll(DecodedAsset? decoded, Type type) =>
        decoded == null ? Array.Empty<EngineObject>() : decoded.All.Where(type.IsInstanceOfType).ToArray();

    /// <summary>An entry by its name, else by the asset path its metadata gives ("path").</summary>
    BundleEntry? Find(string name)
    {
        if (name == null) return null;
        string lower = name.ToLowerInvariant();
        return _entries.TryGetValue(lower, out var e) || _byPath.TryGetValue(lower, out e) ? e : null;
    }

    /// <summary>The metadata's "path": the full path the game asks for the asset by (the packer writes it), lower case.</summary>
    internal static string? AssetPathOf(BundleEntry e)
    {
        if (string.IsNullOrEmpty(e.MetadataJson)) return null;
        var meta = AssetSource.ParseMetadata(e.MetadataJson);
        return meta.ValueKind == System.Text.Json.JsonValueKind.Object && meta.TryGetProperty(AssetPathKey, out var p)
               && p.ValueKind == System.Text.Json.JsonValueKind.String && !string.IsNullOrEmpty(p.GetString())
            ? p.GetString()!.ToLowerInvariant()
            : null;
    }

    /// <summary>The metadata key of an asset's full game path.</summary>
    public const string AssetPathKey = "path";

    BundleEntry? FindLive(string name)
    {
        if (!IsAlive)
        {
            EngineLog.LogError("Bundle: " + Name + " was unloaded; cannot load " + name);
            return null;
        }
        return Find(name);
    }

    void RegisterScenes()
    {
        foreach (var e in _entries.Values.Where(e => e.TypeTag == AssetTypeTag.Scene))
        {
            string sceneName = SceneNameOf(e);
            var entry = e;
            Func<string?> source = () =>
            {
                if (!IsAlive) return null;
                var bytes = ReadPayload(entry);
                return bytes == null ? null : TextAsset.DecodeUtf8(bytes);
            };
            _scenes.Add((sceneName, source));
            BundleScenes.Register(sceneName, source, Assets);
        }
    }

    void UnregisterScenes()
    {
        foreach (var (name, source) in _scenes) BundleScenes.Unregister(name, source);
    }

    /// <summary>The packer keeps the scene's original spelling in its metadata ("name"); else the object name.</summary>
    static string SceneNameOf(BundleEntry e) => ObjectNameOf(e);

    internal static string ObjectNameOf(BundleEntry e) =>
        AssetSource.MetadataName(AssetSource.ParseMetadata(e.MetadataJson)) ?? AssetExtensions.ObjectName(e.Name);

    internal static Bundle FromOpenedFile(OpenedFile file) => new(file);

    /// <summary>Opens the file and reads its index; null with an error line when it cannot.</summary>
    internal static OpenedFile? ReadIndex(string path)
    {
        SafeFileHandle? handle = null;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            handle = File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            List<BundleEntry> entries;
            using (var stream = new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read))
                entries = BundleFile.ReadIndex(stream);
            return new OpenedFile(full, handle, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            handle?.Dispose();
            EngineLog.LogError("Bundle: cannot open " + path + ": " + e.Message);
            return null;
        }
    }
}
