/*
 * Checks the conversion between screen points and local points of a rectangle, for overlay
 * canvases and through a camera, including the cases where no point exists. Overlay tests pass a
 * null camera; the others pass the camera the canvas is seen through. Local points are measured
 * from the pivot in canvas units. The final test sends clicks through the whole event system to
 * show that raycasts use the same mapping.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

public class ScreenPointTests : UITestBase
{
    // A 200 x 100 rectangle on the 800 x 600 overlay canvas, its pivot at (400, 300).
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0f, 400f, 300f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0f, 500f, 350f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 0f, -400f, -300f)]   // outside the rectangle is still a point of its plane
    [InlineData(0f, 0f, 1f, 0f, 410f, 320f, 10f, 20f)]        // the pivot is the local origin
    [InlineData(0.5f, 0.5f, 2f, 0f, 500f, 350f, 50f, 25f)]    // a canvas scale of 2 halves local units
    [InlineData(0.5f, 0.5f, 1f, 90f, 400f, 400f, 100f, 0f)]   // turned a quarter about the view axis
    public void OverlayScreenPointsMapToLocalPoints(float pivotX, float pivotY, float scale, float turnDegrees,
        float screenX, float screenY, float localX, float localY)
    {
        Canvas.ScaleFactor = scale;
        // The scale must reach the canvas before the world position is set below, or a later
        // refresh could move the element away from (400, 300).
        Canvas.RefreshAll();
        var r = Element("r", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(pivotX, pivotY),
            Vector2.Zero, new Vector2(200, 100));
        // Sets the pivot's place directly, overriding the anchored position, so the expected
        // values do not depend on the anchors.
        r.Position = new Vector3(400, 300, 0);
        r.LocalRotation = Rotations.FromEuler(0, 0, turnDegrees);

        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(r, new Vector2(screenX, screenY), null, out var local));
        // The offset from the pivot is divided by the scale and turned back by the rotation: at
        // scale 2, (100, 50) becomes (50, 25), and after a quarter turn the screen offset (0, 100)
        // becomes (100, 0).
        Assert.Equal(localX, local.X, 2);
        Assert.Equal(localY, local.Y, 2);
    }

    [Fact]
    public void ARectangleSeenEdgeOnCannotTakeAPoint()
    {
        var r = Box("r", 400, 300, 200, 100);
        // Turned a quarter about the vertical axis, the rectangle's plane runs along the viewing
        // direction, so no single point of it lies under a screen point.
        r.LocalRotation = Rotations.FromEuler(0, 90, 0);
        Assert.False(UIGeometry.ScreenPointToLocalPointInRectangle(r, new Vector2(400, 300), null, out var local));
        // On failure the out value is zero, which is also a valid local point, so callers must
        // look at the returned bool.
        Assert.Equal(Vector2.Zero, local);
        Assert.False(UIGeometry.RectangleContainsScreenPoint(r, new Vector2(400, 300), null));
    }

    [Theory]
    [InlineData(400f, 300f, 0f, 0f)]
    [InlineData(800f, 600f, 400f, 300f)]
    [InlineData(500f, 350f, 100f, 50f)]
    [InlineData(0f, 150f, -400f, -150f)]
    public void ThroughACameraACanvasFillsTheViewAtItsPlaneDistance(float sx, float sy, float lx, float ly)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // An off-centre camera shows that the canvas follows it: the expected local points depend
        // only on the screen point.
        camera.Transform.Position = new Vector3(3, 4, -20);
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = camera;
        Canvas.PlaneDistance = 10;
        Canvas.RefreshAll();

        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(Canvas.RectTransform, new Vector2(sx, sy), camera, out var local));
        // Local points count from the canvas centre, so (0, 150) on screen is (0 - 400, 150 - 300)
        // = (-400, -150). One decimal is compared, as the projection loses some float precision.
        Assert.Equal(lx, local.X, 1);
        Assert.Equal(ly, local.Y, 1);
        Assert.Same(camera, Canvas.EventCamera);
        // The way back: the canvas corner projects onto the screen corner.
        var corner = Canvas.RectTransform.GetWorldCorners()[2];
        // Index 2 is the top-right corner, which is why it should land on (800, 600).
        var screen = UIGeometry.WorldToScreenPoint(camera, corner);
        Assert.Equal(800f, screen.X, 1);
        Assert.Equal(600f, screen.Y, 1);
    }

    [Fact]
    public void ARectangleBehindTheCameraCannotTakeAPoint()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var world = SceneObject.CreateWithRect("World");
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        // The camera stays at its default place looking along positive z, so z -10 is behind it
        // and z 10 in front.
        world.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(UIGeometry.ScreenPointToLocalPointInRectangle(world.RectTransform!, new Vector2(400, 300), camera, out _));
        world.Transform.Position = new Vector3(0, 0, 10);
        // The same rectangle, point and camera now succeed, so the position behind the camera was
        // what made the first call fail.
        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(world.RectTransform!, new Vector2(400, 300), camera, out var centre));
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
    }

    [Fact]
    public void ClicksReachElementsOfACanvasSeenThroughACamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = camera;
        var b = Box("b", 600, 300, 100, 100);
        b.SceneObject.AddComponent<Image>();
        b.SceneObject.AddComponent<PointerRecorder>();
        // The log is static and this class does not clear it in a constructor, so entries from
        // other tests must be removed before clicking.
        PointerRecorder.Log.Clear();
        Click(600, 300);
        // The element covers x 550 to 650, so this second click misses it and must add nothing to
        // the expected three events.
        Click(300, 300);
        Assert.Equal(new[] { "b:down", "b:up", "b:click" }, PointerRecorder.Log.Where(e => !e.Contains("enter") && !e.Contains("exit")));
    }
}
