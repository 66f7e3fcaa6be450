using System.Numerics;
using Gearwick.Engine.Input;

namespace Gearwick.App;

/// <summary>
/// From one frame on holds the left button down at a point, moving it by an offset over the next ten
/// frames and holding it there: a drag that has not ended by the last frame. A test aid; read by the
/// input update on the main thread.
/// </summary>
public sealed class DragInjector : FrameInjector
{
    const int MoveFrames = 10;
    readonly Vector2 _from, _offset;

    public DragInjector(IInputSource inner, Vector2 from, Vector2 offset, int frame) : base(inner, frame)
    {
        _from = from;
        _offset = offset;
    }

    protected override void Press(InputSnapshot snapshot, int frame)
    {
        snapshot.MousePosition = _from;
        snapshot.HeldButtons.Add(0);
        Console.WriteLine($"drag: press at {_from.X},{_from.Y} on frame {frame}");
    }

    protected override void After(InputSnapshot snapshot, int framesSincePress)
    {
        snapshot.MousePosition = _from + _offset * Math.Min(1f, framesSincePress / (float)MoveFrames);
        snapshot.HeldButtons.Add(0);
    }
}
