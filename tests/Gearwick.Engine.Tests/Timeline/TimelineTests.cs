/*
 * Plays a small timeline through GameLoop.Step and checks its tracks, signals, wrap modes and stop
 * notification, then saves it as scene JSON and reads it back. Build makes the scene most tests
 * share: a director with an activation, a signal and a transform track, a second object that two
 * of those tracks act on, and a SignalSink that records what it hears. The director starts when
 * its object becomes active, so everything has to be assigned before that.
 */
using System.Numerics;
using Gearwick.Engine.Animation;
using Gearwick.Engine.Timeline;

namespace Gearwick.Engine.Tests.Timeline;

public class TimelineTests
{
    /// <summary>
    /// GameLoop is static, so it is reset here to keep one test's objects and time out of the next.
    /// </summary>
    public TimelineTests() => GameLoop.Reset();

    /// <summary>
    /// Each entry names the kind of value as well as the value, so one list shows the order across
    /// both signal types.
    /// </summary>
    public sealed class SignalSink : Behaviour
    {
        public readonly List<string> Heard = new();
        public void OnInt(int value) => Heard.Add("int " + value);
        public void OnText(string value) => Heard.Add("text " + value);
    }

    static (PlayableDirector Director, SceneObject Shown, SignalSink Sink) Build(DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var go = new SceneObject("timeline");
        // Kept inactive during the set-up; otherwise the director could start before it has an
        // asset and bindings.
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var sink = go.AddComponent<SignalSink>();
        var receiver = go.AddComponent<SignalReceiver>();
        // Dynamic passes on the value carried by the marker, so the two "count" markers arrive as
        // 1 and 2.
        receiver.AddReaction("count").reaction.Add(sink, nameof(SignalSink.OnInt), ListenerArgument.Dynamic);
        receiver.AddReaction("say").reaction.Add(sink, nameof(SignalSink.OnText), ListenerArgument.Dynamic);

        var asset = new TimelineAsset { name = "demo" };
        // The numbers are start and duration, so the clip covers 0.2 up to 0.6.
        asset.AddTrack<ActivationTrack>("Show").CreateClip("on", 0.2, 0.4);
        var signals = asset.AddTrack<SignalTrack>("Signals");
        signals.AddMarker(0, "count", SignalValueKind.Int, 1);
        signals.AddMarker(0.5, "say", SignalValueKind.String, stringValue: "half");
        signals.AddMarker(1.0, "count", SignalValueKind.Int, 2);
        var move = asset.AddTrack<TransformTrack>("Move");
        // Lasts the full second and moves x evenly from 0 to 10.
        move.CreateClip("slide", 0, 1, new TransformCurveAsset { x = AnimationCurve.Linear(0, 0, 1, 10) });
        director.playableAsset = asset;
        director.extrapolationMode = wrap;

        var shown = new SceneObject("shown");
        shown.SetActive(false);
        // Bindings are made in both ways: here by track name, and on the next line by the track
        // object, where index 2 is "Move", the third track added.
        director.bindings.Add(new DirectorBinding { track = "Show", target = shown });
        director.SetGenericBinding(asset.tracks[2], shown.Transform);
        go.SetActive(true);
        return (director, shown, sink);
    }

    [Fact]
    public void PlayOnAwakeRunsTracksAndSignalsThenStopsAtTheEndWithANotification()
    {
        var (director, shown, sink) = Build();
        int stops = 0;
        director.stopped += _ => stops++;
        var seen = new List<bool>();

        // Twelve frames run past the end at 1.0, so a second stop notification or a repeated
        // signal would be noticed.
        for (int i = 0; i < 12; i++)
        {
            GameLoop.Step(0.1f);
            seen.Add(shown.ActiveSelf);
        }

        // Frames end at 0.1, 0.2 ... : active from 0.2 until before 0.6.
        Assert.Equal(new[] { false, true, true, true, true, false }, seen.Take(6));
        Assert.Equal(new[] { "int 1", "text half", "int 2" }, sink.Heard);
        Assert.Equal(1, stops);
        Assert.False(director.playableGraph.IsValid());
        // The object stays where the clip left it; stopping does not put it back at 0.
        Assert.Equal(10f, shown.Transform.LocalPosition.X, 3);
        Assert.Equal(1.0, director.duration, 6);
    }

