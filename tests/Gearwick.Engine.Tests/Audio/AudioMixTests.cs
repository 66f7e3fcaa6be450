/*
 * Checks the audio system by its output: banks are loaded, events started, frames run, and the
 * captured mix is measured for level, pitch, silence and panning. AudioMixTests loads a shared
 * Master bank in its constructor, with a looping theme and a beep made from one tone, and some
 * tests add a bank with a 3D event. AudioBankTests writes its own banks to cover decoding, failed
 * loads and the lifetime of instances. Measuring windows mostly stop short of the moment something
 * changes, so that a transition does not blur the result.
 */
using System.Numerics;
using Gearwick.Engine.Audio;

namespace Gearwick.Engine.Tests.Audio;

public class AudioMixTests : AudioTestBase
{
    public AudioMixTests()
    {
        // Two seconds hold 882 whole periods, so the looping theme joins end to start without a
        // jump.
        Sine("tone.wav", 441, 0.5, 2.0);
        // The bus bus:/sfx/ui is missing from the list and comes into being through the beep that
        // names it. The beep gives no volume and plays at the tone's own 0.5.
        Bank("Master", """
            { "buses": ["bus:/music", "bus:/sfx"],
              "events": {
                "event:/music/theme": { "file": "tone.wav", "bus": "bus:/music", "volume": 0.8, "loop": true, "fadeOut": 0.5 },
                "event:/sfx/beep":    { "file": "tone.wav", "bus": "bus:/sfx/ui" } } }
            """);
        AudioSystem.LoadBank("Master", loadSamples: true);
    }

    EventInstance StartTheme()
    {
        var theme = AudioSystem.CreateInstance("event:/music/theme");
        theme.Start();
        return theme;
    }

    [Fact]
    public void AnEventIsAudibleAtItsLevelAndFrequency()
    {
        StartTheme();
        Run(0.5);
        var mix = Captured();
        // Thirty frames of 735 samples make 22050.
        Assert.Equal(0.5 * 44100, mix.Length, 1);
        Assert.Equal(0.4f, Peak(mix), 2);           // tone 0.5 × event volume 0.8
        Assert.InRange(Frequency(mix), 436, 446);
    }

    [Theory]
    [InlineData("instance")]
    [InlineData("bus")]
    [InlineData("master")]
    public void VolumeOneHalfHalvesTheAmplitude(string where)
    {
        var theme = StartTheme();
        Run(0.25);
        if (where == "instance") theme.SetVolume(0.5f);
        else AudioSystem.GetBus(where == "bus" ? "bus:/music" : "bus:/")!.SetVolume(0.5f);
        Run(0.25);
        var mix = Captured();
        // A ratio is compared, so the theme's own level of 0.4 cancels out.
        Assert.Equal(0.5, Peak(Window(mix, 0.3, 0.5)) / Peak(Window(mix, 0.0, 0.24)), 2);
    }

    [Fact]
    public void AMutedBusIsSilentAndUnmutingBringsItBack()
    {
        StartTheme();
        AudioSystem.GetBus("bus:/music")!.SetMute(true);
        Run(0.25);
        AudioSystem.GetBus("bus:/music")!.SetMute(false);
        Run(0.25);
        var mix = Captured();
        // Muting must give exact zeros, not merely a low level. The instance goes on playing
        // meanwhile, as it is heard again without another Start.
        Assert.Equal(0f, Peak(Window(mix, 0, 0.24)));
        Assert.Equal(0.4f, Peak(Window(mix, 0.26, 0.5)), 2);
    }

    [Fact]
    public void AFadeOutFallsToSilenceOverItsTime()
    {
        var theme = StartTheme();
        Run(0.2);
        theme.Stop(StopMode.AllowFadeOut);
        Assert.Equal(PlaybackState.Stopping, theme.State);
        // The fade runs from 0.2 s to 0.7 s of the capture, so the windows below sit early, midway
        // and late in it, and the one from 0.71 s lies after its end.
        Run(0.8);
        var mix = Captured();
        float before = Peak(Window(mix, 0.1, 0.2));
        float early = Peak(Window(mix, 0.22, 0.27)), middle = Peak(Window(mix, 0.42, 0.47)), late = Peak(Window(mix, 0.62, 0.67));
        Assert.True(before > early && early > middle && middle > late, $"{before} {early} {middle} {late}");
        // The loudest point of this window is its start at 0.44 s, where 0.52 of the level is
        // left; one decimal of precision absorbs that.
        Assert.Equal(0.5, Peak(Window(mix, 0.44, 0.46)) / before, 1); // half way through the 0.5 s fade
        Assert.Equal(0f, Peak(Window(mix, 0.71, 1.0)));
        Assert.Equal(PlaybackState.Stopped, theme.State);
    }

