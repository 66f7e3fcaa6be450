/*
 * Tests small UI widgets in a simulated 800 by 600 screen: ray-ignoring covers, press scaling,
 * aspect adapters, mask holes, colour calibration and the tip panel. ButtonAt makes buttons that
 * write their own name to the Lua log when clicked, so a test learns from the log which element a
 * tap reached. A tap is one Step with the button held and one with it released. Some components
 * act as soon as they are added and others need a frame, so the order of setup and steps matters.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.UI;

[Collection(CoreGlobalState.Name)]
public sealed class WidgetTests : IDisposable
{
    readonly UIWorld _world = new();

    public void Dispose()
    {
        // The gamma flag is static, and one test switches it on; left on, it would change the
        // result of later calibration tests.
        AppConst.IsGamma = false;
        _world.Dispose();
    }

    Button ButtonAt(string name, float x, float y, float w, float h)
    {
        var box = _world.Box(name, x, y, w, h);
        box.SceneObject.AddComponent<Image>();
        var button = box.SceneObject.AddComponent<Button>();
        // The name is pasted into Lua source between single quotes and read back by splitting on
        // spaces, so it must contain neither.
        button.OnClick.AddListener(() => _world.Lua.DoString($"log[#log + 1] = '{name}'"));
        return button;
    }

    [Fact]
    public void ARayIgnoringCoverLetsATapClickTheButtonBelow()
    {
        ButtonAt("below", 400, 300, 200, 100);
        var cover = _world.Box("cover", 450, 300, 200, 200);
        cover.SceneObject.AddComponent<RaycastGraphic>();
        cover.SceneObject.AddComponent<DUIRayIgnore>();
        // The button spans 300 to 500 across and the cover 350 to 550, so x = 420 lies on both.
        _world.Step(420, 300, true);
        _world.Step(420, 300, false);
        Assert.Equal(new[] { "below" }, _world.Log);
        Assert.DoesNotContain(UIDrawLists.Build().Single().Items, i => i.Source is RaycastGraphic);
    }

    [Fact]
    public void ThePressEffectScalesDownAndReturnsExactlyAndADisabledButtonDoesNotScale()
    {
        var button = ButtonAt("b", 400, 300, 100, 100);
        button.Transform.LocalScale = new Vector3(2, 2, 2);
        LuaHelper.AddPressAction(button.SceneObject, true);
        // Twelve frames are 0.2 s, enough for the effect to settle at 95 percent of the button's
        // own scale: 2 * 0.95 = 1.9.
        for (int i = 0; i < 12; i++) _world.Step(400, 300, true);
        Assert.Equal(1.9f, button.Transform.LocalScale.X, 3);
        _world.Step(400, 300, false);
        // The comparison is exact, and one release frame is enough: the stored scale is put back,
        // so repeated presses cannot make it drift.
        Assert.Equal(new Vector3(2, 2, 2), button.Transform.LocalScale);

        // Switched off in the middle of a press, it still comes back on release.
        _world.Step(400, 300, true);
        _world.Step(400, 300, true);
        button.Interactable = false;
        _world.Step(400, 300, false);
        Assert.Equal(new Vector3(2, 2, 2), button.Transform.LocalScale);

        for (int i = 0; i < 12; i++) _world.Step(400, 300, true);
        Assert.Equal(new Vector3(2, 2, 2), button.Transform.LocalScale);
    }

    [Fact]
    public void AspectAdaptersMatchWidthAndGrowByTheMismatch()
    {
        _world.Pointer.ScreenWidth = 2280;
        _world.Pointer.ScreenHeight = 1200;
        // The new screen size has to be sampled before the adapters are added, because
        // CanvasMatchHandler sets the scaler at once.
        Gearwick.Engine.Input.Input.Update();
        var scaler = _world.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        _world.Canvas.SceneObject.AddComponent<CanvasMatchHandler>();
        // 2280 / 1200 = 1.9 is wider than the reference 1920 / 1080 = 1.78, and the match goes to
        // 0, which means width. It starts at 0.5 so that the change shows.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        var panel = _world.Box("panel", 0, 0, 10, 10);
        panel.SceneObject.AddComponent<RectScaleBySameRadio>();
        _world.Step(0, 0, false);
        // The panel grows by 1.9 / 1.778, about 1.069, once a frame has run.
        Assert.Equal(1.9f / (16f / 9f), panel.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(400f, 300f, true)]   // inside the hole: passes to what lies below
    [InlineData(300f, 300f, false)]  // outside: caught
    public void AMaskHolePassesTapsInsideAndCatchesTapsOutside(float x, float y, bool reachesBelow)
    {
        ButtonAt("below", 400, 300, 400, 400);
        var mask = _world.Box("mask", 400, 300, 400, 400);
        var image = mask.SceneObject.AddComponent<Image>();
        image.Material = new Material(Shader.Find("Unlit/Color")!);
        // The two points are opposite corners relative to the mask's centre, so the hole covers
        // 350 to 450 across and 250 to 350 up. The point (300, 300) misses it but still lies over
        // both mask and button.
        image.Material.SetVector("_Pt1", new Vector4(-50, 50, 0, 0));
        image.Material.SetVector("_Pt2", new Vector4(50, -50, 0, 0));
        mask.SceneObject.AddComponent<MaskTouchIgnore>();
        _world.Step(x, y, true);
        _world.Step(x, y, false);
        Assert.Equal(reachesBelow, _world.Log.Contains("below"));
    }

    [Fact]
    public void ColourCalibrationDoesNothingInLinearSpaceAndKeywordsVfxImagesInGamma()
    {
        var root = _world.Box("root", 400, 300, 100, 100);
        var image = _world.Box("img", 400, 300, 10, 10, root).SceneObject.AddComponent<Image>();
        var vfx = _world.Box("fx_vfx", 400, 300, 10, 10, root).SceneObject.AddComponent<RawImage>();
        vfx.Material = new Material(Shader.Find("Unlit/Color")!);
        LuaHelper.addUIColorCalibration(root.SceneObject);
        Assert.False(vfx.Material.IsKeywordEnabled(UIColorCalibration.GammaKeyword));

        AppConst.IsGamma = true;
        var again = _world.Box("root2", 400, 300, 100, 100);
        // The image must be under the new root before the component is added, since the keyword is
        // checked with no frame in between.
        vfx.Transform.SetParent(again, false);
        again.SceneObject.AddComponent<UIColorCalibration>();
        Assert.True(vfx.Material.IsKeywordEnabled(UIColorCalibration.GammaKeyword));
        Assert.Null(image.Material);
    }

    [Fact]
    public void ATapWhileATipPanelIsUpTellsLua()
    {
        // The registry is shared by the whole process, so it is emptied before the test and again
        // afterwards, even when an assertion fails.
        Facade.ResetRegistry();
        try
        {
            var lua = new SceneObject("Managers").AddComponent<Gearwick.Tests.Script.TestLuaManager>();
            lua.Use(_world.Lua);
            // The Lua manager is registered before the GameManager is added, so it can already be
            // found when the tap is passed on.
            AppFacade.Instance.AddManager(ManagerName.Lua, lua);
            lua.SceneObject.AddComponent<GameManager>();
            _world.Lua.DoString("function OnEmitEvent(name, arg) log[#log + 1] = name .. '|' .. arg end");
            new SceneObject("tip").AddComponent<TipPanelBlackBg>();
            _world.Step(10, 10, true);
            _world.Step(10, 10, true);
            _world.Step(10, 10, false);
            // Two held frames and a release give one entry, so a tap is reported once. Nothing
            // follows the bar because the event's argument is empty.
            Assert.Equal(new[] { TipPanelBlackBg.EventName + "|" }, _world.Log);
        }
        finally { Facade.ResetRegistry(); }
    }
}
