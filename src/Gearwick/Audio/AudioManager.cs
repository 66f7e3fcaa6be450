using System.Numerics;
using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Engine.Audio;

/// <summary>
/// The Lua-facing front of the audio middleware, registered as "AudioManager". When created it points
/// the middleware at the content's audio folder (a downloaded copy first, then the packaged one) and loads
/// every bank of the index "audio/index.bank"; then Lua plays one-shots, makes event instances and sets
/// the volume, pitch, mute state and playback of events and buses by path. Main thread only.
/// </summary>
public class AudioManager : Manager
{
    public const string IndexFile = "audio/index.bank";
    const string AudioFolder = "audio/";

    public static AudioManager? Instance { get; private set; }

    public bool AutomaticEventLoading = true;
    public bool AutomaticSampleLoading = true;
    public float m_musVolume = 0.5f;
    public float m_sndVolume = 0.5f;

    protected override void OnCreated()
    {
        Instance = this;
        AudioSystem.ReadFile = name => PatcherUtils.ReadAllBytesAssets(AudioFolder + name);
        if (AutomaticEventLoading) LoadBankIndex();
    }

    /// <summary>Loads the banks the index lists, in order; a bank that fails is logged and the others still load.</summary>
    void LoadBankIndex()
    {
        var bytes = PatcherUtils.ReadAllBytesAssets(IndexFile);
        if (bytes is null)
        {
            EngineLog.LogError("not found audio index !!!");
            return;
        }
        List<string> names;
        try { names = ReadIndex(bytes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException)
        {
            EngineLog.LogError("Audio: the bank index is damaged: " + e.Message);
            return;
        }
        foreach (var name in names)
        {
            try { LoadBank(name, AutomaticSampleLoading); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }

    /// <summary>An int32 count, then that many strings (int32 byte count and UTF-8 bytes), little-endian.</summary>
    internal static List<string> ReadIndex(byte[] bytes)
    {
        var reader = new ByteArray(bytes);
        int count = reader.ReadInt();
        if (count < 0 || count > bytes.Length / 4) throw new InvalidOperationException("bank count " + count + " does not fit the file");
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(reader.ReadUTFString());
        return names;
    }

    public void LoadBank(string bankName, bool loadSamples) => AudioSystem.LoadBank(bankName, loadSamples);

    public void UnloadBank(string bankName) => AudioSystem.UnloadBank(bankName);

    /// <summary>Kept for the scripts that call it; the switches live in the game's settings.</summary>
    public void Initialize(bool soundOn, bool musicOn) { }

    public void UpdateVolume(float musVolume, float sndVolume)
    {
        m_musVolume = musVolume;
        m_sndVolume = sndVolume;
    }

    public void PlayOneShot(string path, float volumeScale, float x, float y, float z) =>
        AudioSystem.PlayOneShot(path, new Vector3(x, y, z));

    public void PlayOneShotWithPitch(string path, float volumeScale, float x, float y, float z, float pitch) =>
        AudioSystem.PlayOneShot(path, new Vector3(x, y, z), pitch);

    public void PlayOneShotAttached(string path, SceneObject go) => AudioSystem.PlayOneShotAttached(path, go);

    /// <summary>A new, not started instance at the position; the invalid handle (and an error line) for an unknown event.</summary>
    public EventInstance GetSoundInstance(string path, float x, float y, float z)
    {
        var instance = AudioSystem.CreateInstance(path);
        if (instance.IsValid()) instance.Set3DPosition(x, y, z);
        else EngineLog.LogError("AudioManager.PlayLongSound failed, sound path: " + path);
        return instance;
    }

    public void StopImmediate(string path) => StopByMode(path, StopMode.Immediate);

    public void StopFadeOut(string path) => StopByMode(path, StopMode.AllowFadeOut);

    public void StopByMode(string path, StopMode mode) => ForEachInstance(path, i => i.Stop(mode));

    public void StopImmediateBus(string busId) => AudioSystem.GetBus(busId)?.StopAllEvents(StopMode.Immediate);

    public void SetVolumeByBus(string busId, float volume) => AudioSystem.GetBus(busId)?.SetVolume(volume);

    public void SetVolume(string path, float volume) => ForEachInstance(path, i => i.SetVolume(volume));

    public void SetPitch(string path, float pitch) => ForEachInstance(path, i => i.SetPitch(pitch));

    public void SetMute(string busId, bool mute)
    {
        var bus = AudioSystem.GetBus(busId);
        if (bus is null) EngineLog.LogException(new ArgumentException("Audio: no bus " + busId), this);
        else bus.SetMute(mute);
    }

    /// <summary>
    /// Applies the change to every live instance of the event and releases the ones that were started (each
    /// is destroyed once it stops). An instance made but not started yet is left to whoever holds it.
    /// Errors are logged, not thrown.
    /// </summary>
    void ForEachInstance(string path, Action<EventInstance> change)
    {
        try
        {
            foreach (var instance in AudioSystem.GetEvent(path).GetInstanceList())
            {
                if (!instance.IsValid()) continue;
                change(instance);
                if (instance.HasStarted) instance.Release();
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }
}