    [Fact]
    public void StoppingAtOnceIsSilentFromTheNextFrame()
    {
        var theme = StartTheme();
        Run(0.2);
        theme.Stop(StopMode.Immediate);
        Run(0.2);
        // The window opens exactly at the stop with no margin, so even a short tail would fail.
        Assert.Equal(0f, Peak(Window(Captured(), 0.2, 0.4)));
    }

    [Fact]
    public void PitchTwoHalvesThePeriod()
    {
        var theme = StartTheme();
        Run(0.5);
        theme.SetPitch(2f);
        Run(0.5);
        var mix = Captured();
        double before = Frequency(Window(mix, 0, 0.5)), after = Frequency(Window(mix, 0.5, 1.0));
        Assert.InRange(before, 436, 446);
        // The rate goes from about 441 to 882 Hz. Comparing the two halves makes the check
        // independent of the exact tone.
        Assert.Equal(2.0, after / before, 0.02);
    }

    [Fact]
    public void AOneShotPlaysOnceAndIsDestroyedWhenItEnds()
    {
        AudioSystem.PlayOneShot("event:/sfx/beep", Vector3.Zero);
        var beep = AudioSystem.GetEvent("event:/sfx/beep");
        Assert.Equal(1, beep.InstanceCount);
        // The tone lasts 2 s, so the run goes half a second beyond its end. The test holds no
        // handle to release, so the count drops to 0 only if the instance cleans up after itself.
        Run(2.5);
        Assert.Equal(0, beep.InstanceCount);
        var mix = Captured();
        Assert.Equal(0.5f, Peak(Window(mix, 0, 1.9)), 2);
        Assert.Equal(0f, Peak(Window(mix, 2.05, 2.5)));
    }

    [Fact]
    public void StoppingABusStopsTheEventsBelowItOnly()
    {
        var theme = StartTheme();
        var beep = AudioSystem.CreateInstance("event:/sfx/beep");
        beep.Start();
        AudioSystem.GetBus("bus:/sfx")!.StopAllEvents(StopMode.Immediate);
        // No frame has run since the stop, so the state must change within the call. The beep is
        // on bus:/sfx/ui, a child of the stopped bus.
        Assert.Equal(PlaybackState.Stopped, beep.State);
        Assert.Equal(PlaybackState.Playing, theme.State);
        Assert.True(AudioSystem.HasBus("bus:/sfx/ui"));
        Assert.Null(AudioSystem.GetBus("bus:/nothing"));
    }

    [Fact]
    public void AThreeDimensionalEventFallsOffWithDistanceFromTheListener()
    {
        Bank("Space", """{ "events": { "event:/space/hum": { "file": "tone.wav", "3d": true, "minDistance": 1, "maxDistance": 10 } } }""");
        AudioSystem.LoadBank("Space", false);
        var near = AudioSystem.CreateInstance("event:/space/hum");
        // No camera exists here, so the listener is taken to be at the origin looking along +Z,
        // which puts this point straight ahead.
        near.Set3DPosition(0, 0, 4);
        near.Start();
        Run(0.2);
        // Distance 40 is beyond maxDistance, where silence is expected and not the 0.0125 that 1 /
        // distance would give.
        near.Set3DPosition(0, 0, 40);
        Run(0.2);
        foreach (int channel in new[] { 0, 1 })
        {
            var mix = CapturedChannel(channel);
            Assert.Equal(0.125, Peak(Window(mix, 0.02, 0.18)), 0.002); // 0.5 × 1 / 4, straight ahead
            Assert.Equal(0f, Peak(Window(mix, 0.22, 0.4)));
        }
    }

