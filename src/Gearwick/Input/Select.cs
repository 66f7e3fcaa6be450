using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;

namespace GameApp.Input;

/// <summary>What <see cref="Select"/> drives on the object it picks: select, continue while held, deselect.</summary>
public interface ISelectable
{
    void Select();
    void Continue();
    void Deselect();
}

/// <summary>
/// Picks the world object under a screen point by a physics ray from the camera (its own, else the main
/// camera) and drives the <see cref="ISelectable"/> of that object: a select check takes a new object, a
/// plain check only continues the one held, and a ray that hits nothing deselects. Called by Lua on the
/// main thread.
/// </summary>
public class Select : Behaviour
{
    public Camera? customCamera;
    public Collider? SelectedCollider;
    public ISelectable? Selected;

    public void SelectCheck(Finger finger) => Check(finger.ScreenPosition, true);

    public void Check(Finger finger) => Check(finger.ScreenPosition, false);

    public void Check(Vector2 position, bool isSelect = false)
    {
        var camera = Alive(customCamera) ? customCamera : Gestures.DefaultCamera;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        if (!Physics.Raycast(ray, out var hit))
        {
            Deselect();
            return;
        }
        if (hit.Collider != SelectedCollider)
        {
            if (!isSelect) return;
            SelectedCollider = hit.Collider;
            Selected = hit.SceneObject.GetComponent<ISelectable>();
            Selected?.Select();
            return;
        }
        Selected?.Continue();
    }

    public void Deselect()
    {
        if (Selected is null) return;
        Selected.Deselect();
        SelectedCollider = null;
        Selected = null;
    }
}

/// <summary>
/// The selectable side for Lua: <see cref="onSelect"/> gets the seconds held (0 at the start),
/// <see cref="onDeselect"/> the end; an optional UI selectable is told it is selected or deselected too.
/// Driven by <see cref="Select"/> on the main thread.
/// </summary>
public class Selectable : Behaviour, ISelectable
{
    public Action<float>? onSelect;
    public Action? onDeselect;
    public Gearwick.Engine.UI.Selectable? uiSelectable;
    float _selectCount;

    void ISelectable.Select() => Select();

    public void Select()
    {
        _selectCount = 0f;
        onSelect?.Invoke(0f);
        if (Alive(uiSelectable)) uiSelectable!.OnSelect(null);
    }

    public void Continue()
    {
        _selectCount += Time.DeltaTime;
        onSelect?.Invoke(_selectCount);
    }

    public void Deselect()
    {
        _selectCount = 0f;
        onDeselect?.Invoke();
        if (Alive(uiSelectable)) uiSelectable!.OnDeselect(null);
    }
}
