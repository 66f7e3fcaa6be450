using System.Numerics;

namespace Gearwick.Engine.Input;

/// <summary>
/// An input source driven by code: tests and injected clicks press keys and buttons, move the pointer
/// and type text; the state holds until changed, typed text and scrolling last one frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<int> _keys = new();
    readonly HashSet<int> _buttons = new();
    readonly List<int> _typed = new();
    Vector2 _scroll;

    public ScriptedInputSource(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Pointer position, bottom-left origin, y up.</summary>
    public Vector2 MousePosition { get; set; }

    public void PressKey(KeyCode key) => _keys.Add((int)key);
    public void ReleaseKey(KeyCode key) => _keys.Remove((int)key);
    public void PressKey(int code) => _keys.Add(code);
    public void ReleaseKey(int code) => _keys.Remove(code);

    public void PressButton(int button = 0) => _buttons.Add(button);
    public void ReleaseButton(int button = 0) => _buttons.Remove(button);

    public void Type(string text)
    {
        _typed.AddRange(Text.CodePoints.Of(text));
    }

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Read(InputSnapshot snapshot)
    {
        snapshot.HeldKeys.UnionWith(_keys);
        snapshot.HeldButtons.UnionWith(_buttons);
        snapshot.MousePosition = MousePosition;
        snapshot.TypedCharacters.AddRange(_typed);
        snapshot.ScrollDelta = _scroll;
        snapshot.ScreenWidth = ScreenWidth;
        snapshot.ScreenHeight = ScreenHeight;
        _typed.Clear();
        _scroll = Vector2.Zero;
    }
}