    // Tone 0.5, full level within 1, then 1 / distance. Left = √2·cos((p + 1)·π/4), right = √2·sin(..),
    // p the sine of the angle to the right of the listener's forward axis.
    [Theory]
    [InlineData("instance", -5f, 0f, 0f, 0.5 * 0.2 * 1.41421, 0.0)]             // far left: all the power on the left
    [InlineData("one-shot", -5f, 0f, 0f, 0.5 * 0.2 * 1.41421, 0.0)]
    [InlineData("instance", 0f, 0f, 5f, 0.1, 0.1)]                             // ahead: equal, at the unpanned level
    [InlineData("one-shot", 5f, 0f, 0f, 0.0, 0.5 * 0.2 * 1.41421)]              // far right
    [InlineData("instance", -5f, 0f, 5f, 0.5 / 7.0711 * 1.37696, 0.5 / 7.0711 * 0.32246)]   // 45° left: p = −0.7071
    [InlineData("instance", 0f, 5f, 0f, 0.1, 0.1)]                             // overhead: centred
    public void AThreeDimensionalEventIsPannedByEqualPowerFromTheListener(string how, float x, float y, float z, double left, double right)
    {
        Bank("Space", """{ "events": { "event:/space/hum": { "file": "tone.wav", "3d": true, "minDistance": 1, "maxDistance": 10 } } }""");
        AudioSystem.LoadBank("Space", false);
        // A one-shot gets its position in the call, an instance before Start; both must reach the
        // same levels.
        if (how == "one-shot") AudioSystem.PlayOneShot("event:/space/hum", new Vector3(x, y, z));
        else
        {
            var instance = AudioSystem.CreateInstance("event:/space/hum");
            instance.Set3DPosition(x, y, z);
            instance.Start();
        }
        Run(0.3);
        float l = Peak(Window(CapturedChannel(0), 0.05, 0.25)), r = Peak(Window(CapturedChannel(1), 0.05, 0.25));
        // For the 45° row p is -0.7071, so the angle is 0.2929 × π/4 = 0.23 and the left gain √2 ×
        // cos 0.23 = 1.377. Times 0.5 / 7.0711 that is 0.0974 on the left, with 0.0228 on the
        // right.
        Assert.Equal(left, l, 0.002);
        Assert.Equal(right, r, 0.002);
        // Equal power: the two channels together carry what an unpanned sound at that distance carries.
        double unpanned = 0.5 * Math.Min(1, 1 / new Vector3(x, y, z).Length());
        // Far left: unpanned is 0.1, so 2 × 0.01 = 0.02, and the left channel alone gives 0.1414²
        // = 0.02.
        Assert.Equal(2 * unpanned * unpanned, l * l + r * r, 0.001);
    }

    [Fact]
    public void PanningFollowsTheListenersTurnAndLeavesTwoDimensionalEventsCentred()
    {
        Bank("Space", """{ "events": { "event:/space/hum": { "file": "tone.wav", "3d": true, "minDistance": 1, "maxDistance": 10 } } }""");
        AudioSystem.LoadBank("Space", false);
        // The listener at (0, 0, -5) turned round: it looks along -Z, so +X lies on its left.
        var listener = new SceneObject("listener") { Tag = "MainCamera" };
        // The object tagged MainCamera that carries a Camera acts as the listener. The hum lies 5
        // units from it, for a gain of 0.2.
        listener.AddComponent<Gearwick.Engine.Rendering.Camera>();
        listener.Transform.Position = new Vector3(0, 0, -5);
        listener.Transform.EulerAngles = new Vector3(0, 180, 0);
        AudioSystem.PlayOneShot("event:/space/hum", new Vector3(5, 0, -5));
        AudioSystem.PlayOneShot("event:/sfx/beep", new Vector3(5, 0, -5)); // not 3D
        Run(0.3);
        float l = Peak(Window(CapturedChannel(0), 0.05, 0.25)), r = Peak(Window(CapturedChannel(1), 0.05, 0.25));
        // The peaks add up because both events start the same tone in the same frame and so stay
        // in phase: 0.5 + 0.1414 = 0.6414.
        Assert.Equal(0.5 + 0.5 * 0.2 * 1.41421, l, 0.003); // the 2D beep at full level in both, the hum on the left
        Assert.Equal(0.5, r, 0.003);
    }
}

