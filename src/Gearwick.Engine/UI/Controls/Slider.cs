using System.Numerics;

namespace Gearwick.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked along its width, from the
/// left: pressing or dragging sets it from the pointer's position. The fill rectangle stretches to the
/// value and the handle sits at it. Every change fires <see cref="OnValueChanged"/>.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    [SerializeField] float value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Its anchors follow the value across its parent.</summary>
    public RectTransform? HandleRect;

    public FloatEvent OnValueChanged = new();

    public float Value
    {
        get => Clamp(value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0..1 between the limits.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsLeft(eventData) && IsInteractable()) FollowPointer(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsLeft(eventData) && IsInteractable()) FollowPointer(eventData);
    }

    protected internal override void OnEnabled() => ShowValue();

    void FollowPointer(PointerEventData e)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;
        if (area is null) return;
        var camera = area.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        if (!UIGeometry.ScreenPointToLocalPointInRectangle(area, e.Position, camera, out var local)) return;
        var r = area.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) { ShowValue(); return; }
        value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    void ShowValue()
    {
        float n = NormalizedValue;
        if (Alive(FillRect))
        {
            FillRect!.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (Alive(HandleRect))
        {
            HandleRect!.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }
}
