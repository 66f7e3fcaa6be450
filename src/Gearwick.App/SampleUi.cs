/*
 * Builds the built-in sample's screen controls and reports on them to the console. SampleUi.Build
 * makes the canvas, the panel with its title and the button with its label, each placed by
 * Element, and last ties the button to a ClickLogger on the same object. UiProbe is not added
 * here: TestAids looks objects up by name, "Button" among them, and attaches it, so renaming that
 * object leaves it without a probe.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;
using Color = Gearwick.Engine.Color;

namespace Gearwick.App;

/// <summary>
/// The sample's UI on an overlay canvas: a panel along the top with a title, and a button at the
/// bottom that logs "button: clicked N" through a saved listener.
/// </summary>
public static class SampleUi
{
    public static readonly Color PanelColor = new(0.95f, 0.85f, 0.20f, 1f);
    public static readonly Color ButtonColor = new(0.20f, 0.45f, 0.95f, 1f);

    public static Button Build()
    {
        var canvasObject = SceneObject.CreateWithRect("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        // Anchors and pivot lie on the top edge, so a size of (0, 90) means the canvas's full
        // width and 90 units hanging down.
        var panel = Element("Panel", canvasObject.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 90));
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        var title = Element("Title", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var titleText = title.SceneObject.AddComponent<UIText>();
        titleText.Text = "Gearwick";
        titleText.FontSize = 48;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = new Color(0.1f, 0.1f, 0.1f);

        // Anchors and pivot are at the bottom centre, so the button spans heights 40 to 110 above
        // the canvas's lower edge.
        var buttonRect = Element("Button", canvasObject.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 40), new Vector2(260, 70));
        buttonRect.SceneObject.AddComponent<Image>().Color = ButtonColor;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var label = Element("Label", buttonRect, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var labelText = label.SceneObject.AddComponent<UIText>();
        labelText.Text = "Click me";
        labelText.FontSize = 32;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;
        // Keeps the label, which covers the whole button, from taking the pointer hit in place of
        // the button's image.
        labelText.RaycastTarget = false;

        var logger = buttonRect.SceneObject.AddComponent<ClickLogger>();
        // The listener is saved as an object and a method name; nameof keeps that name in step
        // when Clicked is renamed.
        button.OnClick.Saved.Add(logger, nameof(ClickLogger.Clicked));
        return button;
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var r = SceneObject.CreateWithRect(name).RectTransform!;
        r.SetParent(parent, false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = anchoredPosition;
        r.SizeDelta = sizeDelta;
        return r;
    }
}

/// <summary>What the sample's button calls (a saved listener): logs each click.</summary>
public sealed class ClickLogger : Behaviour
{
    int _clicks;

    public void Clicked() => Console.WriteLine("button: clicked " + ++_clicks);
}

/// <summary>Prints, once, where its element's centre is on screen ("probe: LABEL X,Y"); a bottom button's probe also names a point on the title panel.</summary>
public sealed class UiProbe : Behaviour
{
    bool _printed;

    public string Label { get; set; } = "button";

    protected override void OnEndOfFrame()
    {
        // Returning on a zero width before the flag is set lets a later frame try again.
        if (_printed || Gearwick.Engine.Input.Screen.Width == 0) return;
        _printed = true;
        Span<Vector2> corners = stackalloc Vector2[4];
        var rect = UIGeometry.ScreenCorners(SceneObject.RectTransform!, null, corners);
        Console.WriteLine($"probe: {Label} {(int)rect.Center.X},{(int)rect.Center.Y}");
        // Ten pixels below the top edge lies inside the 90-unit panel, and an eighth across keeps
        // off its middle: an 800 by 600 screen gives 100,590.
        if (Label is "button" or "language") Console.WriteLine($"probe: panel {Gearwick.Engine.Input.Screen.Width / 8},{Gearwick.Engine.Input.Screen.Height - 10}");
    }
}