/// <summary>
/// Starts without the Master bank, which is what lets a test expect LoadedBanks to be empty after
/// its failures.
/// </summary>
public class AudioBankTests : AudioTestBase
{
    [Fact]
    public void OggVorbisDecodesToTheSameToneAsWav()
    {
        // The Ogg file has to be copied to the test output's Audio folder by the build.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "tone441.ogg"), Path.Combine(Folder, "tone.ogg"));
        Bank("Ogg", """{ "events": { "event:/ogg": { "file": "tone.ogg" } } }""");
        AudioSystem.LoadBank("Ogg", loadSamples: false);
        var e = AudioSystem.GetEvent("event:/ogg");
        var i = e.CreateInstance();
        i.Start();
        Run(0.4);
        var mix = Captured();
        Assert.InRange(Frequency(Window(mix, 0.05, 0.4)), 436, 446);
        // Vorbis is lossy, so the peak may stray a little from 0.125.
        Assert.InRange(Peak(mix), 0.11f, 0.14f); // the generator makes a sine of amplitude 1/8
    }

    [Fact]
    public void MissingAndBrokenBanksThrowAndKeepNothing()
    {
        Bank("Broken", "{ not json");
        // This bank is valid JSON and fails later, at its sound file, so event:/x has been read by
        // then and must still not be found afterwards.
        Bank("NoFile", """{ "events": { "event:/x": { "file": "absent.wav" } } }""");
        Assert.Throws<FileNotFoundException>(() => AudioSystem.LoadBank("Absent", true));
        Assert.Throws<InvalidDataException>(() => AudioSystem.LoadBank("Broken", true));
        Assert.Throws<FileNotFoundException>(() => AudioSystem.LoadBank("NoFile", true));
        Assert.Throws<FileNotFoundException>(() => AudioSystem.LoadBank("../Escape", true));
        // A looping sound decodes on a worker, but a missing or foreign file still fails its bank at once.
        File.WriteAllText(Path.Combine(Folder, "text.ogg"), "not a sound at all");
        Bank("LoopAbsent", """{ "events": { "event:/y": { "file": "absent.ogg", "loop": true } } }""");
        Bank("LoopForeign", """{ "events": { "event:/y": { "file": "text.ogg", "loop": true } } }""");
        Assert.Throws<FileNotFoundException>(() => AudioSystem.LoadBank("LoopAbsent", true));
        Assert.Throws<InvalidDataException>(() => AudioSystem.LoadBank("LoopForeign", true));
        Assert.Empty(AudioSystem.LoadedBanks);
        Assert.False(AudioSystem.TryGetEvent("event:/x", out _));
    }

    [Fact]
    public void InstancesOfAMissingEventAreInvalidAndUnloadingABankDestroysItsInstances()
    {
        // An unknown path yields an invalid handle, not an exception.
        Assert.False(AudioSystem.CreateInstance("event:/none").IsValid());
        Sine("a.wav", 100, 0.1, 0.1);
        Bank("A", """{ "events": { "event:/a": { "file": "a.wav", "loop": true } } }""");
        AudioSystem.LoadBank("A", false);
        var i = AudioSystem.CreateInstance("event:/a");
        i.Start();
        Assert.True(i.IsValid());
        Assert.Single(AudioSystem.GetEvent("event:/a").GetInstanceList());
        // Unloading while the loop plays must both invalidate the handle and take it out of the
        // playing count.
        AudioSystem.UnloadBank("A");
        Assert.False(i.IsValid());
        Assert.Equal(0, AudioSystem.PlayingCount);
    }

    [Fact]
    public void ReleasingAStoppedInstanceDestroysItAndAReleasedPlayingOneLivesUntilItStops()
    {
        Sine("a.wav", 100, 0.1, 0.1);
        Bank("A", """{ "events": { "event:/a": { "file": "a.wav", "loop": true } } }""");
        AudioSystem.LoadBank("A", true);
        var idle = AudioSystem.CreateInstance("event:/a");
        idle.Release();
        Assert.False(idle.IsValid());
        var playing = AudioSystem.CreateInstance("event:/a");
        playing.Start();
        playing.Release();
        // Half a second is five passes of the 0.1 s sound. A loop does not end by itself, so the
        // released instance stays valid until Stop, which destroys it without waiting for a frame.
        Run(0.5);
        Assert.True(playing.IsValid());
        playing.Stop(StopMode.Immediate);
        Assert.False(playing.IsValid());
    }
}
