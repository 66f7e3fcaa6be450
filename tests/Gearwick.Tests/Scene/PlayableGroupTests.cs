/*
 * Drives a PlayableGroup of five directors and checks what it reports to Lua. The constructor
 * builds the directors under an inactive parent, routes their signals to the group's handlers,
 * activates the tree, sets the Lua actions and steps one frame. Tests then call PlayIndex, Stop or
 * the speed methods, step further frames, and compare the joined heard list or the directors'
 * states.
 */
using GameApp.ScenePlayable;
using Gearwick.Engine;
using Gearwick.Engine.Timeline;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

[Collection(CoreGlobalState.Name)]
public class PlayableGroupTests : IDisposable
{
    readonly SceneWorld world = new();
    readonly PlayableGroup group;
    readonly List<PlayableDirector> directors = new();

    public PlayableGroupTests()
    {
        var go = new SceneObject("group");
        go.SetActive(false);
        for (int i = 0; i < 5; i++)
        {
            var entry = new SceneObject("entry" + i);
            entry.Transform.SetParent(go.Transform);
            var director = entry.AddComponent<PlayableDirector>();
            director.playOnAwake = false;
            var asset = new TimelineAsset();
            var signals = asset.AddTrack<SignalTrack>("Signals");
            // Values carry the entry's number, so a heard line names its sender: entry 2 sends 20
            // at 0.05 s and "end2" at 0.5 s.
            signals.AddMarker(0.05, "n", SignalValueKind.Int, i * 10);
            signals.AddMarker(0.5, "s", SignalValueKind.String, stringValue: "end" + i);
            director.playableAsset = asset;
            directors.Add(director);
        }
        group = go.AddComponent<PlayableGroup>();
        group.playableDirectors.AddRange(directors);
        foreach (var director in directors)
        {
            var receiver = director.SceneObject.AddComponent<SignalReceiver>();
            // Dynamic hands the marker's own value to the handler, which is how the 20 of entry 2
            // reaches Lua.
            receiver.AddReaction("n").reaction.Add(group, nameof(PlayableGroup.OnIntegerSignal), ListenerArgument.Dynamic);
            receiver.AddReaction("s").reaction.Add(group, nameof(PlayableGroup.OnStringSignal), ListenerArgument.Dynamic);
        }
        go.SetActive(true);
        world.SetGlobal("group", group);
        world.Script.State.DoString("""
            heard = {}
            local function note(s) heard[#heard + 1] = s end
            group:SetStoppedAction(function(i) note("stopped " .. i) end)
            group:SetIntegerSignalAction(function(v) note("int " .. v) end)
            group:SetStringSignalAction(function(i, s) note("string " .. i .. " " .. s) end)
            """);
        GameLoop.Step(0.01f);
    }

    public void Dispose() => world.Dispose();

    string Heard() => (string)world.Script.State.DoString("return table.concat(heard, ';')")[0]!;

    [Fact]
    public void AChainedEntryPlaysAtTheSameFactorAndEndsWithAStopNotification()
    {
        // Entry 2 is chained to entry 3 at factor 2, so the marker at 0.5 s is reached after 0.25
        // s and both entries fit into the ten frames. The change from 2 to 3 reports no stop; only
        // the end of the chain does.
        world.Script.State.DoString("group:PlayIndex(2, 3, 2)");
        SceneWorld.Frames(10, 0.1f);
        Assert.Equal("int 20;string 2 end2;int 30;string 3 end3;stopped 3", Heard());
        Assert.Equal(3, group.CurrentIndex);
    }

    [Fact]
    public void StopDuringAChainReportsTheCurrentEntryAndDoesNotChain()
    {
        group.PlayIndex(1, 4);
        // This step passes the marker at 0.05 s but not the one at 0.5 s, so one integer and no
        // string is heard before the stop.
        GameLoop.Step(0.1f);
        group.Stop();
        SceneWorld.Frames(10, 0.1f);
        Assert.Equal("int 10;stopped 1", Heard());
        Assert.Equal(PlayState.Paused, directors[4].state);
    }

    [Fact]
    public void PlayingAnotherEntryFirstStopsTheCurrentOne()
    {
        group.PlayIndex(2);
        GameLoop.Step(0.1f);
        // The stop of entry 2 must be reported before anything from entry 4, so "stopped 2"
        // precedes "int 40".
        group.PlayIndex(4);
        GameLoop.Step(0.1f);
        Assert.Equal("int 20;stopped 2;int 40", Heard());
    }

    [Fact]
    public void MulSpeedDoesNotCompoundAndGetSpeedKeepsTheSetFactor()
    {
        group.PlayIndex(0);
        group.SetSpeed(2);
        group.MulSpeed(0.5);
        // Each call multiplies the set factor of 2, not the running speed, so the result is 1.0
        // again and not 0.5.
        group.MulSpeed(0.5);
        Assert.Equal(1.0, directors[0].playableGraph.GetRootPlayable(0).GetSpeed());
        Assert.Equal(2.0, group.GetSpeed());
        Assert.Equal(0.5, group.GetDuration(), 6);
    }

    [Fact]
    public void ManualStopSilencesStopNotificationsAndChains()
    {
        group.manualStop = true;
        // Entry 0 gets ample time to end, yet no stop is heard and the chained entry 1 does not
        // start.
        group.PlayIndex(0, 1);
        SceneWorld.Frames(10, 0.1f);
        Assert.DoesNotContain("stopped", Heard());
        Assert.Equal(PlayState.Paused, directors[1].state);
    }

    [Theory]
    [InlineData(7, -1)]
    [InlineData(-3, -1)]
    [InlineData(0, 9)]
    public void IndicesOutsideTheListAreRefusedWithALogLine(int index, int next)
    {
        // In the last case index 0 is valid, but the bad next index alone keeps it from starting.
        group.PlayIndex(index, next);
        Assert.All(directors, d => Assert.Equal(PlayState.Paused, d.state));
        Assert.Contains(world.Script.Errors, e => e.Contains("is not an entry of its 5 directors"));
    }
}
