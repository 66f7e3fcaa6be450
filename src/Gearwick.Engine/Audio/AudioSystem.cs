using System.Numerics;

namespace Gearwick.Engine.Audio;

/// <summary>
/// Our audio middleware: banks loaded by name (with or without their samples), events by path with their
/// instances, one-shots at a position or following an object, and buses by path. The frame loop calls
/// <see cref="Step"/> once a frame with the frame's real time; that mixes exactly as many sample frames as
/// the time asks for and hands them to the audio device (when there is one) and to the capture file (when
/// one is open). Without a device the game runs silent and says so once. Main thread only.
/// </summary>
public static partial class AudioSystem
{
    /// <summary>Sample frames per second of the mix (stereo).</summary>
    public const int SampleRate = 44100;

    public const string BankExtension = ".bank";

    static readonly Dictionary<string, AudioBank> Banks = new(StringComparer.Ordinal);
    static readonly Dictionary<string, EventDescription> Events = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioBus> Buses = new(StringComparer.Ordinal) { [AudioBus.MasterPath] = new AudioBus(AudioBus.MasterPath) };
    static readonly List<EventInstance> Playing = new();
    static readonly EventDescription Missing = new("", "", AudioBus.MasterPath);

    /// <summary>
    /// Reads a bank file ("NAME.bank") or a sound file named by a bank, by its name relative to the audio
    /// folder; null when there is none. By default from {streaming assets}/audio.
    /// </summary>
    public static Func<string, byte[]?> ReadFile { get; set; } = DefaultRead;

    public static IReadOnlyCollection<string> LoadedBanks => Banks.Keys;

