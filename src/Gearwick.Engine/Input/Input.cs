using System.Numerics;

namespace Gearwick.Engine.Input;

/// <summary>
/// Keyboard, mouse and touch state of the current frame. Call <see cref="Update"/> once per frame before
/// the frame updates (the window backend does it in its event poll; headless runs call it from their
/// own loop). Key and button "down"/"up" are true only in the frame the state changed.
/// </summary>
public static class Input
{
    static InputSnapshot _now = new();
    static InputSnapshot _before = new();
    static readonly List<Touch> Touches = new();
    static IInputSource _source = new ScriptedInputSource();

    /// <summary>The current source; a scripted one until the window installs its Raylib source.</summary>
    public static IInputSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Frames read so far.</summary>
    public static int UpdateCount { get; private set; }

    /// <summary>Reads the source for the new frame and derives what changed since the last one.</summary>
    public static void Update()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        _source.Read(_now);
        if (UpdateCount == 0) _before.MousePosition = _now.MousePosition;
        UpdateCount++;
        MouseDelta = _now.MousePosition - _before.MousePosition;
        RebuildTouches();
        Screen.Report(_now.ScreenWidth, _now.ScreenHeight);
    }

    /// <summary>Forgets all state and starts over with <paramref name="source"/> (tests, backend switch).</summary>
    public static void Reset(IInputSource source)
    {
        _source = source;
        _now = new();
        _before = new();
        Touches.Clear();
        MouseDelta = Vector2.Zero;
        UpdateCount = 0;
        Screen.Forget();
    }

    public static bool GetKey(int code) => _now.HeldKeys.Contains(code);
    public static bool GetKeyDown(int code) => _now.HeldKeys.Contains(code) && !_before.HeldKeys.Contains(code);
    public static bool GetKeyUp(int code) => !_now.HeldKeys.Contains(code) && _before.HeldKeys.Contains(code);
    public static bool GetKey(KeyCode key) => GetKey((int)key);
    public static bool GetKeyDown(KeyCode key) => GetKeyDown((int)key);
    public static bool GetKeyUp(KeyCode key) => GetKeyUp((int)key);

    /// <summary>True while any key is held.</summary>
    public static bool AnyKey => _now.HeldKeys.Count > 0 || _now.HeldButtons.Count > 0;

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => _now.HeldButtons.Contains(button);
    public static bool GetMouseButtonDown(int button) => _now.HeldButtons.Contains(button) && !_before.HeldButtons.Contains(button);
    public static bool GetMouseButtonUp(int button) => !_now.HeldButtons.Contains(button) && _before.HeldButtons.Contains(button);

    /// <summary>Pointer position in screen pixels (bottom-left origin, y up); z is always 0.</summary>
    public static Vector3 MousePosition => new(_now.MousePosition, 0f);

    public static Vector2 MouseDelta { get; private set; }

    public static Vector2 MouseScrollDelta => _now.ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public static string InputString
    {
        get
        {
            if (_now.TypedCharacters.Count == 0) return "";
            var sb = new System.Text.StringBuilder();
            foreach (int cp in _now.TypedCharacters) sb.Append(char.ConvertFromUtf32(cp));
            return sb.ToString();
        }
    }

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>"The primary button or the first finger went down in this frame."</summary>
    public static bool PrimaryPressedThisFrame => GetMouseButtonDown(0);

    // The left mouse button stands in for finger 0; it shows as ended in the frame it is released.
    static void RebuildTouches()
    {
        Touches.Clear();
        bool held = _now.HeldButtons.Contains(0), heldBefore = _before.HeldButtons.Contains(0);
        if (!held && !heldBefore) return;
        var phase = !heldBefore ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        Touches.Add(new Touch(0, _now.MousePosition, heldBefore ? MouseDelta : Vector2.Zero, phase));
    }
}
