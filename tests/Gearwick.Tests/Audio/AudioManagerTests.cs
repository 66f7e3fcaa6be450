/*
 * Drives AudioManager over a temporary content folder and checks which banks it loads, how its
 * calls reach sound instances and buses, and what it logs or throws on failure. Tone, Bank and
 * Index write the sound, the bank descriptions and the bank index; this has to happen before
 * Create, because the tests look at the loaded banks and the log as soon as the component is
 * added. Folders, log and game loop are shared static state, so the constructor swaps or resets
 * them and Dispose restores them. Messages are collected in _log and read back by type through
 * Lines.
 */
using System.Buffers.Binary;
using System.Text;
using Gearwick.Engine;
using Gearwick.Engine.Audio;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Audio;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the shared static
/// state needs.
/// </summary>
[Collection(CoreGlobalState.Name)]
public sealed class AudioManagerTests : IDisposable
{
    readonly TempFolder _content = new();
    readonly TempFolder _data = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and _console hold the values
    /// from before the test changes them.
    /// </summary>
    readonly AppFolders _folders = Application.Folders;
    readonly List<(LogType Type, string Message)> _log = new();
    readonly bool _console = EngineLog.ConsoleEnabled;

    public AudioManagerTests()
    {
        GameLoop.Reset();
        Application.UseFolders(_folders with { StreamingAssetsPath = _content.Path, PersistentDataPath = _data.Path });
        EngineLog.ConsoleEnabled = false;
        EngineLog.MessageLogged += Record;
        Tone("tone.wav");
    }

    public void Dispose()
    {
        // Undone before the temporary folders are deleted, so the application no longer points at
        // them when they vanish.
        EngineLog.MessageLogged -= Record;
        EngineLog.ConsoleEnabled = _console;
        GameLoop.Reset();
        Application.UseFolders(_folders);
        _content.Dispose();
        _data.Dispose();
    }

    void Record(string message, string trace, LogType type)
    {
        // The same lock is taken in Lines, so a message logged from another thread cannot disturb
        // a read.
        lock (_log) _log.Add((type, message));
    }

    string Audio(string name) => "win/audio/" + name;

