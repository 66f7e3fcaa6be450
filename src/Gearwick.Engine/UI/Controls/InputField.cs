using Gearwick.Engine.Input;

namespace Gearwick.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters are added, Backspace
/// removes the last one, Enter ends the edit (<see cref="OnEndEdit"/>) and Escape or selecting something
/// else leaves it. Every change of the text, typed or set, fires <see cref="OnValueChanged"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [SerializeField] string text = "";

    /// <summary>Shows the text.</summary>
    public UIText? TextComponent;

    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;

    public StringEvent OnValueChanged = new();
    public StringEvent OnEndEdit = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => Set(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsLeft(eventData) && IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        Select();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    public override void OnDeselect(BaseEventData? eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void OnEnabled() => ShowText();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        IsFocused = false;
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        if (Input.Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        foreach (int cp in Gearwick.Engine.Text.CodePoints.Of(Input.Input.InputString))
            if (cp >= 32 && cp != 127) Type(char.ConvertFromUtf32(cp));
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            Text = text[..^cut];
        }
        if (Input.Input.GetKeyDown(KeyCode.Enter) || Input.Input.GetKeyDown(KeyCode.KeypadEnter)) DeactivateInputField();
    }

    /// <summary>Adds text at the end as typing would (within the character limit).</summary>
    public void Type(string typed)
    {
        if (CharacterLimit > 0 && text.Length + typed.Length > CharacterLimit) return;
        Text = text + typed;
    }

    void Set(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowText()
    {
        if (Alive(TextComponent)) TextComponent!.Text = text;
        if (Alive(Placeholder)) Placeholder!.Enabled = text.Length == 0;
    }
}
