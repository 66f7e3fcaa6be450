namespace Gearwick.Engine;

/// <summary>
/// An asynchronous scene load or unload. Progress goes 0 → 0.5 (source read and parsed) → 1 (done);
/// each stage takes one frame. A failed load is done with <see cref="Scene"/> null.
/// </summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName, LoadSceneMode mode, bool unload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>The loaded scene (loads), or the unloaded scene (unloads); null when the operation failed.</summary>
    public Scene? Scene { get; internal set; }

    public bool Failed => IsDone && Scene is null;

    internal int Stage;
    internal SceneDocument? Document;
    internal SceneManager.SceneSource? Source;

    internal void Report(float progress) => Progress = progress;

    internal void Finish() => Complete();
}
