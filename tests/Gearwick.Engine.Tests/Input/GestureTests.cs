/*
 * Drives the engine's pointer gestures with a scripted mouse and compares the order of raised
 * events with an expected text. The constructor subscribes handlers that append short entries to
 * one log, and Frame then feeds a mouse state through the input update and a loop step. The order
 * inside Frame matters: gestures are raised in the step, from the state the input update has just
 * read.
 */
using System.Numerics;
using Gearwick.Engine.Input;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Input;

public class GestureTests : EngineTestBase
{
    readonly ScriptedInputSource _mouse = new(800, 600);
    readonly List<string> _log = new();

    public GestureTests()
    {
        In.Reset(_mouse);
        Gestures.OnFingerDown += f => _log.Add($"down{f.Index}");
        Gestures.OnFingerUp += f => _log.Add($"up{f.Index}");
        Gestures.OnFingerTap += f => _log.Add($"tap{f.Index}@{f.ScreenPosition.X}");
        Gestures.OnGesture += fingers => _log.Add("gesture" + fingers.Count);
    }

    /// <summary>
    /// Runs the base cleanup first, then swaps in a fresh source so the next test class does not
    /// read this mouse.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        In.Reset(new ScriptedInputSource());
    }

    void Frame(float x, bool held)
    {
        _mouse.MousePosition = new Vector2(x, 100);
        if (held) _mouse.PressButton(0); else _mouse.ReleaseButton(0);
        In.Update();
        GameLoop.Step(1f / 60f);
    }

    [Theory]
    [InlineData(2, 0f, "down0 gesture1 gesture1 up0 tap0@100")]           // quick and still: a tap
    [InlineData(30, 0f, "down0 gesture1 gesture1 up0")]                  // held half a second: no tap
    [InlineData(2, 50f, "down0 gesture1 gesture1 up0")]                  // moved 50 px: no tap
    public void TheMouseIsFingerZeroWithDownGestureUpAndTap(int heldFrames, float move, string expected)
    {
        Frame(100, true);
        // Spreads the move over the held frames so the last one reaches it: with 2 frames and 50
        // px, i = 1 gives 150.
        for (int i = 1; i < heldFrames; i++) Frame(100 + move * i / (heldFrames - 1), true);
        Frame(100 + move, false);
        Assert.Equal(expected.Replace("@100", "@" + (100 + move)), Collapse(_log));
    }

    /// <summary>Runs of the same gesture entry shortened to two.</summary>
    static string Collapse(List<string> log)
    {
        var outList = new List<string>();
        foreach (var e in log)
            if (!(outList.Count >= 2 && outList[^1] == e && outList[^2] == e)) outList.Add(e);
        return string.Join(" ", outList);
    }

    /// <summary>
    /// Only In.Update brings new input, so the two extra steps log nothing although the finger is
    /// still listed.
    /// </summary>
    [Fact]
    public void AFrameWithoutANewInputUpdateRaisesNothingNew()
    {
        Frame(100, true);
        GameLoop.Step(1f / 60f);
        GameLoop.Step(1f / 60f);
        Assert.Equal(new[] { "down0", "gesture1" }, _log);
        Assert.Single(Gestures.Fingers);
    }
}
