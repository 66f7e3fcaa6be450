/*
 * Checks how the polled input state changes from frame to frame, using a scripted source in place
 * of real devices. Each test changes the source, calls Frame to let the input class read it, and
 * then queries the static API. A change to the source shows up only after that update, so the
 * order is always change, Frame, assert.
 */
using System.Numerics;
using Gearwick.Engine.Input;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Input;

public class InputTests
{
    readonly ScriptedInputSource _src = new(800, 600);

    public InputTests() => In.Reset(_src);

    static void Frame() => In.Update();

    [Fact]
    public void KeysAreDownOnlyInTheFrameTheyGoDownAndUpOnlyInTheFrameTheyGoUp()
    {
        var seen = new List<(bool down, bool held, bool up)>();
        // Asks for the same key in three forms, as a KeyCode, as the number 32 and as a cast, so
        // the overloads must agree.
        void Record() => seen.Add((In.GetKeyDown(KeyCode.Space), In.GetKey(32), In.GetKeyUp((int)KeyCode.Space)));
        Frame(); Record();
        _src.PressKey(KeyCode.Space); Frame(); Record();
        Frame(); Record();
        _src.ReleaseKey(KeyCode.Space); Frame(); Record();
        Frame(); Record();
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void TheLeftButtonIsFingerZeroWithItsPhases()
    {
        _src.MousePosition = new Vector2(10, 20);
        Frame();
        Assert.Equal(0, In.TouchCount);

        _src.PressButton(0); Frame();
        Assert.True(In.PrimaryPressedThisFrame);
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), In.GetTouch(0));

        // Moving from x = 10 to 15 while held gives a delta of (5, 0), measured against the
        // previous frame.
        _src.MousePosition = new Vector2(15, 20); Frame();
        Assert.False(In.PrimaryPressedThisFrame);
        Assert.Equal(new Touch(0, new Vector2(15, 20), new Vector2(5, 0), TouchPhase.Moved), In.GetTouch(0));

        Frame();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);

        // The finger stays listed for one more frame with phase Ended, and the count drops to 0
        // only in the frame after.
        _src.ReleaseButton(0); Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Assert.True(In.GetMouseButtonUp(0));

        Frame();
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void ARightClickIsNoFingerAndTypedTextLastsOneFrame()
    {
        _src.PressButton(1); _src.Type("hé😀"); Frame();
        Assert.True(In.GetMouseButtonDown(1));
        Assert.Equal(0, In.TouchCount);
        Assert.Equal("hé😀", In.InputString);
        Frame();
        Assert.Equal("", In.InputString);
    }

    [Fact]
    public void ScreenSizeFollowsTheSourceAndAResizeIsAnnouncedOnce()
    {
        var sizes = new List<(int, int)>();
        void OnResize(int w, int h) => sizes.Add((w, h));
        Screen.Resized += OnResize;
        try
        {
            Frame();
            Assert.Equal((800, 600), (Screen.Width, Screen.Height));
            // The first frame at an unchanged 800 by 600 adds no entry, and neither does the
            // second frame at 1024.
            _src.ScreenWidth = 1024; Frame(); Frame();
            Assert.Equal(new[] { (1024, 600) }, sizes);
        }
        finally { Screen.Resized -= OnResize; }
    }
}
