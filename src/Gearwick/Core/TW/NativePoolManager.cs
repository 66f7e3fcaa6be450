using Gearwick.Engine;

namespace TW;

/// <summary>
/// Named native memory pools, asked a few at a time to release unused pages: every <see cref="DELAY"/>
/// frames, the next <see cref="STEP"/> pools in round-robin order. Main thread only.
/// </summary>
public class NativePoolManager : Singleton<NativePoolManager>
{
    public const int DELAY = 1000;
    public const int STEP = 2;

    readonly Dictionary<string, IPoolInterface> mapping = new(StringComparer.Ordinal);
    readonly List<string> queue = new();
    int lastFrame;
    int index;

    public IReadOnlyList<string> Queue => queue;

    public void Register(string name, IPoolInterface pool)
    {
        if (!mapping.TryAdd(name, pool)) return;
        queue.Add(name);
    }

    public void Remove(string name)
    {
        if (!mapping.Remove(name, out var pool)) return;
        pool.Dispose();
        queue.Remove(name);
    }

    public void Dispose()
    {
        foreach (string name in queue) mapping[name].Dispose();
        queue.Clear();
        mapping.Clear();
    }

    /// <summary>The per-frame step, driven by the life-cycle component after all frame updates.</summary>
    public void Update() => Update(Time.FrameCount);

    internal void Update(int frameCount)
    {
        if (frameCount - lastFrame < DELAY) return;
        if (queue.Count == 0) return;
        lastFrame = frameCount;
        for (int i = 0; i < STEP; i++)
        {
            index++;
            // ">=": the queue may have shrunk since the last pass, leaving the index past its end.
            if (index >= queue.Count) index = 0;
            mapping[queue[index]].UnloadUnused();
        }
    }
}
