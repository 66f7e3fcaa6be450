/*
 * Tests input that reaches Lua callbacks: selecting objects in the world, finger gestures and an
 * on-screen joystick. UIWorld supplies the Lua state, the simulated pointer steps and the log
 * table that the callbacks append to. A test builds scene objects, hands them to Lua as globals,
 * moves the pointer or calls the check, then compares the log. The order of log entries is
 * therefore the order in which callbacks ran.
 */
using System.Numerics;
using GameApp.Input;
using GameApp.Util;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;
using Gearwick.Tests.UI;

namespace Gearwick.Tests.Input;

[Collection(CoreGlobalState.Name)]
public sealed class WorldInputTests : IDisposable
{
    readonly UIWorld _world = new();
    readonly Select _select;

    public WorldInputTests()
    {
        // The tag must be MainCamera because Ball finds the camera through Camera.Main. Ten units
        // back on z, it has the balls at z = 0 in front of it.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        _select = new SceneObject("Select").AddComponent<Select>();
        _world.Set("select", _select);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A ball with a Lua-listened Selectable, at a world x; returns the screen point on it.</summary>
    Vector2 Ball(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<SphereCollider>();
        var s = o.AddComponent<GameApp.Input.Selectable>();
        _world.Set("it", s);
        // With two dollar signs only the doubled braces are filled in by C#, and the rest reaches
        // Lua unchanged. The global "it" is overwritten by the next ball, but the callbacks stay
        // on the object they were set on.
        _world.Lua.DoString($$"""
            it.onSelect = function(t) log[#log + 1] = '{{name}}:select' .. string.format('%.2f', t) end
            it.onDeselect = function() log[#log + 1] = '{{name}}:deselect' end
            """);
        var p = Camera.Main!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    void Check(Vector2 at, bool isSelect)
    {
        _world.Set("at", at);
        // The call goes through Lua so that the binding is tested too. A plain check leaves the
        // second argument out, which exercises its default.
        _world.Lua.DoString(isSelect ? "select:Check(at, true)" : "select:Check(at)");
    }

    [Fact]
    public void HoldingOnAnObjectGivesGrowingHoldTimesAndEmptySpaceDeselects()
    {
        var a = Ball("a", 0);
        // The selecting check reports 0.00, and the three checks after steps of 0.25 s report the
        // time held since then. The point (5, 5) near the screen corner misses the ball, which
        // deselects it.
        Check(a, true);
        for (int i = 0; i < 3; i++)
        {
            GameLoop.Step(0.25f);
            Check(a, false);
        }
        Check(new Vector2(5, 5), false);
        Assert.Equal(new[] { "a:select0.00", "a:select0.25", "a:select0.50", "a:select0.75", "a:deselect" }, _world.Log);
        Assert.Null(_select.Selected);
    }

    [Fact]
    public void SelectingAnotherObjectDoesNotDeselectTheFirstAndAPlainCheckDoesNotSwitch()
    {
        var a = Ball("a", -2);
        var b = Ball("b", 2);
        Check(a, true);
        Check(b, false);                 // sliding onto b changes nothing
        Assert.Equal(new[] { "a:select0.00" }, _world.Log);
        // Only a check with the select flag moves the selection to b. No "a:deselect" is logged on
        // the way, so Lua code that needs one must not rely on the switch to send it.
        Check(b, true);
        Assert.Equal(new[] { "a:select0.00", "b:select0.00" }, _world.Log);
        Assert.Equal("b", _select.SelectedCollider!.SceneObject.Name);
    }

    [Fact]
    public void AGestureHandlerDropsAReplacedCallback()
    {
        var handler = new SceneObject("g").AddComponent<GestureHandler>();
        _world.Set("g", handler);
        // AddCallback runs twice with different functions. One press must log just "new0", which
        // shows that the second call replaced the first callback instead of adding to it.
        _world.Lua.DoString("""
            g.onFingerDown = function(f) log[#log + 1] = 'old' end
            g:AddCallback()
            g.onFingerDown = function(f) log[#log + 1] = 'new' .. f.Index end
            g:AddCallback()
            """);
        _world.Step(100, 100, true);
        _world.Step(100, 100, false);
        Assert.Equal(new[] { "new0" }, _world.Log);
        // The handler must also detach when it is disabled, so the next press leaves the log as it
        // was.
        handler.Enabled = false;
        _world.Step(100, 100, true);
        Assert.Equal(new[] { "new0" }, _world.Log);
    }
}

[Collection(CoreGlobalState.Name)]
public sealed class JoyStickTests : IDisposable
{
    readonly UIWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a stick centred at (300, 300) with a base of the given width and a 40-unit shaft.
    /// Half the base width is the reach of the shaft: 200 gives 100. The base and shaft are set up
    /// before JoyStick is added, and the shaft is found again later by its name.
    /// </summary>
    JoyStick Stick(float baseWidth)
    {
        var root = _world.Box("Stick", 300, 300, 300, 300);
        root.SceneObject.AddComponent<Gearwick.Engine.UI.EmptyGraphic>();
        _world.Box("Base", 150, 150, baseWidth, baseWidth, root);
        var shaft = _world.Box("Shaft", 0, 0, 40, 40, root);
        // Anchoring the shaft to the middle of its parent makes an anchored position of zero mean
        // centred.
        shaft.AnchorMin = shaft.AnchorMax = new Vector2(0.5f, 0.5f);
        var stick = root.SceneObject.AddComponent<JoyStick>();
        _world.Set("stick", stick);
        _world.Lua.DoString("""
            stick:SetDragAction(function(v) log[#log + 1] = string.format('%.2f,%.2f', v.x, v.y) end)
            stick:SetStopDragSignalAction(function() log[#log + 1] = 'stop' end)
            """);
        return stick;
    }

    [Theory]
    [InlineData(50f, "0.50,0.00", 50f)]
    [InlineData(300f, "1.00,0.00", 100f)]
    [InlineData(-30f, "-0.30,0.00", -30f)]
    public void TheStickReportsItsDirectionEveryFrameAndStopsOnce(float dx, string value, float shaftX)
    {
        // With a reach of 100, a drag of 50 reports 0.50 and moves the shaft by 50. A drag of 300
        // is cut to 1.00 and 100, and the sign is kept for -30.
        var stick = Stick(200);
        _world.Step(300, 300, true);
        _world.Step(300 + dx, 300, true);   // begin drag and drag
        _world.Step(300 + dx, 300, true);   // resting: reported again
        var shaft = stick.Transform.Find("Shaft")!.SceneObject.RectTransform!;
        Assert.Equal(shaftX, shaft.AnchoredPosition.X, 3);
        Assert.True(stick.getDragState());
        _world.Step(300 + dx, 300, false);
        // A second step with the pointer already up must not log another "stop".
        _world.Step(300 + dx, 300, false);
        var log = _world.Log;
        Assert.Equal("stop", log[^1]);
        Assert.Single(log, "stop");
        // At least two equal reports are needed: one from the drag and one from the frame in which
        // the pointer rests.
        Assert.True(log.Count(e => e == value) >= 2, string.Join(" ", log));
        Assert.Equal(Vector2.Zero, shaft.AnchoredPosition);
        Assert.False(stick.getDragState());
    }

    [Fact]
    public void ABaseWithoutWidthGivesNoNaNAndRemoveDragActionKeepsTheStopCallback()
    {
        // A width of 0 gives a reach of 0, where dividing the drag by the reach would yield NaN or
        // infinity. The expected report is a plain "0".
        var stick = Stick(0);
        _world.Lua.DoString("stick:RemoveDragAction() stick:SetDragAction(function(v) log[#log + 1] = tostring(v.x) end)");
        _world.Step(300, 300, true);
        _world.Step(340, 300, true);
        _world.Step(340, 300, true);
        // Removing the drag callback in the middle of a drag must leave the stop callback in
        // place, so the release still ends the log with "stop".
        _world.Lua.DoString("stick:RemoveDragAction()");
        _world.Step(340, 300, false);
        Assert.DoesNotContain(_world.Log, e => e.Contains("nan", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("stop", _world.Log[^1]);
        Assert.Contains("0", _world.Log);
    }
}
