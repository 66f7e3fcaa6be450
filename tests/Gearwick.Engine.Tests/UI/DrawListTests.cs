/*
 * Builds small canvases, asks UIDrawLists.Build what would be drawn, and checks the items it
 * returns: order, screen rectangle, texture coordinates, text runs and glyph positions. Build is
 * called after the scene is set up, and again where a test changes something, so a result reflects
 * the state at that call. Screen coordinates start at the bottom left and y grows upwards. The
 * best-fit test builds no list and reads the text component directly.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.UI;

public class DrawListTests : UITestBase
{
    [Fact]
    public void ItemsFollowTheHierarchyAndSkipWhatIsInactiveOrDisabled()
    {
        var panel = Box("panel", 400, 300, 400, 400);
        panel.SceneObject.AddComponent<Image>();
        // Children are placed from the panel's bottom-left corner, and the expected order puts a
        // parent before its child, so the child draws on top.
        Box("child", 10, 10, 10, 10, panel).SceneObject.AddComponent<Image>();
        // Two ways of dropping out are covered: here the graphic alone is disabled, while "off"
        // has its whole object deactivated.
        Box("hidden", 10, 10, 10, 10, panel).SceneObject.AddComponent<Image>().Enabled = false;
        var off = Box("off", 10, 10, 10, 10, panel);
        off.SceneObject.AddComponent<Image>();
        off.SceneObject.SetActive(false);
        Box("sibling", 700, 500, 10, 10).SceneObject.AddComponent<RawImage>();

        var list = Assert.Single(UIDrawLists.Build());
        Assert.Same(Canvas, list.Canvas);
        Assert.Equal(new[] { "panel", "child", "sibling" }, list.Items.Select(i => i.Source!.Name));
        // Centre (400, 300) less half of 400 x 400 gives the bottom-left corner (200, 100).
        Assert.Equal(new Rect(200, 100, 400, 400), list.Items[0].ScreenRect);
    }

    [Fact]
    public void CanvasesDrawCameraOnesFirstThenOverlaysBySortingOrder()
    {
        Canvas.SortingOrder = 5;
        var low = SceneObject.CreateWithRect("low").AddComponent<Canvas>();
        low.SortingOrder = -1;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var seen = SceneObject.CreateWithRect("seen").AddComponent<Canvas>();
        seen.RenderMode = RenderMode.ScreenSpaceCamera;
        seen.WorldCamera = camera;
        // The highest sorting order here would come last if order alone decided; the camera canvas
        // still leads, and the overlays follow as -1, then 5.
        seen.SortingOrder = 100;
        Assert.Equal(new[] { "seen", "low", "Canvas" }, UIDrawLists.Build().Select(l => l.Canvas.Name));
    }

    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 200f, 0.5f)]
    [InlineData(FillOrigin.Right, 0.25f, 500f, 0.875f)]
    public void AFilledImageIsCutAlongItsWidthWithItsTexture(FillOrigin origin, float fill, float x, float uvX)
    {
        var texture = new Texture2D(64, 32);
        // The sprite is the right half of the 64-pixel texture, so its u range is 0.5 to 1 and a
        // full image would have a Uv.Width of 0.5.
        var sprite = Sprite.Create(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var image = Box("bar", 400, 300, 400, 20).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        image.Color = Color.Red;

        var item = Assert.Single(UIDrawLists.Build().Single().Items);
        Assert.Equal(UIDrawKind.Quad, item.Kind);
        Assert.Same(texture, item.Texture);
        // The bar spans x 200 to 600, and a quarter of it is 100 wide. Filling from the left
        // starts at 200 with u 0.5; from the right it starts at 500 with u 0.5 + 0.75 * 0.5 =
        // 0.875.
        Assert.Equal(new Rect(x, 290, 100, 20), item.ScreenRect);
        Assert.Equal(uvX, item.Uv.X, 4);
        Assert.Equal(0.5f * fill, item.Uv.Width, 4);
        Assert.Equal(fill, item.FillAmount);
        Assert.Equal(Color.Red, item.Color);

        image.FillAmount = 0;
        // A fill of zero yields no item at all rather than one of zero width, but the canvas still
        // gets its list.
        Assert.Empty(UIDrawLists.Build().Single().Items);
    }

    [Fact]
    public void TextRunsAreScaledAndPlacedFromTheTopLeftOfTheirRectangle()
    {
        Canvas.ScaleFactor = 2f;
        var text = Box("label", 200, 150, 200, 50).SceneObject.AddComponent<UIText>(); // on screen 200..600 x 250..350
        text.FontSize = 20;
        text.Color = Color.Black;
        text.Text = "Hi <color=#ff0000>there</color>";

        var items = UIDrawLists.Build().Single().Items;
        // The colour tags split the text into one run per colour and are not part of the drawn
        // text; the space stays with the first run.
        Assert.Equal(new[] { "Hi ", "there" }, items.Select(i => i.Text));
        var first = items[0];
        Assert.Equal(UIDrawKind.Text, first.Kind);
        // Font size 20 times the canvas scale of 2 gives screen pixels.
        Assert.Equal(40f, first.FontSize, 3);
        Assert.Equal(new Vector2(200, 350), first.TextTopLeft);
        Assert.Equal(Color.Black, first.Color);
        Assert.Equal(Color.Red, items[1].Color);
        // The second run starts where the first one's measured width ends, so a wrong width would
        // show as a gap or an overlap.
        Assert.Equal(first.TextTopLeft.X + first.ScreenRect.Width, items[1].TextTopLeft.X, 2);
        Assert.Equal(3, first.Glyphs.Count);
        // The advance is asked for at the unscaled size 20 and then doubled, matching a layout
        // made in canvas units and scaled when placed.
        Assert.Equal(first.Font!.Advance('H', 20) * 2, first.Glyphs[1].TopLeft.X - first.Glyphs[0].TopLeft.X, 2);
        Assert.True(first.Baseline < first.TextTopLeft.Y && first.Baseline > first.TextTopLeft.Y - 40);
        Assert.Equal(1, text.LineCount);
        // The count includes the markup: 31 characters with the tags, although only 8 are drawn.
        Assert.Equal(text.Text.Length, text.VisibleCharacterCount);
    }

    [Fact]
    public void CharactersTheFontLacksComeFromTheFallbackFontOnTheSameBaseline()
    {
        var text = Box("label", 400, 300, 400, 50).SceneObject.AddComponent<UIText>();
        text.FontSize = 20;
        text.Text = "A中B";

        var item = UIDrawLists.Build().Single().Items.Single();
        var fallback = Font.Fallback!; // scripts/setup installs it
        Assert.False(item.Font!.HasCharacter('中'));
        // A null glyph font means the run's own font; only the substituted character names
        // another.
        Assert.Equal(new Font?[] { null, fallback, null }, item.Glyphs.Select(g => g.Font));
        // The wide glyph takes the fallback's advance, in the layout as in the placed glyphs.
        Assert.Equal(fallback.Advance('中', 20), item.Glyphs[2].TopLeft.X - item.Glyphs[1].TopLeft.X, 2);
        Assert.Equal(item.Font.Advance('A', 20) + fallback.Advance('中', 20) + item.Font.Advance('B', 20), text.Layout.Runs.Single().Width, 2);
        // Tops differ by the two ascents, so both sit on the run's baseline.
        float ascents = item.Font.Ascent(20) - fallback.Ascent(20);
        Assert.Equal(item.Glyphs[0].TopLeft.Y - ascents, item.Glyphs[1].TopLeft.Y, 2);
    }

    [Fact]
    public void TextBestFitFollowsTheRectangleSize()
    {
        var rect = Box("label", 400, 300, 400, 30);
        var text = rect.SceneObject.AddComponent<UIText>();
        text.Text = "Gearwick";
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 60;
        int tall = text.FontSizeUsed;
        rect.SizeDelta = new Vector2(400, 15);
        // Halving the height must shrink the chosen size at the next read, with no explicit
        // refresh in between.
        Assert.True(text.FontSizeUsed < tall);
        Assert.True(text.Layout.Fits);
    }
}
