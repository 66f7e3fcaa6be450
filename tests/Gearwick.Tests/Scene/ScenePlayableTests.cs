/*
 * Checks ScenePlayableManager, which delivers named events to playables, together with
 * PlayableTimeline and some helper functions. Recorder writes its Play, Pause and Stop calls to a
 * static Log, which the tests compare in order. Playables register when a frame is stepped, not
 * when created, so a test chooses whether an event comes before or after registration. An event
 * that finds no receiver can stay pending and reach playables that register later.
 */
using System.Numerics;
using Framework.Manager;
using GameApp.ScenePlayable;
using Gearwick.Engine;
using Gearwick.Engine.Timeline;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

[Collection(CoreGlobalState.Name)]
public class ScenePlayableTests : IDisposable
{
    readonly SceneWorld world = new();
    /// <summary>
    /// Static because the Recorder components hold no reference to the test instance. It outlives
    /// each instance, so the constructor clears it.
    /// </summary>
    static readonly List<string> Log = new();

    public ScenePlayableTests() => Log.Clear();

    public void Dispose() => world.Dispose();

    public sealed class Recorder : ScenePlayableObject
    {
        /// <summary>
        /// Runs after the log entry, which lets a test change the registry in the middle of a
        /// delivery.
        /// </summary>
        public Action? OnPlay;
        public override void Play() { Log.Add(Name + " play"); OnPlay?.Invoke(); }
        public override void Pause() => Log.Add(Name + " pause");
        public override void Stop() => Log.Add(Name + " stop");
    }

