using System.Numerics;
using Gearwick.Engine.Input;

namespace Gearwick.App;

/// <summary>
/// Passes another input source through and, from one frame on, holds the left button down at a point,
/// moving it by an offset over the next ten frames and holding it there: a drag that has not ended by the
/// last frame. A test aid; read by the input update on the main thread.
/// </summary>
public sealed class DragInjector : IInputSource
{
    const int MoveFrames = 10;
    readonly IInputSource _inner;
    readonly Vector2 _from, _offset;
    readonly int _frame;
    int _reads;

    public DragInjector(IInputSource inner, Vector2 from, Vector2 offset, int frame)
    {
        _inner = inner;
        _from = from;
        _offset = offset;
        _frame = frame;
    }

    public void Read(InputSnapshot snapshot)
    {
        _inner.Read(snapshot);
        _reads++;
        if (_reads < _frame) return;
        float k = Math.Min(1f, (_reads - _frame) / (float)MoveFrames);
        snapshot.MousePosition = _from + _offset * k;
        snapshot.HeldButtons.Add(0);
        if (_reads == _frame) Console.WriteLine($"drag: press at {_from.X},{_from.Y} on frame {_reads}");
    }
}
