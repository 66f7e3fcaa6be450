using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Lua;

public partial class LuaBehaviour
{
    /// <summary>
    /// One Lua function hooked to one control. Releasing it disposes the function and takes the
    /// listener off the control, and a listener that still fires afterwards does nothing.
    /// </summary>
    sealed class ClickBinding
    {
        public ClickBinding(SceneObject target, LuaFunction function)
        {
            Target = target;
            Function = function;
        }

        public SceneObject Target { get; }

        public LuaFunction? Function { get; private set; }

        public Action? Unhook { get; set; }

        public void Release()
        {
            var unhook = Unhook;
            Unhook = null;
            if (EngineObject.Alive(Target)) unhook?.Invoke();
            Function?.Dispose();
            Function = null;
        }
    }

    // UI bindings by the control object's name.
    readonly Dictionary<string, List<ClickBinding>> buttons = new();

    /// <summary>
    /// Calls <paramref name="luafunc"/>(module table[, value]) on the main event of the first control
    /// found on <paramref name="go"/>: button click, toggle, drop-down, input field (every edit),
    /// slider or scroll view change. A second call for the same object replaces the first function.
    /// </summary>
    public void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null) return;
        string name = go!.Name;
        if (!buttons.TryGetValue(name, out var list))
        {
            list = new List<ClickBinding>(1);
            buttons[name] = list;
        }
        int old = list.FindIndex(b => ReferenceEquals(b.Target, go));
        if (old >= 0)
        {
            var previous = list[old];
            list.RemoveAt(old);
            // The same function may be handed in again; it must stay usable then.
            if (ReferenceEquals(previous.Function, luafunc)) previous.Unhook?.Invoke();
            else previous.Release();
        }
        var binding = new ClickBinding(go, luafunc);
        list.Add(binding);
        binding.Unhook = Hook(go, binding);
    }

    /// <summary>Releases the functions bound under the object's name.</summary>
    public void RemoveClick(SceneObject? go)
    {
        if (go is null || !buttons.Remove(go.Name, out var list)) return;
        foreach (var binding in list) binding.Release();
    }

    /// <summary>Releases every bound function.</summary>
    public void ClearClick()
    {
        foreach (var list in buttons.Values)
            foreach (var binding in list) binding.Release();
        buttons.Clear();
    }

    /// <summary>
    /// Switches off the saved click listeners and removes the run-time ones of every button on this
    /// object and its active descendants.
    /// </summary>
    public void ClearActionRef()
    {
        if (!EngineObject.Alive(this) || !EngineObject.Alive(SceneObject)) return;
        foreach (var button in SceneObject.GetComponentsInChildren<Button>())
        {
            button.OnClick.SetSavedListenersEnabled(false);
            button.OnClick.RemoveAllListeners();
        }
    }

    Action? Hook(SceneObject go, ClickBinding binding)
    {
        if (go.GetComponent<Button>() is { } button)
        {
            Action listener = () => CallBinding(binding, null, false);
            button.OnClick.AddListener(listener);
            return () => button.OnClick.RemoveListener(listener);
        }
        if (go.GetComponent<Toggle>() is { } toggle) return Hook(toggle.OnValueChanged, binding);
        if (go.GetComponent<Dropdown>() is { } dropdown) return Hook(dropdown.OnValueChanged, binding);
        if (go.GetComponent<InputField>() is { } input) return Hook(input.OnValueChanged, binding);
        if (go.GetComponent<Slider>() is { } slider) return Hook(slider.OnValueChanged, binding);
        if (go.GetComponent<ScrollRect>() is { } scroll) return Hook<Vector2>(scroll.OnValueChanged, binding);
        return null;
    }

    Action Hook<T>(UIEvent<T> uiEvent, ClickBinding binding)
    {
        Action<T> listener = value => CallBinding(binding, value, true);
        uiEvent.AddListener(listener);
        return () => uiEvent.RemoveListener(listener);
    }

    void CallBinding(ClickBinding binding, object? value, bool withValue)
    {
        var function = binding.Function;
        if (function is null || function.IsDisposed || onQuit) return;
        if (withValue) function.Call(m_luaTable, value);
        else function.Call(new object?[] { m_luaTable });
    }
}
