namespace Gearwick.Engine.Audio;

/// <summary>
/// One event of a loaded bank: its sound, bus and defaults, and the instances of it that are alive.
/// Made by the bank loader; main thread only.
/// </summary>
public sealed class EventDescription
{
    readonly List<EventInstance> _instances = new();

    public EventDescription(string path, string file, string bus)
    {
        Path = path;
        File = file;
        Bus = bus;
    }

    public string Path { get; }

    /// <summary>The sound file, relative to the bank's folder.</summary>
    public string File { get; }
    public string Bus { get; }
    public float DefaultVolume { get; init; } = 1f;
    public float DefaultPitch { get; init; } = 1f;
    public bool Is3D { get; init; }
    public bool Loop { get; init; }
    public float FadeOutSeconds { get; init; } = 0.25f;
    public float MinDistance { get; init; } = 1f;
    public float MaxDistance { get; init; } = 50f;

    /// <summary>The bank it came from; null once that bank is unloaded.</summary>
    public AudioBank? Bank { get; internal set; }

    /// <summary>The decoded sound once loaded (with the bank's samples, or at the first start).</summary>
    internal SoundData? Sound { get; set; }

    /// <summary>The decoding of a looping sound loaded with its bank, running on a worker until the first start takes it.</summary>
    internal Task<SoundData>? PendingSound { get; set; }

    public bool IsValid => Bank is not null;

    /// <summary>The live instances: created and not yet destroyed.</summary>
    public EventInstance[] GetInstanceList() => _instances.ToArray();

    public int InstanceCount => _instances.Count;

    public EventInstance CreateInstance()
    {
        var instance = new EventInstance(this);
        if (IsValid) _instances.Add(instance);
        return instance;
    }

    internal void Forget(EventInstance instance) => _instances.Remove(instance);
}
