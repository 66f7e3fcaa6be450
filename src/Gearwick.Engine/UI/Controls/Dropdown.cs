using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>One entry of a drop-down.</summary>
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;

    public DropdownOption() { }
    public DropdownOption(string text, Sprite? image = null) { Text = text; Image = image; }
}

/// <summary>
/// A choice among <see cref="Options"/> by index. A click opens the list below <see cref="Template"/>
/// (one item per option, built on opening) and a click on an item picks it and closes the list; a click
/// on the drop-down while open closes it. The caption shows the chosen option. Every change of the index
/// fires <see cref="OnValueChanged"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [SerializeField] int value;

    public List<DropdownOption> Options = new();

    public UIText? CaptionText;
    public Image? CaptionImage;

    /// <summary>The list's panel: hidden while closed; the items are placed in it from the top.</summary>
    public RectTransform? Template;

    public float ItemHeight = 30f;

    public IntEvent OnValueChanged = new();

    readonly List<SceneObject> _items = new();

    public bool IsExpanded { get; private set; }

    /// <summary>The chosen index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    /// <summary>Shows the chosen option again after the options changed.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (Alive(CaptionText)) CaptionText!.Text = option?.Text ?? "";
        if (Alive(CaptionImage))
        {
            CaptionImage!.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list with one item per option.</summary>
    public void Show()
    {
        if (IsExpanded || !Alive(Template)) return;
        IsExpanded = true;
        Template!.SceneObject.SetActive(true);
        for (int i = 0; i < Options.Count; i++) _items.Add(BuildItem(i));
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        IsExpanded = false;
        foreach (var item in _items) DestroyImmediate(item);
        _items.Clear();
        if (Alive(Template)) Template!.SceneObject.SetActive(false);
    }

    protected internal override void OnEnabled()
    {
        HideTemplateWhileClosed();
        RefreshShownValue();
    }

    // Also at start, for drop-downs whose template was assigned after they were enabled.
    protected internal override void OnStart() => HideTemplateWhileClosed();

    void HideTemplateWhileClosed()
    {
        if (Alive(Template) && !IsExpanded) Template!.SceneObject.SetActive(false);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    SceneObject BuildItem(int index)
    {
        var item = SceneObject.CreateWithRect("Item " + index + ": " + Options[index].Text);
        var rect = item.RectTransform!;
        rect.SetParent(Template, false);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, ItemHeight);
        rect.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        item.AddComponent<Image>().Color = index == value ? new Color(0.85f, 0.85f, 0.85f) : Color.White;
        var button = item.AddComponent<Button>();
        button.OnClick.AddListener(() => { Value = index; Hide(); });

        var label = SceneObject.CreateWithRect("Label");
        var labelRect = label.RectTransform!;
        labelRect.SetParent(rect, false);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-20, 0);
        var text = label.AddComponent<UIText>();
        text.Text = Options[index].Text;
        text.Alignment = Gearwick.Engine.Text.TextAnchor.MiddleLeft;
        if (Alive(CaptionText))
        {
            text.Font = CaptionText!.Font;
            text.FontSize = CaptionText.FontSize;
            text.Color = CaptionText.Color;
        }
        text.RaycastTarget = false;
        return item;
    }

    void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (index == value) return;
        value = index;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(index);
    }
}
