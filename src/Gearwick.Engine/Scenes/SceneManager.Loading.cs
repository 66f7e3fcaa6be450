namespace Gearwick.Engine;

public static partial class SceneManager
{
    /// <summary>Ending of the scene files built into the application.</summary>
    public const string SceneFileExtension = ".json";

    internal sealed record SceneSource(string Name, string Path, Func<string> Json, IAssetResolver? Assets, bool InOneStep = false);

    static readonly object SourcesGate = new();
    static readonly Dictionary<string, SceneSource> Registered = new(StringComparer.Ordinal);
    static readonly List<SceneOperation> Pending = new();

    /// <summary>Folder of the scene files built into the application, one "NAME.json" per scene.</summary>
    public static string BuiltInSceneFolder { get; set; } = DefaultSceneFolder;

    static string DefaultSceneFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>Resolves the asset references of built-in scene files.</summary>
    public static IAssetResolver? BuiltInAssets { get; set; }

    /// <summary>
    /// Makes a scene loadable by name from another source (a content bundle). The text is read when a
    /// load starts; <paramref name="assets"/> resolves the scene's asset references. Replaces an
    /// earlier source of the same name. Registered sources win over built-in files. An asynchronous
    /// load of a scene registered <paramref name="inOneStep"/> (a small built-in scene that draws nothing
    /// of its own) reads and installs it in the frame it is asked for: see <see cref="StepLoads"/>.
    /// </summary>
    public static void RegisterSceneSource(string name, Func<string> json, IAssetResolver? assets = null, bool inOneStep = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        string bare = BareName(name) ?? throw new ArgumentException($"'{name}' is not a scene name", nameof(name));
        lock (SourcesGate) Registered[bare] = new SceneSource(bare, "bundle:" + bare, json, assets, inOneStep);
    }

    /// <summary>Forgets a registered source; scenes already loaded from it stay loaded.</summary>
    public static bool UnregisterSceneSource(string name)
    {
        string? bare = BareName(name);
        if (bare is null) return false;
        lock (SourcesGate) return Registered.Remove(bare);
    }

    /// <summary>Whether a scene of this name (or path) can be loaded.</summary>
    public static bool HasScene(string name) => FindSource(name) is not null;

