using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;
using Color = Gearwick.Engine.Color;

/// <summary>
/// The default layout of the scene "Update", built under the panel's object: a screen-space canvas with
/// a background, a centre patch for the colour-space check, the progress bar, a status line, the tips
/// line and the dialog. Texts use a font with CJK glyphs when the system has one, so the Chinese and
/// Japanese tables show. Main thread.
/// </summary>
public static class UpdaterPanelLayout
{
    public static readonly Color Background = new(0.10f, 0.12f, 0.18f);
    public static readonly Color BarBack = new(0.22f, 0.24f, 0.30f);
    public static readonly Color BarFill = new(0.20f, 0.80f, 0.35f);
    public static readonly Color DialogBack = new(0.93f, 0.93f, 0.90f);
    public static readonly Color ButtonBack = new(0.20f, 0.45f, 0.95f);

    static Font? s_textFont;

    /// <summary>
    /// The font for texts like the sample: the default font when it has all their characters, else the
    /// engine's fallback font with CJK glyphs (the default font when there is none).
    /// </summary>
    public static Font FontFor(string sample)
    {
        var font = Font.Default;
        if (sample.All(c => c < 128 || font.HasCharacter(c))) return font;
        return Font.Fallback ?? font;
    }

    public static void Build(TWUpdaterPanel panel)
    {
        s_textFont = FontFor(panel.GetStringByName("START_UPDATE") + panel.GetStringByName("LOADING_TIP_1"));
        var root = panel.SceneObject;
        var canvas = SceneObject.CreateWithRect("Canvas");
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<GraphicRaycaster>();
        if (SceneObject.FindComponent<EventSystem>() == null) new SceneObject("EventSystem").AddComponent<EventSystem>();

        Box("Background", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Background);
        // The colour-space check reads the centre pixel: a patch of a known colour sits there.
        Box("GammaPatch", canvas.Transform, new(0.5f), new(0.5f), Vector2.Zero, new Vector2(24, 24), new Color(0.8f, 0.8f, 0.8f));

        var title = Label("Title", canvas.Transform, new(0, 0.62f), new(1, 0.78f), 44, Color.White);
        title.Text = "Gearwick";
        Box("BarBack", canvas.Transform, new(0.15f, 0.28f), new(0.85f, 0.28f), Vector2.Zero, new Vector2(0, 28), BarBack);
        var fill = Box("BarFill", canvas.Transform, new(0.15f, 0.28f), new(0.85f, 0.28f), Vector2.Zero, new Vector2(-8, 20), BarFill);
        fill.Type = ImageType.Filled;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        panel.slider = fill;
        panel.progressMessageLabel = Label("Status", canvas.Transform, new(0.15f, 0.31f), new(0.85f, 0.37f), 22, Color.White);
        panel.tipsLabel = Label("Tips", canvas.Transform, new(0.1f, 0.12f), new(0.9f, 0.22f), 24, new Color(0.8f, 0.85f, 0.9f));

        panel.doubleCheckPanel = Dialog(canvas.Transform);
    }

    static TWDoubleCheckPanel Dialog(Transform parent)
    {
        var back = Box("Dialog", parent, new(0.5f), new(0.5f), Vector2.Zero, new Vector2(640, 320), DialogBack);
        var dialog = back.SceneObject.AddComponent<TWDoubleCheckPanel>();
        dialog.titleText = Label("Title", back.Transform, new(0, 0.78f), new(1, 0.95f), 32, new Color(0.1f, 0.1f, 0.1f));
        dialog.contentText = Label("Content", back.Transform, new(0.06f, 0.35f), new(0.94f, 0.76f), 24, new Color(0.15f, 0.15f, 0.15f));
        dialog.doubleOkButton = Button("OkButton", back.Transform, new(0.28f, 0.16f), dialog.OnClickDoubleOK);
        dialog.doubleCancelButton = Button("CancelButton", back.Transform, new(0.72f, 0.16f), dialog.OnClickDoubleCancel);
        dialog.singleOkButton = Button("SingleOkButton", back.Transform, new(0.5f, 0.16f), dialog.OnClickSingleOK);
        return dialog;
    }

    static SceneObject Button(string name, Transform parent, Vector2 anchor, Action onClick)
    {
        var image = Box(name, parent, anchor, anchor, Vector2.Zero, new Vector2(220, 64), ButtonBack);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = Label("Text", image.Transform, Vector2.Zero, Vector2.One, 28, Color.White);
        text.RaycastTarget = false;
        return image.SceneObject;
    }

    static Image Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var rect = Rect(name, parent, anchorMin, anchorMax, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    static UIText Label(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, int size, Color color)
    {
        var text = Rect(name, parent, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<UIText>();
        text.Font = s_textFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var r = SceneObject.CreateWithRect(name).RectTransform!;
        r.SetParent(parent, false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }
}