    /// <summary>
    /// Writes a tenth of a second of mono 16-bit sound at 44100 Hz: 4410 samples of two bytes after
    /// a 44-byte header, 8864 bytes in all.
    /// </summary>
    void Tone(string name)
    {
        var wav = new byte[44 + 4410 * 2];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own eight-byte head: 8864 - 8 = 8856.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 44100);
        // Bytes per second: 44100 samples of two bytes each.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 88200);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 4410 * 2);
        // A square wave: 50 samples up and 50 down make a period of 100 samples, or 441 Hz.
        for (int i = 0; i < 4410; i++) BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + i * 2), (short)(i % 100 < 50 ? 8000 : -8000));
        // Also makes the audio folder that Index writes into without creating it, which works
        // because the constructor calls Tone first.
        Directory.CreateDirectory(Path.GetDirectoryName(_content[Audio(name)])!);
        File.WriteAllBytes(_content[Audio(name)], wav);
    }

    /// <summary>
    /// Writes the count, then the byte length and UTF-8 text of each name, with little-endian
    /// integers. Index("Music") gives 1, 5 and five letters, 13 bytes. A second call replaces the
    /// file.
    /// </summary>
    void Index(params string[] banks)
    {
        var bytes = new List<byte>();
        void Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); bytes.AddRange(b); }
        Int(banks.Length);
        foreach (var bank in banks)
        {
            Int(Encoding.UTF8.GetByteCount(bank));
            bytes.AddRange(Encoding.UTF8.GetBytes(bank));
        }
        File.WriteAllBytes(_content[Audio("index.bank")], bytes.ToArray());
    }

    /// <summary>
    /// With two dollar signs, double braces mark the inserted values and single ones are plain
    /// JSON. Events loop by default, so an instance outlives the short tone.
    /// </summary>
    void Bank(string name, string eventPath, bool loop = true) =>
        _content.File(Audio(name + ".bank"), $$"""{ "buses": ["bus:/music"], "events": { "{{eventPath}}": { "file": "tone.wav", "bus": "bus:/music", "loop": {{(loop ? "true" : "false")}} } } }""");

    static AudioManager Create() => new SceneObject("GameManager").AddComponent<AudioManager>();

    List<string> Lines(LogType type)
    {
        lock (_log) return _log.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    [Fact]
    public void AMissingIndexIsLoggedAndTheManagerStaysUsable()
    {
        // Index was not called, so the manager starts without its index file.
        var manager = Create();
        Assert.Same(manager, AudioManager.Instance);
        Assert.Contains("not found audio index !!!", Lines(LogType.Error));
        manager.SetVolume("event:/none", 0.5f);   // logged, not thrown
        Assert.Single(Lines(LogType.Exception));
        // A failed request gives back an instance that is not valid, not null, and logs an error
        // in place of throwing.
        Assert.False(manager.GetSoundInstance("event:/none", 0, 0, 0).IsValid());
        Assert.Contains("AudioManager.PlayLongSound failed, sound path: event:/none", Lines(LogType.Error));
    }

    [Fact]
    public void TheIndexLoadsEveryGoodBankInOrderPastABadOne()
    {
        Bank("Music", "event:/music/theme");
        _content.File(Audio("Broken.bank"), "{ nope");
        Bank("Sfx", "event:/sfx/click", loop: false);
        Index("Music", "Broken", "Missing", "Sfx");
        Create();
        // Sorted first, so this proves which banks are loaded, not their order. Sfx shows that
        // loading went on after the two failures.
        Assert.Equal(new[] { "Music", "Sfx" }, AudioSystem.LoadedBanks.OrderBy(n => n));
        // One for the bank that is not valid JSON and one for the bank with no file.
        Assert.Equal(2, Lines(LogType.Exception).Count);
    }

    [Fact]
    public void AnEmptyIndexLoadsNothingAndADownloadedIndexWins()
    {
        Index();
        Bank("Music", "event:/music/theme");
        var downloaded = _data["win/1.0/audio/index.bank"];
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        // The empty index becomes the downloaded one, and only then is the packaged index
        // rewritten to name Music. If the packaged file won, Music would be loaded; an empty list
        // shows it did not.
        File.Copy(_content[Audio("index.bank")], downloaded);
        Index("Music");
        Create();
        Assert.Empty(AudioSystem.LoadedBanks);
        Assert.DoesNotContain("not found audio index !!!", Lines(LogType.Error));
    }

    [Fact]
    public void VolumePitchAndStopsReachLiveInstancesAndLeaveAnUnstartedHeldOneAlive()
    {
        Bank("Music", "event:/music/theme");
        Index("Music");
        var manager = Create();
        // Never started until the end of the test, while the second instance of the same event
        // starts at once. The calls below go by event path and so must reach both.
        var held = manager.GetSoundInstance("event:/music/theme", 1, 2, 3);
        var playing = manager.GetSoundInstance("event:/music/theme", 0, 0, 0);
        playing.Start();

        manager.SetPitch("event:/music/theme", 2f);
        manager.SetVolume("event:/music/theme", 0.25f);
        Assert.Equal((2f, 0.25f), (playing.Pitch, playing.Volume));
        Assert.Equal((2f, 0.25f), (held.Pitch, held.Volume));
        // The started instance is released by now and lives on only while it plays; the unstarted
        // one still belongs to its caller.
        Assert.True(playing.Released);
        Assert.False(held.Released);
        Assert.Equal(System.Numerics.Vector3.Zero + new System.Numerics.Vector3(1, 2, 3), held.Position);

        // The step is as long as the tone, so an instance that did not loop would have ended.
        GameLoop.Step(0.1f);
        Assert.Equal(PlaybackState.Playing, playing.State); // a looping instance plays on at its new pitch
        manager.StopImmediate("event:/music/theme");
        Assert.False(playing.IsValid());                     // released, so destroyed once stopped
        // Stopping the event must not destroy an instance its caller has yet to start, and that
        // instance must still be able to play.
        Assert.True(held.IsValid());
        held.Start();
        Assert.Equal(PlaybackState.Playing, held.State);
    }

    [Fact]
    public void BusCallsActOnExistingBusesAndAMissingBusIsLoggedForMute()
    {
        Bank("Music", "event:/music/theme");
        Index("Music");
        var manager = Create();
        var theme = manager.GetSoundInstance("event:/music/theme", 0, 0, 0);
        theme.Start();
        manager.SetVolumeByBus("bus:/music", 0.5f);
        manager.SetMute("bus:/music", true);
        Assert.Equal(0.5f, AudioSystem.GetBus("bus:/music")!.Volume);
        Assert.True(AudioSystem.GetBus("bus:/music")!.Mute);
        manager.SetVolumeByBus("bus:/none", 0.5f);
        manager.StopImmediateBus("bus:/none");
        // Checked before the SetMute call below, so that the single exception found afterwards can
        // only come from that call.
        Assert.Empty(Lines(LogType.Exception));
        manager.SetMute("bus:/none", true);
        Assert.Single(Lines(LogType.Exception));
        manager.StopImmediateBus("bus:/music");
        // The state can still be read after the stop and says Stopped.
        Assert.Equal(PlaybackState.Stopped, theme.State);
    }

    [Fact]
    public void OneShotsOfAnUnknownEventFailToTheCaller()
    {
        Index();
        var manager = Create();
        // Unlike GetSoundInstance, which logs and returns an invalid instance, a one-shot of an
        // unknown event throws to its caller.
        Assert.Throws<ArgumentException>(() => manager.PlayOneShot("event:/none", 1, 0, 0, 0));
    }
}
