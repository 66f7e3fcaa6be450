using System.Numerics;
using Gearwick.Engine.Input;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.UI;

/// <summary>
/// The immediate-mode GUI for developer windows. Every frame, after the after-frame moments, the
/// engine runs the GUI pass: each component overriding <see cref="Component.OnGui"/> calls
/// <see cref="Box"/>, <see cref="Label"/>, <see cref="Button"/> and <see cref="Window"/> with
/// rectangles in screen pixels measured from the TOP-LEFT corner (y grows downwards). The calls are
/// drawn by a pool of UI elements on an overlay canvas above every other ("DevGui", survives scene
/// loads); elements not used by a pass are hidden. A button reports the frame the left mouse button
/// goes down on it. Main thread only.
/// </summary>
public static class DevGui
{
    public const int SortingOrder = 32000;
    public static readonly Color BoxColor = new(0.08f, 0.08f, 0.10f, 0.88f);
    public static readonly Color ButtonColor = new(0.25f, 0.32f, 0.45f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.92f, 0.92f, 1f);

    static Canvas? _canvas;
    static readonly List<(RectTransform Rect, Image Image, UIText Text)> Pool = new();
    static int _used;
    static Vector2 _origin;
    static int? _dragging;
    static bool _inPass;

    /// <summary>Components that draw in the pass.</summary>
    public static int DrawerCount => World.GuiMomentCount;

    /// <summary>Whether a GUI pass is running (the drawing calls work only then).</summary>
    public static bool InPass => _inPass;

    /// <summary>Runs the pass: every drawer's <see cref="Component.OnGui"/>, then hides what was not drawn.</summary>
    internal static void RunPass()
    {
        if (World.GuiMomentCount == 0 && _used == 0 && (_canvas is null || !_canvas.IsAlive)) return;
        int before = _used;
        _used = 0;
        _origin = Vector2.Zero;
        _inPass = true;
        try { World.RunGui(); }
        finally { _inPass = false; }
        for (int i = _used; i < Math.Min(before, Pool.Count); i++)
            if (Pool[i].Rect.IsAlive) Pool[i].Rect.SceneObject.SetActive(false);
        if (!Input.Input.GetMouseButton(0)) _dragging = null;
    }

    /// <summary>A plain filled box.</summary>
    public static void Box(Rect rect, Color? color = null) => Element(rect, color ?? BoxColor, "", TextAnchor.UpperLeft, 0);

    /// <summary>Text in a rectangle (no background), wrapped, with rich-text colour tags when <paramref name="richText"/>.</summary>
    public static void Label(Rect rect, string text, int fontSize = 16, TextAnchor alignment = TextAnchor.UpperLeft, bool richText = false, Color? color = null)
    {
        var e = Element(rect, new Color(0, 0, 0, 0), text, alignment, fontSize);
        e.Text.SupportRichText = richText;
        e.Text.Color = color ?? TextColor;
    }

    /// <summary>A button; true on the frame the left mouse button goes down over it.</summary>
    public static bool Button(Rect rect, string label, int fontSize = 16)
    {
        Element(rect, ButtonColor, label, TextAnchor.MiddleCenter, fontSize);
        return Input.Input.GetMouseButtonDown(0) && Offset(rect).Contains(MouseTopLeft());
    }

    /// <summary>
    /// A window: a box with a title bar; <paramref name="draw"/> lays out its content in coordinates
    /// relative to the window. The whole window is the drag handle: pressing on it and moving the mouse
    /// moves it. Gives the (moved) rectangle to store back.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string title)
    {
        var mouse = MouseTopLeft();
        // The press starts the drag; the mouse's moves from then on move the window.
        if (Input.Input.GetMouseButtonDown(0) && rect.Contains(mouse) && _dragging is null) _dragging = id;
        else if (_dragging == id && Input.Input.GetMouseButton(0))
        {
            var delta = Input.Input.MouseDelta;
            rect = new Rect(rect.X + delta.X, rect.Y - delta.Y, rect.Width, rect.Height);
        }
        Element(rect, BoxColor, title, TextAnchor.UpperCenter, 14);
        var saved = _origin;
        _origin = new Vector2(rect.X, rect.Y + 18f);
        try { draw(id); }
        finally { _origin = saved; }
        return rect;
    }

    /// <summary>The mouse in top-left screen coordinates.</summary>
    public static Vector2 MouseTopLeft()
    {
        var m = Input.Input.MousePosition;
        return new Vector2(m.X, Screen.Height - m.Y);
    }

    static Rect Offset(Rect rect) => new(rect.X + _origin.X, rect.Y + _origin.Y, rect.Width, rect.Height);

    static (RectTransform Rect, Image Image, UIText Text) Element(Rect rect, Color color, string text, TextAnchor alignment, int fontSize)
    {
        if (!_inPass) throw new InvalidOperationException("DevGui calls work only inside OnGui");
        EnsureCanvas();
        if (_used == Pool.Count) Pool.Add(NewElement(Pool.Count));
        var e = Pool[_used++];
        var r = Offset(rect);
        e.Rect.SceneObject.SetActive(true);
        e.Rect.AnchoredPosition = new Vector2(r.X, Screen.Height - r.Y - r.Height);
        e.Rect.SizeDelta = new Vector2(r.Width, r.Height);
        e.Rect.SetAsLastSibling();
        e.Image.Color = color;
        e.Text.Text = text;
        e.Text.Alignment = alignment;
        e.Text.FontSize = fontSize > 0 ? fontSize : 16;
        e.Text.Color = TextColor;
        e.Text.SupportRichText = false;
        return e;
    }

    static void EnsureCanvas()
    {
        if (_canvas is { IsAlive: true }) return;
        Pool.Clear();
        _used = 0;
        var root = SceneObject.CreateWithRect("DevGui");
        root.SurvivesSceneLoad = true;
        root.Hidden = true;
        _canvas = root.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
    }

    static (RectTransform, Image, UIText) NewElement(int index)
    {
        var rect = SceneObject.CreateWithRect("DevGui " + index).RectTransform!;
        rect.SetParent(_canvas!.Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var image = rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var label = SceneObject.CreateWithRect("Text").RectTransform!;
        label.SetParent(rect, false);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = new Vector2(-8, -4);
        var text = label.SceneObject.AddComponent<UIText>();
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return (rect, image, text);
    }
}