    /// <summary>
    /// Loads a scene now. A single load first destroys every object not flagged to survive and unloads
    /// the other scenes; the new scene becomes active. Returns null (and logs) when the scene is
    /// missing or its file is broken; then nothing is unloaded.
    /// </summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = FindSource(name);
        if (source is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be loaded: it is neither built in nor registered");
            return null;
        }
        var document = Read(source);
        return document is null ? null : Install(source, document, mode);
    }

    /// <summary>Starts loading a scene over the next frames; null (and a log line) when it does not exist.</summary>
    public static SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = FindSource(name);
        if (source is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be loaded: it is neither built in nor registered");
            return null;
        }
        var op = new SceneOperation(source.Name, mode, unload: false) { Source = source };
        Pending.Add(op);
        return op;
    }

    /// <summary>Destroys a loaded scene's objects now. The last loaded scene cannot be unloaded.</summary>
    public static bool UnloadScene(string name)
    {
        var scene = FindLoaded(name);
        if (scene is null) return false;
        if (Loaded.Count == 1)
        {
            EngineLog.LogError($"Scene '{scene.Name}' is the only loaded scene and cannot be unloaded");
            return false;
        }
        Unload(scene);
        return true;
    }

    /// <summary>Unloads a scene at the next frame; null when no such scene is loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = FindLoaded(name);
        if (scene is null) return null;
        var op = new SceneOperation(scene.Name, LoadSceneMode.Additive, unload: true);
        Pending.Add(op);
        return op;
    }

    /// <summary>
    /// Moves pending operations on by one stage; the frame loop calls it once per frame. A load of a
    /// one-step source goes through both its stages at once.
    /// </summary>
    internal static void StepLoads() => Step(oneStepOnly: false);

    /// <summary>
    /// Whether a load of a one-step source was asked for since the last step: the frame loop then steps
    /// those loads (and starts what they made) again in the same frame, so a chain of such scenes costs
    /// no frame per scene.
    /// </summary>
    internal static bool HasOneStepLoads => Pending.Exists(op => !op.IsUnload && op.Source is { InOneStep: true });

    /// <summary>Steps only the pending loads of one-step sources.</summary>
    internal static void StepOneStepLoads() => Step(oneStepOnly: true);

    static void Step(bool oneStepOnly)
    {
        if (Pending.Count == 0) return;
        foreach (var op in Pending.ToArray())
        {
            bool oneStep = !op.IsUnload && op.Source is { InOneStep: true };
            if (oneStepOnly && !oneStep) continue;
            try
            {
                Advance(op);
                if (oneStep && !op.IsDone) Advance(op);
            }
            catch (Exception e)
            {
                MomentErrors.Report(e, null);
                op.Finish();
            }
            if (op.IsDone) Pending.Remove(op);
        }
    }

    static void Advance(SceneOperation op)
    {
        if (op.IsUnload)
        {
            var scene = FindLoaded(op.SceneName);
            if (scene is not null && UnloadScene(scene.Name)) op.Scene = scene;
            op.Finish();
            return;
        }
        if (op.Stage == 0)
        {
            op.Document = Read(op.Source!);
            op.Stage = 1;
            if (op.Document is null) { op.Finish(); return; }
            op.Report(0.5f);
            return;
        }
        op.Scene = Install(op.Source!, op.Document!, op.Mode);
        op.Document = null;
        op.Finish();
    }

    static SceneDocument? Read(SceneSource source)
    {
        try { return SceneDocument.Parse(source.Json()); }
        catch (Exception e)
        {
            EngineLog.LogError($"Scene '{source.Name}' couldn't be loaded from {source.Path}: {e.Message}");
            return null;
        }
    }

    static Scene Install(SceneSource source, SceneDocument document, LoadSceneMode mode)
    {
        var scene = new Scene(source.Name, source.Path);
        var replaced = mode == LoadSceneMode.Single ? Loaded.ToArray() : Array.Empty<Scene>();
        AddLoaded(scene);
        if (mode == LoadSceneMode.Single) _active = scene;
        foreach (var old in replaced) Unload(old);

        var previous = _creationOverride;
        _creationOverride = scene;
        try { SceneReader.Build(document, scene, null, source.Assets); }
        finally { _creationOverride = previous; }
        return scene;
    }

    static void Unload(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
        {
            try { root.DestroyNow(); }
            catch (Exception e) { MomentErrors.Report(e, root); }
        }
        scene.ClearRoots();
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene && Loaded.Count > 0) _active = Loaded[0];
    }

    static Scene? FindLoaded(string name)
    {
        var bare = BareName(name);
        return Loaded.FirstOrDefault(s => s.Name == name || s.Name == bare)
            ?? Loaded.FirstOrDefault(s => string.Equals(s.Name, bare, StringComparison.OrdinalIgnoreCase));
    }

    internal static SceneSource? FindSource(string name)
    {
        var bare = BareName(name);
        if (bare is null) return null;
        lock (SourcesGate)
        {
            if (Registered.TryGetValue(bare, out var exact)) return exact;
            foreach (var (key, source) in Registered)
                if (string.Equals(key, bare, StringComparison.OrdinalIgnoreCase)) return source;
        }
        return FindBuiltIn(bare);
    }

    static SceneSource? FindBuiltIn(string bare)
    {
        var folder = BuiltInSceneFolder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return null;
        var path = System.IO.Path.Combine(folder, bare + SceneFileExtension);
        if (!File.Exists(path))
        {
            path = Directory.EnumerateFiles(folder, "*" + SceneFileExtension)
                .FirstOrDefault(p => string.Equals(System.IO.Path.GetFileNameWithoutExtension(p), bare, StringComparison.OrdinalIgnoreCase)) ?? "";
            if (path.Length == 0) return null;
        }
        var file = path;
        return new SceneSource(System.IO.Path.GetFileNameWithoutExtension(file), file, () => File.ReadAllText(file), BuiltInAssets);
    }

    /// <summary>
    /// The scene name in a name or path: "assets/scenes/launcher.json" → "launcher". Null when nothing
    /// usable is left, so a name can never reach outside the scene folder.
    /// </summary>
    internal static string? BareName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        int slash = name.LastIndexOfAny(new[] { '/', '\\' });
        var file = slash >= 0 ? name[(slash + 1)..] : name;
        var ext = System.IO.Path.GetExtension(file);
        if (ext.Length > 0 && ext.Length < file.Length) file = file[..^ext.Length];
        if (file.Length == 0 || file == "." || file == ".." || file.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return null;
        return file;
    }

    internal static void Reset()
    {
        foreach (var op in Pending.ToArray()) op.Finish();
        Pending.Clear();
        lock (SourcesGate) Registered.Clear();
        BuiltInSceneFolder = DefaultSceneFolder;
        BuiltInAssets = null;
        ResetScenes();
    }
}