    static Recorder Playable(string name, string eventName, bool trigger = false, Vector3 position = default)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        // Collider, event name and trigger flag are set before activation, so the playable does
        // not start up half configured.
        go.SetActive(false);
        if (trigger) go.AddComponent<SphereCollider>().Radius = 0.1f;
        var p = go.AddComponent<Recorder>();
        p.eventName = eventName;
        p.isTrigger = trigger;
        go.SetActive(true);
        return p;
    }

    static ScenePlayableManager Registry => ScenePlayableManager.Instance;

    [Fact]
    public void PlayablesRegisterWhenTheyStartAndOperationsReachEveryOneOfTheName()
    {
        var a = Playable("a", "door");
        var b = Playable("b", "door");
        // A name without playables gives null, not an empty list, both before the first
        // registration and after the last playable has gone.
        Assert.Null(Registry.GetPlayableObjectList("door"));
        GameLoop.Step(0.01f);
        Assert.Same(a, Registry.GetPlayableObject("door"));

        // "jump" is not a known operation and leaves no trace in Log. The others reach a before b,
        // the order of registration.
        foreach (var op in new[] { "play", "pause", "stop", "jump" }) Registry.OnReceiveEventPlayable("door", op);
        Assert.Equal(new[] { "a play", "b play", "a pause", "b pause", "a stop", "b stop" }, Log);

        // A second registration warns and leaves the list at two.
        Registry.RegisterPlayable(a);
        Assert.Contains("event name:door, already exsit!", world.Warnings);
        Assert.Equal(2, Registry.GetPlayableObjectList("door")!.Count);

        // Destroying the object takes its playable out of the registry, so the explicit
        // DeRegisterPlayable below finds nothing and warns.
        EngineObject.DestroyImmediate(a.SceneObject);
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Null(Registry.GetPlayableObjectList("door"));
        Registry.DeRegisterPlayable(a);
        Assert.Contains("event name:door, not registered!", world.Warnings);
    }

    [Fact]
    public void AnEventSentBeforeAnyPlayableIsDeliveredOnceToEachLateRegistrantThatIsNotATrigger()
    {
        // A stop that finds no playable is not kept, while the play sent next is. That leaves the
        // single pending entry asserted below, which remains even after two deliveries.
        Registry.OnReceiveEventPlayable("intro", "stop");
        Registry.OnReceiveEventPlayable("intro");
        Playable("late", "intro");
        Playable("trigger", "intro", trigger: true);
        GameLoop.Step(0.01f);
        Playable("later", "intro");
        GameLoop.Step(0.01f);

        Assert.Equal(new[] { "late play", "later play" }, Log);
        Assert.Single(Registry.Pending("intro"));
    }

    [Fact]
    public void NearbyEventsPlayTheNearestTriggerOrAllByDistance()
    {
        // Two closer objects are decoys: other, at 0.5, listens to a different name, and plain, at
        // 0.2, is no trigger. The right answers are therefore near at 1 and far at 4, both within
        // the radius of 5.
        var far = Playable("far", "bell", trigger: true, position: new Vector3(4, 0, 0));
        Playable("near", "bell", trigger: true, position: new Vector3(1, 0, 0));
        Playable("other", "gong", trigger: true, position: new Vector3(0.5f, 0, 0));
        Playable("plain", "bell", position: new Vector3(0.2f, 0, 0));
        GameLoop.Step(0.01f);
        Assert.Equal(ScenePlayableUtil.RECEIVER_LAYER, far.SceneObject.Layer);

        // The last argument chooses between the nearest match (false) and all matches, nearest
        // first (true).
        Registry.TriggerEventNearby(Vector3.Zero, "bell", 5f, false);
        Assert.Equal(new[] { "near play" }, Log);
        Log.Clear();
        Registry.TriggerEventNearby(Vector3.Zero, "bell", 5f, true);
        Assert.Equal(new[] { "near play", "far play" }, Log);
        // The cast selects the SceneObject overload. A null source plays nothing and leaves
        // nothing pending.
        Registry.TriggerEventNearby((SceneObject?)null, "bell");
        Assert.Empty(Registry.Pending("bell"));
    }

    [Fact]
    public void APendingNearbyEventPlaysALateTriggerStrictlyInsideItsRadius()
    {
        Registry.TriggerEventNearby(new Vector3(10, 0, 0), "trap", 2f, false);
        // The same point with another radius is a second pending event, not a repeat.
        Registry.TriggerEventNearby(new Vector3(10, 0, 0), "trap", 6f, false);
        // Same point, name and radius as the call before, so it is not queued again and two events
        // remain.
        Registry.TriggerEventNearby(new Vector3(10, 0, 0), "trap", 6f, false);
        Assert.Equal(2, Registry.Pending("trap").Count);

        // Measured from x = 10, inside is at 1 and lies within both radii, so it plays twice. Edge
        // is at exactly 2, which the radius of 2 excludes and that of 6 includes, so it plays
        // once. Outside is at 7 and stays silent, as does byName, which is no trigger.
        Playable("inside", "trap", trigger: true, position: new Vector3(11, 0, 0));
        Playable("edge", "trap", trigger: true, position: new Vector3(12, 0, 0));
        Playable("outside", "trap", trigger: true, position: new Vector3(17, 0, 0));
        Playable("byName", "trap");
        GameLoop.Step(0.01f);

        Assert.Equal(new[] { "inside play", "inside play", "edge play" }, Log);
    }

    [Fact]
    public void APlayableThatLeavesWhileTheListIsWalkedDoesNotBreakTheWalk()
    {
        var a = Playable("a", "wave");
        var b = Playable("b", "wave");
        GameLoop.Step(0.01f);
        // Playing a removes both entries and creates c during the delivery. b must still play,
        // because the walk covers the playables present when the event was sent; c is not
        // registered without another frame.
        a.OnPlay = () => { Registry.DeRegisterPlayable(a); Registry.DeRegisterPlayable(b); Playable("c", "wave"); };
        Registry.OnReceiveEventPlayable("wave");
        Assert.Equal(new[] { "a play", "b play" }, Log);
    }

    /// <summary>
    /// The resource root is cut from the front of the path, and a path outside the three roots
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/ui/a.prefab", "ui/a.prefab")]
    [InlineData("Assets/ResTemp/x", "x")]
    [InlineData("Assets/ResTest/t/y", "t/y")]
    [InlineData("Assets/Other/z", null)]
    public void BundleNamesComeFromTheResourceRoots(string path, string? expected) =>
        Assert.Equal(expected, PlayableLoader.GetBundleNameWithPath(path));

    [Fact]
    public void LayerMasksAndCurveHelpers()
    {
        Assert.Equal(0x40000, ScenePlayableUtil.ReceiverLayer);
        // The mask is the bitwise complement of the layer bit: ~0x40000 equals -0x40001 in two's
        // complement.
        Assert.Equal(-0x40001, ScenePlayableUtil.ReceiverLayerMask);
        // A straight line from 0 to 1, so at 0.5 it gives the factor 0.5.
        var curve = Gearwick.Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1);
        Assert.Equal(2.5f, ScenePlayableUtil.GetCurvedFloat(5, curve, 0.5f), 4);
        // -5 times 0.5 is -2.5, which comes back as -2 and is not floored to -3.
        Assert.Equal(-2, ScenePlayableUtil.GetCurvedInt(-5, curve, 0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), ScenePlayableUtil.GetCurvedColor(new[] { curve, curve, curve, curve }, 0.5f));
        // The colour needs a curve for each of its four channels; with one curve the result is all
        // zeros.
        Assert.Equal(new Color(0, 0, 0, 0), ScenePlayableUtil.GetCurvedColor(new[] { curve }, 0.5f));
    }

    [Fact]
    public void ATimelinePlayableIsPlayedThroughTheRegistryAndFindsItsTracksAndClips()
    {
        var go = new SceneObject("cutscene");
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var asset = new TimelineAsset();
        // Tracks are numbered in the order added: Lights 0, Doors 1, Cues 2. The flash clip is
        // given no asset and open is, which decides what GetClip returns below.
        asset.AddTrack<ActivationTrack>("Lights").CreateClip("flash", 0, 0.5);
        asset.AddTrack<ActivationTrack>("Doors").CreateClip("open", 0, 0.5, new TransformCurveAsset());
        asset.AddTrack<SignalTrack>("Cues");
        director.playableAsset = asset;
        var timeline = go.AddComponent<PlayableTimeline>();
        timeline.eventName = "cut";
        go.SetActive(true);
        // The test does not set this flag itself; with it off, the director waits for the event.
        Assert.False(director.playOnAwake);

        // Sent before the timeline has registered, so the event is pending until the step delivers
        // it.
        Registry.OnReceiveEventPlayable("cut");
        GameLoop.Step(0.01f);
        Assert.Equal(PlayState.Playing, director.state);

        var lamp = new SceneObject("lamp");
        timeline.SetBinding(0, lamp);
        timeline.SetBinding(9, go);
        // Binding by type covers both activation tracks and replaces the lamp on track 0, while
        // the signal track stays unbound. Index 9 above has no track and changes nothing.
        timeline.SetBinding<ActivationTrack>(go);
        Assert.Same(go, director.GetGenericBinding(asset.tracks[0]));
        Assert.Same(go, director.GetGenericBinding(asset.tracks[1]));
        Assert.Null(director.GetGenericBinding(asset.tracks[2]));
        Assert.IsType<SignalTrack>(timeline.GetTrack<SignalTrack>("Cues"));
        // Lights exists but is an ActivationTrack, so asking for it as a SignalTrack gives null.
        Assert.Null(timeline.GetTrack<SignalTrack>("Lights"));
        Assert.Null(timeline.GetClip("Lights", "flash"));
        Assert.IsType<TransformCurveAsset>(timeline.GetClip("Doors", "open"));
        Assert.Null(timeline.GetTrack("Nope"));
        Assert.Null(timeline.GetClip("Doors", "shut"));
        Assert.Contains("Timeline doesn't contain track: Nope", world.Warnings);
        Assert.Contains("Track doesn't contain clip, track: Doors, clip: shut", world.Warnings);
    }

    [Fact]
    public void ATimelineThatCannotBeHadSaysWhichAndWhy()
    {
        var byPath = new SceneObject("hint");
        byPath.SetActive(false);
        var director = byPath.AddComponent<PlayableDirector>();
        // The first of three cases: a path but no timeline on the director, which is reported with
        // the path and the object's name.
        byPath.AddComponent<PlayableTimeline>().timelinePath = "Assets/Res/timeline/hint.playable";
        byPath.SetActive(true);
        var bare = new SceneObject("bare");
        bare.AddComponent<PlayableTimeline>();
        var given = new SceneObject("given");
        given.SetActive(false);
        given.AddComponent<PlayableDirector>().playableAsset = new TimelineAsset();
        // The director already has a timeline, so the path is not used and no warning appears for
        // this object.
        given.AddComponent<PlayableTimeline>().timelinePath = "Assets/Res/timeline/ignored.playable";
        given.SetActive(true);

        Assert.Null(director.playableAsset);
        // The prefix filter drops unrelated warnings, so the exact list also proves that "given"
        // caused none.
        var said = world.Warnings.Where(w => w.StartsWith("Timeline: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "Timeline: \"Assets/Res/timeline/hint.playable\" of \"hint\" was not loaded: assets are not loaded by path here, so its director needs the timeline itself; it plays nothing",
            "Timeline: \"bare\" plays nothing: it has no PlayableDirector on its object",
        }, said);
    }
}
