/*
 * Exercises clip playback, curves and tweens against the engine's process-wide world. Clip tests
 * attach an Animator beside listener components, advance time through GameLoop.Step or
 * Animator.Advance, and compare what the listeners recorded. Curve tests evaluate positions
 * directly, with no scene. Tween tests start tweens on an object, step frames and read back
 * position, scale and TweenRunner.ActiveCount.
 */
using System.Numerics;
using Gearwick.Engine.Animation;
using Gearwick.Engine.Tweening;

namespace Gearwick.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// xUnit builds a new instance per test, so this clears objects, time and tweens left by the
    /// previous one; the ActiveCount assertions rely on that.
    /// </summary>
    public AnimationTests() => GameLoop.Reset();

    /// <summary>
    /// The handlers cover four shapes: an int, a string, the whole event and no argument. OnText is
    /// private and is still expected to be called.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void OnHit(int value) => Heard.Add($"hit {value} at {Time.GameTime:0.0}");
        void OnText(string text) => Heard.Add("text " + text);
        public void OnWhole(AnimationEvent e) => Heard.Add($"whole {e.functionName} {e.intParameter} {e.stringParameter}");
        public void OnNothing() => Heard.Add("nothing");
    }

    sealed class Other : Component
    {
        public int Hits;
        public int Destroyings;
        /// <summary>
        /// Takes no argument while Listener.OnHit takes an int, so one event has to fit both
        /// signatures.
        /// </summary>
        public void OnHit() => Hits++;
        protected internal override void OnDestroying() => Destroyings++;
    }

    [Fact]
    public void APlayedClipSendsEachEventAtItsTimeToEveryComponentByMethodName()
    {
        var clip = new AnimationClip("swing", 1f);
        // Events are added out of time order; the expected list is in time order.
        clip.AddEvent(new AnimationEvent("OnText", 0.5f, 0, "mid"));
        clip.AddEvent(new AnimationEvent("OnHit", 0.25f, 7));
        clip.AddEvent(new AnimationEvent("OnWhole", 0f, 3, "start"));
        clip.AddEvent(new AnimationEvent("OnNothing", 1f));
        // Engine methods are out of a clip's reach, overrides included.
        clip.AddEvent(new AnimationEvent("OnDestroying", 0.1f));
        clip.AddEvent(new AnimationEvent("DestroyNow", 0.1f));
        clip.AddEvent(new AnimationEvent("ToString", 0.1f));
        var go = new SceneObject("animated");
        var listener = go.AddComponent<Listener>();
        var other = go.AddComponent<Other>();
        var animator = go.AddComponent<Animator>();
        animator.clip = clip;

        // Twelve steps make 1.2 s, enough to pass the event at exactly 1.0, the clip's end. The
        // event at 0.25 is heard on the third step, when the game time is 0.3.
        for (int i = 0; i < 12; i++) GameLoop.Step(0.1f);

        Assert.Equal(new[] { "whole OnWhole 3 start", "hit 7 at 0.3", "text mid", "nothing" }, listener.Heard);
        Assert.Equal(1, other.Hits);
        Assert.Equal(0, other.Destroyings);
        Assert.True(go.IsAlive);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void ALoopingClipRaisesItsEventsOncePerPassAndHandlersMayChangeTheClip()
    {
        var clip = new AnimationClip("loop", 0.5f) { IsLooping = true };
        clip.AddEvent(new AnimationEvent("OnHit", 0.2f, 1));
        var go = new SceneObject("looping");
        var listener = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        animator.Play(clip);

        // Ten steps of 0.1 cover two passes of 0.5 s, so the event at 0.2 is heard twice.
        for (int i = 0; i < 10; i++) animator.Advance(0.1f);
        Assert.Equal(2, listener.Heard.Count);

        clip.Events = Array.Empty<AnimationEvent>();
        // One advance spans two whole passes; with the events emptied it adds nothing, yet the
        // loop keeps playing.
        animator.Advance(1f);
        Assert.Equal(2, listener.Heard.Count);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void TwoObjectsSharingAClipBothHearItsEvents()
    {
        var clip = new AnimationClip("shared", 0.3f);
        clip.AddEvent(new AnimationEvent("OnHit", 0.1f, 2));
        var listeners = Enumerable.Range(0, 2).Select(i =>
        {
            var go = new SceneObject("a" + i);
            var l = go.AddComponent<Listener>();
            go.AddComponent<Animator>().clip = clip;
            // ToArray forces the lazy query to run now. Without it the objects would first be
            // created by the assertion, after the frames had passed.
            return l;
        }).ToArray();
        for (int i = 0; i < 5; i++) GameLoop.Step(0.1f);
        Assert.All(listeners, l => Assert.Single(l.Heard));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, 0f)]
    public void ALinearCurveEvaluatesAtAPositionAndClampsOutside(float at, float expected)
    {
        // The arguments are start time, start value, end time and end value, so 0.5 gives 5, while
        // 2 and -1 take the value of the nearer end.
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(at), 4);
    }

    [Fact]
    public void AFlatTangentCurveEasesBetweenKeys()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // At t = 0.25 this is 0.1875 - 0.03125 = 0.15625. A curve without keys, below, evaluates
        // to 0 instead of throwing.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 4); // 3t² - 2t³
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
    }

    [Fact]
    public void TweensEaseTheAnchoredPositionAndScaleAndKillLeavesThemWhereTheyAre()
    {
        var go = SceneObject.CreateWithRect("moved");
        var rect = go.RectTransform!;
        int completed = 0;
        var move = rect.TweenAnchorPos(new Vector2(100, 0), 1f);
        move.Completed += () => completed++;
        var grow = go.Transform.TweenScale(new Vector3(3, 3, 3), 1f);

        GameLoop.Step(0.25f);
        GameLoop.Step(0.25f);
        Assert.Equal(75f, rect.AnchoredPosition.X, 3); // out-quad: 0.75 of the way at half time
        // The same easing applied to scale: 1 + 0.75 × (3 - 1) = 2.5.
        Assert.Equal(2.5f, go.Transform.LocalScale.X, 3);

        grow.Kill();
        // Total time reaches 1.25 s, past the end of the move, which shows that the extra frame
        // does not raise Completed again.
        for (int i = 0; i < 3; i++) GameLoop.Step(0.25f);
        Assert.Equal(100f, rect.AnchoredPosition.X, 3);
        Assert.Equal(2.5f, go.Transform.LocalScale.X, 3);
        Assert.Equal(1, completed);
        Assert.False(move.IsActive);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void KillingAllTweensOfAnObjectAndADestroyedTargetEndQuietly()
    {
        var go = SceneObject.CreateWithRect("gone");
        go.RectTransform!.TweenAnchorPos(Vector2.One * 10, 1f);
        go.Transform.TweenScale(Vector3.Zero, 1f);
        // The count includes tweens started through the rect and through the transform, as both
        // belong to the same object.
        Assert.Equal(2, go.KillTweens());
        var other = SceneObject.CreateWithRect("other");
        other.RectTransform!.TweenAnchorPos(Vector2.One, 1f);
        EngineObject.DestroyImmediate(other);
        // The frame after the destruction must neither throw nor keep the orphaned tween.
        GameLoop.Step(0.1f);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }
}
