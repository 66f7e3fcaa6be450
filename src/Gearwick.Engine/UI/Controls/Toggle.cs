namespace Gearwick.Engine.UI;

/// <summary>An on/off switch: a click flips it; every change fires <see cref="OnValueChanged"/> with the new state.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOn;

    /// <summary>The check mark: shown (enabled) while the toggle is on.</summary>
    public Graphic? Graphic;

    public BoolEvent OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsLeft(eventData) && IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnEnabled() => ShowState();

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowState()
    {
        if (Alive(Graphic)) Graphic!.Enabled = isOn;
    }
}
