using System.Numerics;
using Raylib_cs;

using Gearwick.Engine.Input;

namespace Gearwick.Engine.Backends;

/// <summary>
/// Reads keys, mouse and screen size from the Raylib window. Use it only while a window is open
/// (Raylib's input calls need one); the y axis is flipped so that screen points grow upwards.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly KeyboardKey[] PolledKeys = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None).Select(k => (KeyboardKey)(int)k).ToArray();

    public void Read(InputSnapshot snapshot)
    {
        if (!Raylib.IsWindowReady()) return;
        int height = Raylib.GetScreenHeight();
        snapshot.ScreenWidth = Raylib.GetScreenWidth();
        snapshot.ScreenHeight = height;
        foreach (var key in PolledKeys)
            if (Raylib.IsKeyDown(key)) snapshot.HeldKeys.Add((int)key);
        for (int b = 0; b <= 2; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) snapshot.HeldButtons.Add(b);
        var m = Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(m.X, height - m.Y);
        snapshot.ScrollDelta = Raylib.GetMouseWheelMoveV();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            snapshot.TypedCharacters.Add(c);
    }
}
