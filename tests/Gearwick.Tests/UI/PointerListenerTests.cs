/*
 * Checks how the pointer listeners turn presses, holds and moves into events that Lua handlers
 * receive. Listener puts the component under test on a 200 by 200 pad and publishes it to Lua as
 * "listener"; the handlers append names to the Lua table "log". Play then acts out a string of
 * one-letter moves, one frame per letter, and the tests compare the log in order. Long presses
 * depend on time, so the number of letters matters at 60 frames per second.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.UI;

[Collection(CoreGlobalState.Name)]
public sealed class PointerListenerTests : IDisposable
{
    readonly UIWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The pad covers 300 to 500 across and 200 to 400 up. The EmptyGraphic gives the pointer
    /// something to hit.
    /// </summary>
    T Listener<T>() where T : Component
    {
        var box = _world.Box("pad", 400, 300, 200, 200);
        box.SceneObject.AddComponent<EmptyGraphic>();
        var listener = box.SceneObject.AddComponent<T>();
        _world.Set("listener", listener);
        return listener;
    }

    /// <summary>
    /// onDrag can fire in each frame of a move, so it is logged only when the last entry is
    /// something else. Names must not contain spaces, because the log is read back by splitting on
    /// them.
    /// </summary>
    const string ListenToAll = """
        for _, name in ipairs({'onClick', 'onBeginDrag', 'onEndDrag', 'onPointDown', 'onPointUp'}) do
          listener[name]:Add(function(e) log[#log + 1] = name end)
        end
        listener.onDrag:Add(function(e) if log[#log] ~= 'onDrag' then log[#log + 1] = 'onDrag' end end)
        listener.onLongPress:Add(function() log[#log + 1] = 'onLongPress' end)
        """;

    /// <summary>Pointer moves: "p" press, "h" hold a frame, "m" hold and move 20 px right, "r" release.</summary>
    void Play(string moves, int button = 0)
    {
        // x starts at the pad's centre in each call. Four moves reach 480, still on the pad, and a
        // fifth would reach its edge at 500.
        float x = 400;
        foreach (char c in moves)
        {
            if (c == 'm') x += 20;
            _world.Step(x, 300, held: c != 'r', button);
        }
    }

    [Theory]
    [InlineData("pr", "onPointDown onPointUp onClick")]
    [InlineData("phhhhr", "onPointDown onPointUp onClick")]                               // well under 0.5 s
    [InlineData("p" + "hhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhh" + "r", "onPointDown onLongPress onPointUp")] // 0.6 s: no click
    [InlineData("pmmmr", "onPointDown onBeginDrag onDrag onPointUp onEndDrag")]           // a drag takes click and long press
    public void InputEventListenerTellsClickLongPressAndDragApart(string moves, string expected)
    {
        Listener<InputEventListener>();
        _world.Lua.DoString(ListenToAll);
        Play(moves);
        // The order is part of the check: the release is reported before the click it causes, and
        // before the end of a drag.
        Assert.Equal(expected.Split(' '), _world.Log);
    }

    [Fact]
    public void TheRightButtonAndASecondFingerAreIgnored()
    {
        Listener<InputEventListener>();
        _world.Lua.DoString(ListenToAll);
        Play("phr", button: 1);
        // Step only drives mouse buttons, so touches are handed to the event system directly with
        // their own pointer ids.
        var finger = new PointerEventData(_world.Events) { PointerId = 1 };
        _world.Events.ProcessPointer(finger, new Vector2(400, 300), pressed: true, released: false);
        _world.Events.ProcessPointer(finger, new Vector2(400, 300), pressed: false, released: true);
        Assert.Empty(_world.Log);
        // The first touch counts like the left button.
        var first = new PointerEventData(_world.Events) { PointerId = 0 };
        _world.Events.ProcessPointer(first, new Vector2(400, 300), pressed: true, released: false);
        _world.Events.ProcessPointer(first, new Vector2(400, 300), pressed: false, released: true);
        Assert.Equal(new[] { "onPointDown", "onPointUp", "onClick" }, _world.Log);
    }

    [Fact]
    public void UnlistenAllRemovesEveryListener()
    {
        var listener = Listener<InputEventListener>();
        _world.Lua.DoString(ListenToAll);
        _world.Lua.DoString("listener:UnlistenAll()");
        Play("pr");
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void TheLongPressListenerRepeatsEveryFrameUntilResetOrRelease()
    {
        Listener<LongPressEventListener>();
        _world.Lua.DoString("n = 0 listener.onLongPress:Add(function() n = n + 1 end)");
        Play("p" + new string('h', 35)); // 36 frames held = 0.6 s: frames 31..36 are past 0.5 s
        double firing = (double)_world.Lua.DoString("return n")[0]!;
        // Adding up sixtieths in floating point may cross the 0.5 s limit a frame early or late,
        // so six firings are expected with one either way.
        Assert.InRange(firing, 5, 7);
        Play("hh");
        Assert.Equal(firing + 2, (double)_world.Lua.DoString("return n")[0]!);
        // The button is still down here. The reset starts the wait again, and the two held frames
        // that follow are far too short to fire.
        _world.Lua.DoString("listener:ResetLongPress()");
        Play("hhr");
        Assert.Equal(firing + 2, (double)_world.Lua.DoString("return n")[0]!);
    }

    [Fact]
    public void EventSystemInputSourceCallsEachRegistrationAndSkipsTheClickOfADrag()
    {
        var source = Listener<EventSystemInputSource>();
        _world.Lua.DoString("""
            local f = function(e) log[#log + 1] = 'click' end
            listener:RegisterOnPointerClick(f)
            listener:RegisterOnPointerClick(f)
            listener:RegisterOnBeginDrag(function(e) log[#log + 1] = 'begin' end)
            """);
        Play("pr");
        Assert.Equal(new[] { "click", "click" }, _world.Log);
        Play("pmmr");
        Assert.Equal(new[] { "click", "click", "begin" }, _world.Log);
        source.ReleaseAllCallBacks();
        Play("pr");
        // The log still has the three entries from before, so the last tap reached no handler.
        Assert.Equal(3, _world.Log.Count);
    }

    [Fact]
    public void ASwipeOfTenPixelsTurnsTheCharacterByMinusDeltaTimesFact()
    {
        var character = new SceneObject("hero").Transform;
        var swipe = Listener<SwipeCharacter>();
        swipe.CharacterTrans = character;
        _world.Step(400, 300, held: true);
        _world.Step(410, 300, held: true); // the event system sees the 10 px move this frame
        _world.Step(410, 300, held: true); // the swipe reads it on the next frame at the latest
        // Angles read back between 0 and 360, so a small negative turn shows as about 356.67 and
        // is brought back to -3.33 first.
        float yaw = character.EulerAngles.Y > 180 ? character.EulerAngles.Y - 360 : character.EulerAngles.Y;
        // 10 px times 1/60 s times 20 gives 3.33 degrees. The third step has no movement and must
        // not add a second turn.
        Assert.Equal(-10f * UIWorld.Frame * 20f, yaw, 2);
    }
}
