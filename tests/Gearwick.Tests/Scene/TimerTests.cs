/*
 * Tests of the shared timer table and of the value tweener, both driven by stepping the game loop
 * with fixed frame times. Timers are added through static calls that create the instance on
 * demand, and the tests then count callbacks or look at slot 0 of its table. SceneWorld forgets
 * the timer instance before and after a test, so slot numbers start from an empty table. The
 * tweener tests check the easing formula directly, then the component that applies it frame by
 * frame.
 */
using Timer = GameApp.Util.Timer;
using System.Numerics;
using GameApp.Util;
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

/// <summary>
/// The timer instance and the game time are static, so these tests must not run beside others that
/// step the loop.
/// </summary>
[Collection(CoreGlobalState.Name)]
public class TimerTests : IDisposable
{
    readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheCountingFormCallsWithEarlierFiringsAndStopsAtTheLimit()
    {
        var calls = new List<(int Count, float Time)>();
        // The callback receives the number of firings before it, so a limit of 3 gives 0, 1 and 2.
        Timer.Add(0.5f, n => calls.Add((n, Time.GameTime)), 3);

        SceneWorld.Frames(30, 0.1f);

        Assert.Equal(new[] { 0, 1, 2 }, calls.Select(c => c.Count));
        // Strictly more than the delay between firings: 0.6 s apart at 0.1 s frames.
        Assert.Equal(0.6f, calls[1].Time - calls[0].Time, 3);
        Assert.False(Timer.Instance!.Timers[0].enabled);
    }

    [Fact]
    public void AOneShotFiresOnceAndHoldsItsSlotForTwoDelays()
    {
        int calls = 0;
        // The call comes on the eleventh frame, the first one clearly past 1 s. The slot stays
        // enabled after that and is given up only when a second delay has passed, which the 11
        // further frames cover.
        Timer.Add(1f, () => calls++);
        SceneWorld.Frames(10, 0.1f);
        Assert.Equal(0, calls);
        SceneWorld.Frames(1, 0.1f);
        Assert.Equal(1, calls);
        Assert.True(Timer.Instance!.Timers[0].enabled);
        SceneWorld.Frames(11, 0.1f);
        Assert.Equal(1, calls);
        Assert.False(Timer.Instance.Timers[0].enabled);
    }

    [Fact]
    public void ALimitOfZeroRepeatsWithoutEnd()
    {
        int calls = 0;
        // The delay of 0.05 s is shorter than a frame of 0.1 s, yet a timer fires at most once per
        // frame: 20 frames give 20 calls, not 40.
        Timer.Add(0.05f, () => calls++, 0);
        SceneWorld.Frames(20, 0.1f);
        Assert.Equal(20, calls);
    }

    [Fact]
    public void TheHundredAndFirstTimerLogsTheOverflowLineAndNeverFires()
    {
        int extra = 0;
        // Endless timers keep all slots taken, so the next Add has nowhere to go and is dropped
        // with a warning.
        for (int i = 0; i < Timer.Capacity; i++) Timer.Add(0.1f, () => { }, 0);
        Timer.Add(0.01f, () => extra++);

        SceneWorld.Frames(5, 0.1f);

        Assert.Equal(0, extra);
        Assert.Contains("timer count overflow! capacity: 100", world.Warnings);
    }

    [Fact]
    public void AFailingCallbackCountsAsAFiringAndDoesNotStarveLaterSlots()
    {
        int failing = 0, later = 0;
        // The throw must not end the pass over the slots. Two throws use up the limit of 2, while
        // the timer in the slot behind fires on all 10 frames.
        Timer.Add(0.05f, () => { failing++; throw new InvalidOperationException("boom"); }, 2);
        Timer.Add(0.05f, () => later++, 0);

        SceneWorld.Frames(10, 0.1f);

        Assert.Equal(2, failing);
        Assert.Equal(10, later);
    }

    [Fact]
    public void WithoutAnInstanceOneIsMadeOnAPersistentObject()
    {
        Timer.Add(0.01f, () => { });
        var host = SceneObject.Find("_Timer");
        Assert.NotNull(host);
        Assert.True(host!.SurvivesSceneLoad);
        // Destroying the host clears the static instance, so a later Add does not reach a dead
        // object.
        EngineObject.DestroyImmediate(host);
        Assert.Null(Timer.Instance);
    }

    /// <summary>
    /// With t = elapsed / duration the result is start + (end - start) * (1 - (1 - t)²). At t =
    /// 0.25 that is 10 * (1 - 0.5625) = 4.375. Elapsed time past the duration stays on the end
    /// value, and a duration of 0 gives the end without dividing.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f, 0f, 0f)]
    [InlineData(0f, 10f, 1f, 0.5f, 7.5f)]
    [InlineData(0f, 10f, 1f, 0.25f, 4.375f)]
    [InlineData(0f, 10f, 1f, 1f, 10f)]
    [InlineData(0f, 10f, 1f, 3f, 10f)]
    [InlineData(10f, 0f, 2f, 1f, 2.5f)]
    [InlineData(5f, 9f, 0f, 0f, 9f)]
    public void QuadOutEasesOutAndEndsOnTheEndValue(float start, float end, float duration, float elapsed, float expected)
    {
        var v = ValueTweener.QuadOut(new Vector3(start, 0, start), new Vector3(end, 1, end), duration, elapsed);
        Assert.Equal(expected, v.X, 4);
        Assert.Equal(expected, v.Z, 4);
    }

    [Fact]
    public void ValueToReportsEachStepAndTheExactEndBeforeFinishing()
    {
        var seen = new List<float>();
        int finished = 0;
        var target = new SceneObject("tweened");
        ValueTweener.ValueTo(target, Vector3.Zero, new Vector3(10, 0, 0), 1f, v => seen.Add(v.X), () => finished++);

        // Four frames of 0.25 s complete the tween. The two more show that nothing is reported and
        // finished is not called again once the component has disabled itself.
        SceneWorld.Frames(6, 0.25f);

        Assert.Equal(new[] { 4.375f, 7.5f, 9.375f, 10f }, seen);
        Assert.Equal(1, finished);
        Assert.False(target.GetComponent<ValueTweener>()!.Enabled);
    }

    [Fact]
    public void AZeroDurationReportsTheEndOnTheFirstFrame()
    {
        var seen = new List<Vector3>();
        int finished = 0;
        // The end value is reported once before finishing, so a listener that only applies values
        // still lands on the target.
        ValueTweener.ValueTo(new SceneObject("t"), Vector3.One, new Vector3(2, 3, 4), 0f, seen.Add, () => finished++);
        GameLoop.Step(0.1f);
        Assert.Equal(new[] { new Vector3(2, 3, 4) }, seen);
        Assert.Equal(1, finished);
    }
}
