/*
 * Drives a scripted mouse through frames and checks which objects receive events and in what
 * order. Handlers append "name:event" to the static PointerRecorder.Log, and the tests compare it
 * with an exact sequence. Pointer tests go through Click or Frame, which step the game loop so
 * that the event system reads the mouse; others call selection, raycasting or ExecuteEvents
 * directly. The behaviours at the end implement only some handler interfaces, so a press and a
 * drag can land on different objects, or a handler can fail.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

public class EventRoutingTests : UITestBase
{
    /// <summary>
    /// The recorder's lists are static and outlive a test, while xUnit creates a new instance of
    /// this class per test case, so clearing here keeps earlier events out.
    /// </summary>
    public EventRoutingTests()
    {
        PointerRecorder.Log.Clear();
        PointerRecorder.Data.Clear();
    }

    static List<string> Log => PointerRecorder.Log;

    /// <summary>An image with a recorder, centred at (x, y).</summary>
    T Target<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Graphic
    {
        // The recorder and the graphic share one object: the graphic is what a raycast can hit,
        // the recorder is what logs the events. The graphic is returned so that a test can adjust
        // it.
        var r = Box(name, x, y, w, h, parent);
        r.SceneObject.AddComponent<PointerRecorder>();
        return r.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Enter and exit depend on where the pointer was before, so they are dropped here; select and
    /// deselect entries stay in.
    /// </summary>
    List<string> Presses() => Log.Where(e => !e.EndsWith(":enter") && !e.EndsWith(":exit")).ToList();

    [Theory]
    [InlineData(300f, 300f, "a")]  // only a is there
    [InlineData(400f, 300f, "b")]  // both: b is drawn later, so on top
    [InlineData(500f, 300f, "b")]
    public void AClickReachesTheTopmostElement(float x, float y, string expected)
    {
        // This covers x 250 to 450 and "b" covers 350 to 550, so they overlap only between 350 and
        // 450.
        Target<Image>("a", 350, 300, 200, 100);
        Target<Image>("b", 450, 300, 200, 100);
        Click(x, y);
        Assert.Equal(new[] { expected + ":down", expected + ":up", expected + ":click" }, Presses());
        // Pointer id -1 is the one the left mouse button reports under; GetPointer takes the same
        // id.
        Assert.All(PointerRecorder.Data, d => Assert.Equal(-1, d.PointerId));
    }

    [Fact]
    public void AnElementThatTakesNoRaycastsLetsTheClickThroughAndAnEmptyGraphicCatchesIt()
    {
        Target<Image>("a", 400, 300, 200, 100);
        var cover = Target<Image>("cover", 400, 300, 200, 100);
        // The cover is created later and lies on top, and it has a recorder of its own, so a click
        // it caught would show in the log.
        cover.RaycastTarget = false;
        Click(400, 300);
        Assert.Equal(new[] { "a:down", "a:up", "a:click" }, Presses());

        Log.Clear();
        Target<EmptyGraphic>("catcher", 400, 300, 50, 50);
        Click(400, 300);
        Assert.Equal(new[] { "catcher:down", "catcher:up", "catcher:click" }, Presses());
        // The empty graphic takes part in raycasts but contributes nothing to the draw list.
        Assert.DoesNotContain(UIDrawLists.Build().Single().Items, i => i.Source is EmptyGraphic);
    }

    [Fact]
    public void ATapOnAnElementWithoutHandlersGoesToTheNearestParentThatHasOne()
    {
        var panel = Target<Image>("panel", 400, 300, 400, 400);
        // The panel's bottom-left corner is at (200, 100), so the icon's centre lands on screen at
        // (400, 300), the clicked point.
        Box("icon", 200, 200, 20, 20, panel.Transform).SceneObject.AddComponent<Image>();
        Click(400, 300);
        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, Presses());
        // The panel handles the event, yet the event data still names the icon as the object under
        // the pointer.
        Assert.Equal("icon", PointerRecorder.Data[0].Over!.Name);
    }

    [Fact]
    public void ADragArrivesInOrderAndAReleaseOverThePressedElementStillClicks()
    {
        Target<Image>("a", 400, 300, 300, 100);
        Frame(300, 300, true);
        Frame(305, 300, true);   // under the 10-pixel threshold: no drag yet
        Frame(320, 300, true);   // begin drag and the first drag in the same frame
        Frame(330, 300, true);
        Frame(330, 300, true);   // no movement: no drag event
        // The release frame also moves the pointer by 10 pixels, but it adds no further drag
        // event: up, click and end drag follow directly.
        Frame(340, 300, false);
        Assert.Equal(new[] { "a:down", "a:begin", "a:drag", "a:drag", "a:up", "a:click", "a:end" }, Presses());
        // Without the enter event the indices match the sequence above: 0 down, 1 begin, 2 and 3
        // drags, 4 up, 5 click, 6 end.
        var d = PointerRecorder.Data.Where(e => e.Event != "enter").ToList();
        Assert.All(d, e => Assert.Equal(-1, e.PointerId));
        Assert.Equal(new Vector2(300, 300), d[0].PressPosition);
        // The delta is measured from the previous frame, 330 - 320 = 10, not from the press
        // position.
        Assert.Equal(new Vector2(10, 0), d[3].Delta);
        Assert.True(d[5].Dragging);           // the click still sees the drag
        Assert.False(Events.GetPointer(-1).Dragging); // after end drag the pointer is no longer dragging
    }

    [Fact]
    public void ReleasingAwayFromThePressedElementGivesUpAndEndDragButNoClick()
    {
        Target<Image>("a", 400, 300, 100, 100);
        Frame(400, 300, true);
        // The element covers x 350 to 450 and y 250 to 350, so the pointer is well outside, yet
        // the drag still goes to the element that was pressed.
        Frame(700, 500, true);
        Frame(700, 500, false);
        Assert.Equal(new[] { "a:down", "a:begin", "a:drag", "a:up", "a:end" }, Presses());
    }

    [Fact]
    public void AParentThatTakesTheDragEndsTheChildsPressWithoutAClick()
    {
        var list = Box("list", 400, 300, 400, 400);
        list.SceneObject.AddComponent<Image>();
        list.SceneObject.AddComponent<DragOnly>();
        var item = Box("item", 200, 200, 100, 40, list);
        item.SceneObject.AddComponent<Image>();
        // The item has no drag handler, so the drag is looked for further up and found on the
        // list, while the press stays with the item.
        item.SceneObject.AddComponent<ClickOnly>();
        Frame(400, 300, true);
        Frame(400, 340, true);
        Frame(400, 340, false);
        // The item gets its up between the list's begin and first drag, when the drag changes
        // hands. The later release gives it neither a second up nor a click.
        Assert.Equal(new[] { "item:down", "list:begin", "item:up", "list:drag", "list:end" }, Log);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossNestedElements()
    {
        var outer = Target<Image>("outer", 400, 300, 400, 200);
        // The inner element is centred at (400, 300) on screen and covers x 375 to 425, so x 250
        // is over the outer one alone.
        Target<Image>("inner", 200, 100, 50, 50, outer.Transform);
        Frame(100, 100, false);
        Frame(250, 300, false);
        Frame(400, 300, false);
        Frame(250, 300, false);
        Frame(50, 50, false);
        // Moving onto a child does not leave the parent, and coming back does not enter it again,
        // so the outer element logs one enter and one exit.
        Assert.Equal(new[] { "outer:enter", "inner:enter", "inner:exit", "outer:exit" }, Log);
    }

    [Fact]
    public void SelectablesAreToldWhenTheyAreSelectedAndDeselected()
    {
        var a = Target<Image>("a", 300, 300, 100, 100);
        var b = Target<Image>("b", 500, 300, 100, 100);
        Events.SetSelected(a.SceneObject);
        Events.SetSelected(b.SceneObject);
        Click(50, 50); // pressing on nothing clears the selection
        // The old selection is told before the new one, and clearing it also sends a deselect.
        Assert.Equal(new[] { "a:select", "a:deselect", "b:select", "b:deselect" }, Log);
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void ExecuteRunsOneHandlerKindOnOneObjectWithoutBubbling()
    {
        var panel = Target<Image>("panel", 400, 300, 400, 400);
        var child = Box("child", 10, 10, 10, 10, panel.Transform).SceneObject;
        var data = new PointerEventData(Events);
        // The child has no click handler and Execute does not look at its parents, so it returns
        // false and nothing is logged.
        Assert.False(ExecuteEvents.Execute(child, data, ExecuteEvents.PointerClickHandler));
        Assert.Empty(Log);
        // ExecuteHierarchy climbs from the child and returns the object that handled the event,
        // here the panel.
        Assert.Equal(panel.SceneObject, ExecuteEvents.ExecuteHierarchy(child, data, ExecuteEvents.PointerClickHandler));
        Assert.True(ExecuteEvents.Execute(panel.SceneObject, data, ExecuteEvents.HandlerFor<IPointerDownHandler>()));
        Assert.Equal(new[] { "panel:click", "panel:down" }, Log);
    }

    [Fact]
    public void RaycastAllOrdersOverlayHitsTopmostFirstAndWorldHitsAfterThemByDistance()
    {
        Target<Image>("low", 400, 300, 200, 200);
        Target<Image>("high", 400, 300, 100, 100);
        var near = new SceneObject("near");
        var far = new SceneObject("far");
        // The far object is listed first so that the expected order can come only from sorting by
        // distance, not from the order of reporting.
        var world = new FakeWorldRaycaster((far, 20f), (near, 5f));
        // Raycasters are registered statically, so the finally block must remove this one or it
        // would answer in later tests too.
        EventSystem.AddRaycaster(world);
        try
        {
            var hits = new List<RaycastResult>();
            Events.RaycastAll(new PointerEventData(Events) { Position = new Vector2(400, 300) }, hits);
            Assert.Equal(new[] { "high", "low", "near", "far" }, hits.Select(h => h.SceneObject!.Name));

            // The recorder is added only now, so the direct RaycastAll above involves no handler.
            near.AddComponent<PointerRecorder>();
            Click(100, 100); // no UI there: the nearest world object takes it
            Assert.Equal(new[] { "near:down", "near:up", "near:click" }, Presses());
        }
        finally { EventSystem.RemoveRaycaster(world); }
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndDoesNotStopTheFrame()
    {
        var a = Target<Image>("a", 400, 300, 100, 100);
        a.SceneObject.AddComponent<Throwing>();
        Click(400, 300);
        // The recorder logs the down despite the exception from the same object's other down
        // handler, and the press still completes with up and click.
        Assert.Equal(new[] { "a:down", "a:up", "a:click" }, Presses());
    }

    sealed class FakeWorldRaycaster : IRaycaster
    {
        readonly (SceneObject Obj, float Distance)[] _hits;
        public FakeWorldRaycaster(params (SceneObject, float)[] hits) => _hits = hits;
        public bool IsRaycasterActive => true;
        public Camera? EventCamera => null;
        public void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            // The pointer position is ignored: the configured objects are hit wherever the pointer
            // is, in the order they were given.
            foreach (var (o, d) in _hits) results.Add(new RaycastResult { SceneObject = o, Module = this, Distance = d });
        }
    }
}

/// <summary>
/// Takes drags but no presses, so it can serve as a parent that claims a drag begun on a child. It
/// logs to the same list as PointerRecorder, which makes the order across both objects visible.
/// </summary>
public sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => PointerRecorder.Log.Add(Name + ":begin");
    public void OnDrag(PointerEventData e) => PointerRecorder.Log.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData e) => PointerRecorder.Log.Add(Name + ":end");
}

/// <summary>
/// Takes presses and clicks but no drags, and logs no enter or exit, so tests using it can compare
/// the whole log unfiltered.
/// </summary>
public sealed class ClickOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => PointerRecorder.Log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => PointerRecorder.Log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => PointerRecorder.Log.Add(Name + ":click");
}

public sealed class Throwing : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler failed");
}
