/*
 * Checks how anchors, pivot, offsets and canvas scaling turn into screen rectangles on an 800 x
 * 600 screen. Tests create elements with Element and read them back through the local ScreenRect,
 * which refreshes the canvases before measuring, so changes made just before are included. The
 * scale factor formula is also tested alone, on a scaler that belongs to no canvas.
 */
using System.Numerics;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The columns are label, anchor minimum, anchor maximum, pivot, anchored position, size delta
    /// and expected screen rectangle. An element's size is the span between its anchors plus the
    /// size delta. In the shrunk case that is 800 - 40 = 760 by 600 - 60 = 540; the centre moves to
    /// (410, 290), so the corner is (410 - 380, 290 - 270) = (30, 20).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        { "centred", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50), new Rect(350, 275, 100, 50) },
        { "stretched", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), new Rect(0, 0, 800, 600) },
        { "stretched, shrunk and moved", V(0, 0), V(1, 1), V(.5f, .5f), V(10, -10), V(-40, -60), new Rect(30, 20, 760, 540) },
        { "bottom-left corner", V(0, 0), V(0, 0), V(0, 0), V(5, 7), V(10, 10), new Rect(5, 7, 10, 10) },
        { "top-right corner", V(1, 1), V(1, 1), V(1, 1), V(-5, -5), V(20, 10), new Rect(775, 585, 20, 10) },
        { "horizontal band", V(0, .5f), V(1, .5f), V(.5f, .5f), V(0, 10), V(-100, 40), new Rect(50, 290, 700, 40) },
        { "pivot top-left", V(.5f, .5f), V(.5f, .5f), V(0, 1), V(0, 0), V(100, 50), new Rect(400, 250, 100, 50) },
        { "right column", V(.75f, 0), V(1, 1), V(1, 0), V(0, 0), V(0, -100), new Rect(600, 0, 200, 500) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndOffsetsPlaceTheElementOnScreen(string label, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, Rect expected)
    {
        var r = Element(label, Canvas.Transform, anchorMin, anchorMax, pivot, position, size);
        AssertRect(expected, ScreenRect(r));
    }

    [Fact]
    public void OffsetsStretchAChildInsideItsParentAndFollowTheScreenSize()
    {
        var panel = Element("panel", Canvas.Transform, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        var child = Element("child", panel, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        child.OffsetMin = V(10, 20);
        child.OffsetMax = V(-30, -40);
        // The panel covers (200, 200) to (600, 400). The minimum offset gives (210, 220) and the
        // maximum gives (570, 360), hence 360 x 140.
        AssertRect(new Rect(210, 220, 360, 140), ScreenRect(child));

        var band = Element("band", Canvas.Transform, V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 50));
        Pointer.ScreenWidth = 1000;
        Pointer.ScreenHeight = 500;
        // The new screen size goes through an input update before the canvases are refreshed; the
        // band, anchored to the top edge, then sits at 500 - 50 = 450 and spans the new width.
        Gearwick.Engine.Input.Input.Update();
        AssertRect(new Rect(0, 450, 1000, 50), ScreenRect(band));
    }

    [Fact]
    public void TheScalerScalesTheWholeCanvas()
    {
        var scaler = Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = V(400, 300);
        var r = Element("box", Canvas.Transform, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(10, 0), V(100, 50));
        // The scale is 800 / 400 = 2. The centre is (200 + 10) * 2 = 420 across and 300 up, the
        // size doubles to 200 x 100, and so the corner is (320, 250).
        AssertRect(new Rect(320, 250, 200, 100), ScreenRect(r));
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        // The canvas's own rectangle is in unscaled units, so it equals the reference resolution
        // and not the screen.
        Assert.Equal(new Vector2(400, 300), Canvas.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. With ratios 2 and 1, a match of 0.5
    /// gives their geometric mean, the square root of 2, not the average 1.5. Expand takes the
    /// smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 800, 600, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(1600, 600, 800, 600, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f)]
    [InlineData(1600, 600, 800, 600, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1600, 600, 800, 600, ScreenMatchMode.Shrink, 0f, 2f)]
    [InlineData(2280, 1200, 1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.1875f)]
    [InlineData(2280, 1200, 1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.11111f)]
    public void ScaleFactorFromScreenAndReference(int w, int h, float refW, float refH, ScreenMatchMode mode, float match, float expected)
    {
        var scaler = new CanvasScaler
        {
            UiScaleMode = ScaleMode.ScaleWithScreenSize, ReferenceResolution = V(refW, refH),
            ScreenMatchMode = mode, MatchWidthOrHeight = match,
        };
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    static Rect ScreenRect(RectTransform r)
    {
        // Without this refresh the corners could still reflect the screen size or canvas scale
        // from before the test's changes.
        Canvas.RefreshAll();
        Span<Vector2> corners = stackalloc Vector2[4];
        // The null camera stands for an overlay canvas, where no projection is needed.
        return UIGeometry.ScreenCorners(r, null, corners);
    }

    /// <summary>
    /// Compares to three decimals, because scaling and anchoring are float arithmetic and exact
    /// equality would be brittle.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
