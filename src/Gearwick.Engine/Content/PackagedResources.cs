namespace Gearwick.Engine;

/// <summary>
/// The no-bundle mode: loose asset files under a resources folder (default {install folder}/Resources),
/// loaded by their path without the type ending ("ui/panel" for "ui/panel.prefab.json") and a type.
/// Loaded assets are held weakly: once nothing uses them, <see cref="UnloadUnusedAssets"/> lets them go.
/// Paths stay inside the folder: "..", absolute paths and links leading out are refused.
/// </summary>
public static class PackagedResources
{
    public const string DefaultFolderName = "Resources";

    static readonly object Gate = new();
    // Weak by main asset; the table keeps the rest of a decoding alive exactly as long as its main asset.
    static readonly Dictionary<string, WeakReference<EngineObject>> Loaded = new(StringComparer.Ordinal);
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineObject, DecodedAsset> Decodings = new();
    static string? _root;

    /// <summary>The resources folder; settable (tests, tools).</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(Application.DataPath, DefaultFolderName);
        set
        {
            lock (Gate)
            {
                _root = value == null ? null : Path.GetFullPath(value);
                Loaded.Clear();
            }
        }
    }

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The first file at that path (without its ending) whose asset is of the type, or null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        foreach (var file in Candidates(path))
            if (Pick(DecodeFile(file.Relative, null), type) is { } found) return found;
        return null;
    }

    /// <summary>Reads the files on a worker thread and decodes them on the main thread.</summary>
    public static AssetLoadOperation LoadAsync(string path, Type type)
    {
        var files = Candidates(path);
        if (files.Count == 0) return new AssetLoadOperation(null, _ => Array.Empty<EngineObject>(), false);
        return new AssetLoadOperation(
            () => files.Select(f => (f.Relative, Bytes: ReadBytes(f.FullPath))).ToList(),
            read =>
            {
                foreach (var (relative, bytes) in (List<(string, byte[]?)>)read!)
                    if (bytes != null && Pick(DecodeFile(relative, bytes), type) is { } found) return new[] { found };
                return Array.Empty<EngineObject>();
            },
            withSubAssets: false);
    }

    /// <summary>Destroys a loaded asset now and forgets it; its next load reads the file again.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        if (asset == null) return;
        lock (Gate)
        {
            foreach (var key in Loaded.Where(p => Cached(p.Value) is { } d && d.All.Contains(asset)).Select(p => p.Key).ToList())
                Loaded.Remove(key);
        }
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>Lets go of every loaded resource nothing refers to any more.</summary>
    public static AsyncOperation UnloadUnusedAssets() => new UnloadUnusedOperation();

    sealed class UnloadUnusedOperation : BackgroundOperation
    {
        public UnloadUnusedOperation() => StartWork(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return null;
        });

        private protected override void Finish(object? workResult)
        {
            lock (Gate)
                foreach (var key in Loaded.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
                    Loaded.Remove(key);
        }
    }

    /// <summary>Every resource asset (and sub-asset) still held.</summary>
    internal static EngineObject[] LoadedAssets()
    {
        lock (Gate) return Loaded.Values.Select(Cached).Where(d => d != null).SelectMany(d => d!.All).ToArray();
    }

    /// <summary>Number of resource files whose assets are still held (for tests and memory reports).</summary>
    public static int LoadedCount
    {
        get { lock (Gate) return Loaded.Count(p => p.Value.TryGetTarget(out _)); }
    }

    static DecodedAsset? Cached(WeakReference<EngineObject> weak) =>
        weak.TryGetTarget(out var main) && Decodings.TryGetValue(main, out var decoded) ? decoded : null;

    static readonly HashSet<string> Decoding = new(StringComparer.Ordinal);

    static DecodedAsset? DecodeFile(string relative, byte[]? bytes)
    {
        lock (AssetDecoders.DecodeLock)
        {
            lock (Gate)
                if (Loaded.TryGetValue(relative, out var weak) && Cached(weak) is { } cached) return cached;
            // A resource that points back at itself through others gets null instead of looping.
            if (!Decoding.Add(relative)) return null;
            try
            {
                string? full = Confine(relative);
                bytes ??= full == null ? null : ReadBytes(full);
                if (bytes == null) return null;
                var source = new AssetSource(relative.ToLowerInvariant(), AssetExtensions.TypeTagFor(relative), bytes,
                    ReadMetadata(full), ResourceAssets.Instance);
                var decoded = AssetDecoders.Decode(source);
                if (decoded != null)
                    lock (Gate)
                    {
                        Loaded[relative] = new WeakReference<EngineObject>(decoded.Main);
                        Decodings.AddOrUpdate(decoded.Main, decoded);
                    }
                return decoded;
            }
            finally { Decoding.Remove(relative); }
        }
    }

    /// <summary>Resolves the references of loose resources: a path with its ending, else one without.</summary>
    sealed class ResourceAssets : IAssetResolver, ISubAssetResolver
    {
        public static readonly ResourceAssets Instance = new();
        public EngineObject? Resolve(string name, Type type) => LoadReferenced(name, type);
        public EngineObject[] ResolveWithSubAssets(string name, Type type) => LoadReferencedAll(name, type);
    }

    static EngineObject[] LoadReferencedAll(string name, Type type)
    {
        string? full = Confine(name);
        if (full != null && File.Exists(full))
            return PickAll(DecodeFile(Path.GetRelativePath(RootFull(), full).Replace('\\', '/'), null), type);
        foreach (var file in Candidates(name))
            if (PickAll(DecodeFile(file.Relative, null), type) is { Length: > 0 } found) return found;
        return Array.Empty<EngineObject>();
    }

    static EngineObject[] PickAll(DecodedAsset? decoded, Type type) =>
        decoded == null ? Array.Empty<EngineObject>() : decoded.All.Where(type.IsInstanceOfType).ToArray();

    static EngineObject? LoadReferenced(string name, Type type)
    {
        string? full = Confine(name);
        if (full != null && File.Exists(full))
            return Pick(DecodeFile(Path.GetRelativePath(RootFull(), full).Replace('\\', '/'), null), type);
        return Load(name, type);
    }

    static List<(string Relative, string FullPath)> Candidates(string path)
    {
        var result = new List<(string, string)>();
        if (string.IsNullOrEmpty(path)) return result;
        string normal = path.Replace('\\', '/');
        string? dirFull = Confine(Path.GetDirectoryName(normal)?.Replace('\\', '/') ?? "");
        if (dirFull == null || !Directory.Exists(dirFull)) return result;
        string stem = Path.GetFileName(normal);
        string root = RootFull();

        var matches = Directory.EnumerateFiles(dirFull)
            .Select(f => (Full: f, File: Path.GetFileName(f)))
            .Where(f => !AssetExtensions.IsMetadataFile(f.File) && f.File.Length > AssetExtensions.EndingOf(f.File).Length)
            .Where(f => string.Equals(f.File[..^AssetExtensions.EndingOf(f.File).Length], stem, StringComparison.OrdinalIgnoreCase))
            // the exact spelling first, then a stable order
            .OrderBy(f => f.File[..^AssetExtensions.EndingOf(f.File).Length] == stem ? 0 : 1)
            .ThenBy(f => f.File, StringComparer.Ordinal);
        foreach (var (full, _) in matches)
            if (IsInside(root, RealPath(full)))
                result.Add((Path.GetRelativePath(root, full).Replace('\\', '/'), full));
        return result;
    }

    /// <summary>The full path of a name inside the root, or null when it would leave the root.</summary>
    static string? Confine(string relative)
    {
        if (relative.Length > 0 && (Path.IsPathRooted(relative) || relative.Split('/', '\\').Any(p => p == "..")))
        {
            EngineLog.LogWarning("Resources: path refused: " + relative);
            return null;
        }
        string root = RootFull();
        string full = Path.GetFullPath(Path.Combine(root, relative));
        return IsInside(root, full) ? full : null;
    }

    static string RootFull() => Path.GetFullPath(Root);

    static bool IsInside(string root, string full) =>
        full == root || full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>Follows links so a link pointing out of the folder is seen for what it is.</summary>
    static string RealPath(string path)
    {
        try
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? path : Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return path; }
    }

    static byte[]? ReadBytes(string full)
    {
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Resources: cannot read " + full + ": " + e.Message);
            return null;
        }
    }

    static string ReadMetadata(string? full)
    {
        if (full == null) return "";
        string sidecar = full + AssetExtensions.MetadataSuffix;
        try { return File.Exists(sidecar) ? File.ReadAllText(sidecar) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    static EngineObject? Pick(DecodedAsset? decoded, Type type)
    {
        if (decoded == null) return null;
        if (type.IsInstanceOfType(decoded.Main)) return decoded.Main;
        return decoded.SubAssets.FirstOrDefault(type.IsInstanceOfType);
    }
}