    static byte[]? DefaultRead(string name)
    {
        if (!IsPlainRelative(name)) return null;
        string path = Path.Combine(Application.StreamingAssetsPath, "audio", name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>A relative name that stays inside its folder: no "..", no rooted path, no backslash.</summary>
    public static bool IsPlainRelative(string name) =>
        !string.IsNullOrEmpty(name) && !Path.IsPathRooted(name) && !name.Contains('\\')
        && !name.Split('/').Any(part => part is ".." or "." or "");

    /// <summary>Loads a bank by name; throws when it is missing or malformed (nothing of it is kept then).</summary>
    public static void LoadBank(string name, bool loadSamples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Banks.ContainsKey(name)) return;
        var bytes = (IsPlainRelative(name + BankExtension) ? ReadFile(name + BankExtension) : null)
            ?? throw new FileNotFoundException("Audio: bank " + name + " not found");
        var bank = AudioBank.Parse(name, System.Text.Encoding.UTF8.GetString(bytes));
        if (loadSamples)
            foreach (var e in bank.Events)
            {
                // A looping sound (music) is long to decode: a worker decodes it, its first start takes it.
                if (e.Loop) e.PendingSound = DecodeOnWorker(bank, e);
                else e.Sound = ReadSound(bank, e);
            }
        Banks[name] = bank;
        foreach (var bus in bank.Buses) AddBus(bus);
        foreach (var e in bank.Events)
        {
            if (Events.TryGetValue(e.Path, out var old)) Drop(old);
            e.Bank = bank;
            Events[e.Path] = e;
            AddBus(e.Bus);
        }
    }

    /// <summary>Unloads a bank: its events stop and their instances are destroyed.</summary>
    public static void UnloadBank(string name)
    {
        if (!Banks.Remove(name, out var bank)) return;
        foreach (var e in bank.Events)
            if (Events.TryGetValue(e.Path, out var current) && current == e)
            {
                Events.Remove(e.Path);
                Drop(e);
            }
    }

    /// <summary>Loads are synchronous, so nothing is ever pending; callers that wait for loads may call it anyway.</summary>
    public static bool HasBankLoadingFinished => true;

    static void Drop(EventDescription e)
    {
        foreach (var i in e.GetInstanceList()) i.Destroy();
        e.Bank = null;
    }

    static void AddBus(string path)
    {
        // Every bus on the way down exists too.
        for (string p = path; ; p = Parent(p))
        {
            if (!Buses.ContainsKey(p)) Buses[p] = new AudioBus(p);
            if (p == AudioBus.MasterPath) break;
        }
    }

    static string Parent(string bus)
    {
        int slash = bus.LastIndexOf('/');
        return slash < AudioBus.MasterPath.Length ? AudioBus.MasterPath : bus[..slash];
    }

    static byte[] ReadSoundBytes(AudioBank bank, EventDescription e) =>
        (IsPlainRelative(e.File) ? ReadFile(e.File) : null)
            ?? throw new FileNotFoundException($"Audio: bank {bank.Name}: sound {e.File} of {e.Path} not found");

    static SoundData ReadSound(AudioBank bank, EventDescription e) => SoundDecoder.Decode(e.File, ReadSoundBytes(bank, e));

    // The file is read, and its kind checked, now (a missing or foreign file fails the bank as before).
    static Task<SoundData> DecodeOnWorker(AudioBank bank, EventDescription e)
    {
        var bytes = ReadSoundBytes(bank, e);
        SoundDecoder.CheckKind(e.File, bytes);
        string file = e.File;
        return Task.Run(() => SoundDecoder.Decode(file, bytes));
    }

    /// <summary>
    /// Decodes the sound of an event loaded without samples, or takes the one its worker decoded; false
    /// (and a log line) when it cannot be read.
    /// </summary>
    internal static bool EnsureSound(EventDescription e)
    {
        if (e.Sound is not null) return true;
        if (e.Bank is null) return false;
        var pending = e.PendingSound;
        e.PendingSound = null;
        try
        {
            e.Sound = pending is null ? ReadSound(e.Bank, e) : pending.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            EngineLog.LogError(ex.Message);
            return false;
        }
    }

    public static bool TryGetEvent(string path, out EventDescription description)
    {
        if (path is not null && Events.TryGetValue(path, out var found)) { description = found; return true; }
        description = Missing;
        return false;
    }

    /// <summary>The event's description; throws for a path that names no event.</summary>
    public static EventDescription GetEvent(string path) =>
        TryGetEvent(path, out var d) ? d : throw new ArgumentException("Audio: no event " + path);

    /// <summary>A new instance of the event, not started; an invalid one for a path that names no event.</summary>
    public static EventInstance CreateInstance(string path)
    {
        TryGetEvent(path, out var d);
        return d.CreateInstance();
    }

    /// <summary>Plays the event once at a world position; throws for a path that names no event.</summary>
    public static void PlayOneShot(string path, Vector3 position, float pitch = 1f)
    {
        var instance = GetEvent(path).CreateInstance();
        instance.Set3DPosition(position);
        instance.SetPitch(pitch * instance.Description.DefaultPitch);
        instance.Start();
        instance.Release();
    }

    /// <summary>Plays the event once, following the object while it lives.</summary>
    public static void PlayOneShotAttached(string path, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var instance = GetEvent(path).CreateInstance();
        instance.Attached = target;
        instance.Set3DPosition(target.Transform.Position);
        instance.Start();
        instance.Release();
    }

    public static bool HasBus(string path) => path is not null && Buses.ContainsKey(AudioBus.Normalize(path));

    /// <summary>The bus of a path, or null when no loaded bank declares or uses it.</summary>
    public static AudioBus? GetBus(string path) => path is not null && Buses.TryGetValue(AudioBus.Normalize(path), out var b) ? b : null;

    internal static void StopBus(string path, StopMode mode)
    {
        foreach (var i in Playing.ToArray())
            if (AudioBus.IsWithin(i.Description.Bus, path)) i.Stop(mode);
    }

    internal static void Play(EventInstance instance)
    {
        if (!Playing.Contains(instance)) Playing.Add(instance);
    }

    internal static void StopPlaying(EventInstance instance) => Playing.Remove(instance);

    /// <summary>Instances that are playing or fading now.</summary>
    public static int PlayingCount => Playing.Count;

    /// <summary>Forgets banks, events, instances and buses and closes the capture; the device stays open.</summary>
    public static void Reset()
    {
        foreach (var e in Events.Values.ToArray()) Drop(e);
        Events.Clear();
        Banks.Clear();
        Playing.Clear();
        Buses.Clear();
        Buses[AudioBus.MasterPath] = new AudioBus(AudioBus.MasterPath);
        ReadFile = DefaultRead;
        StopCapture();
        _clock = 0;
        _rendered = 0;
    }
}