    [Fact]
    public void TheRootPlayableSpeedScalesTimeAndPauseHoldsIt()
    {
        var (director, shown, _) = Build(DirectorWrapMode.Hold);
        // A step of zero length gets the graph going without moving time, so there is a root
        // playable whose speed can be set.
        GameLoop.Step(0f);
        director.playableGraph.GetRootPlayable(0).SetSpeed(2);
        GameLoop.Step(0.1f);
        Assert.Equal(0.2, director.time, 5);
        Assert.Equal(2.0, director.playableGraph.GetRootPlayable(0).GetSpeed());
        Assert.Equal(1.0, director.playableGraph.GetRootPlayable(0).GetDuration(), 6);

        director.Pause();
        GameLoop.Step(0.3f);
        Assert.Equal(0.2, director.time, 5);
        director.Play();
        // Ten more frames would pass 1.0 even at normal speed, so the time has to be held and the
        // graph kept alive.
        for (int i = 0; i < 10; i++) GameLoop.Step(0.1f);
        Assert.Equal(1.0, director.time, 5); // held on its end
        Assert.True(director.playableGraph.IsValid());
        // There is one root; asking for a second gives an invalid playable, not an exception.
        Assert.False(director.playableGraph.GetRootPlayable(1).IsValid());
    }

    [Fact]
    public void StopRewindsAndNotifiesOnceAndLoopingRepeatsSignals()
    {
        var (director, _, sink) = Build(DirectorWrapMode.Loop);
        int stops = 0;
        director.stopped += _ => stops++;
        // These 2.5 seconds reach the marker at 0.5 and 1.5, and only just at 2.5, so two are
        // required and rounding may decide the third.
        for (int i = 0; i < 25; i++) GameLoop.Step(0.1f);
        Assert.True(sink.Heard.Count(h => h == "text half") >= 2);

        director.Stop();
        // The director is already stopped here, so this call must not notify again.
        director.Stop();
        Assert.Equal(1, stops);
        Assert.Equal(0, director.time);
    }

    [Fact]
    public void ATimelineIsSavedInSceneJsonWithItsTracksClipsMarkersAndBindings()
    {
        var (director, shown, _) = Build();
        var json = SceneWriter.WriteJson(new[] { director.SceneObject, shown });
        Assert.Contains("Gearwick.Engine.Timeline.SignalTrack", json);

        var roots = SceneReader.Build(SceneDocument.Parse(json));
        var copy = roots[0].GetComponent<PlayableDirector>()!;
        var asset = copy.playableAsset!;
        Assert.Equal(new[] { typeof(ActivationTrack), typeof(SignalTrack), typeof(TransformTrack) }, asset.tracks.Select(t => t.GetType()));
        Assert.Equal("on", asset.tracks[0].clips[0].displayName);
        Assert.Equal(0.5, ((SignalTrack)asset.tracks[1]).markers[1].time);
        Assert.IsType<TransformCurveAsset>(asset.tracks[2].clips[0].asset);
        // The binding has to lead to the rebuilt object, second in the saved list, and not to the
        // one it was saved from.
        Assert.Same(roots[1], copy.GetGenericBinding(asset.tracks[0]));
        // Writing the copy must give identical text, which also covers fields that are not checked
        // one by one above.
        Assert.Equal(json, SceneWriter.WriteJson(roots));
    }

    [Fact]
    public void ASavedTypeThatIsNotATrackIsNotBuilt()
    {
        // FileInfo is a real platform type but not a track. Its entry becomes null and keeps its
        // place, so the track after it stays at index 1.
        const string json = """
            {"version":1,"objects":[{"id":1,"name":"t","tag":"Untagged","layer":0,"active":true,
              "transform":{"id":2,"position":[0,0,0],"rotation":[0,0,0,1],"scale":[1,1,1]},
              "components":[{"type":"Gearwick.Engine.Timeline.PlayableDirector","id":3,"enabled":true,
                "fields":{"playableAsset":{"tracks":[{"$type":"System.IO.FileInfo","name":"x"},
                                                     {"$type":"Gearwick.Engine.Timeline.ActivationTrack","name":"ok"}]}}}],
              "children":[]}]}
            """;
        var root = SceneReader.Build(SceneDocument.Parse(json)).Single();
        var tracks = root.GetComponent<PlayableDirector>()!.playableAsset!.tracks;
        Assert.Null(tracks[0]);
        Assert.IsType<ActivationTrack>(tracks[1]);
    }
}
