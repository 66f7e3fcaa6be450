using System.Numerics;

namespace Gearwick.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the keys and mouse buttons held now, the pointer
/// position, the characters typed since the last frame and the screen size. Screen points have their
/// origin at the bottom-left corner with y growing upwards, in pixels.
/// </summary>
public sealed class InputSnapshot
{
    public HashSet<int> HeldKeys { get; } = new();

    /// <summary>Mouse buttons held: 0 left, 1 right, 2 middle.</summary>
    public HashSet<int> HeldButtons { get; } = new();

    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Text typed since the last frame (Unicode, in order).</summary>
    public List<int> TypedCharacters { get; } = new();

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public void Clear()
    {
        HeldKeys.Clear();
        HeldButtons.Clear();
        TypedCharacters.Clear();
        ScrollDelta = Vector2.Zero;
    }
}
