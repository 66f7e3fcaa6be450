namespace Gearwick.Engine.Audio;

/// <summary>
/// A mixing bus by path ("bus:/" is the master; "bus:/music/menu" lies under "bus:/music"): its volume
/// and mute state apply to every event routed to it or to a bus below it. Main thread only.
/// </summary>
public sealed class AudioBus
{
    public const string MasterPath = "bus:/";

    internal AudioBus(string path) => Path = path;

    public string Path { get; }
    public float Volume { get; private set; } = 1f;
    public bool Mute { get; private set; }

    public bool IsValid() => AudioSystem.HasBus(Path);

    public void SetVolume(float volume) => Volume = MathF.Max(0f, volume);

    public void SetMute(bool mute) => Mute = mute;

    /// <summary>Stops every playing event on this bus or below it.</summary>
    public void StopAllEvents(StopMode mode) => AudioSystem.StopBus(Path, mode);

    /// <summary>"bus:/music/" and "bus:/music" are the same bus; a path without the prefix gets it.</summary>
    public static string Normalize(string path)
    {
        if (!path.StartsWith(MasterPath, StringComparison.Ordinal)) path = MasterPath + path.TrimStart('/');
        return path.Length > MasterPath.Length ? path.TrimEnd('/') : MasterPath;
    }

    /// <summary>Whether <paramref name="bus"/> is <paramref name="ancestor"/> or lies below it.</summary>
    internal static bool IsWithin(string bus, string ancestor) =>
        ancestor == MasterPath || bus == ancestor || bus.StartsWith(ancestor + "/", StringComparison.Ordinal);
}
