using System.Numerics;
using Gearwick.Engine.Input;

namespace Gearwick.App;

/// <summary>
/// Passes another input source through and, on one frame, presses the left button at a point, then
/// releases it on the next frame: one click, as the user would make it.
/// </summary>
public sealed class ClickInjector : IInputSource
{
    readonly IInputSource _inner;
    readonly Vector2 _point;
    readonly int _frame;
    int _reads;

    public ClickInjector(IInputSource inner, Vector2 point, int frame)
    {
        _inner = inner;
        _point = point;
        _frame = frame;
    }

    public void Read(InputSnapshot snapshot)
    {
        _inner.Read(snapshot);
        _reads++;
        if (_reads == _frame)
        {
            snapshot.MousePosition = _point;
            snapshot.HeldButtons.Add(0);
            Console.WriteLine($"click: press at {_point.X},{_point.Y} on frame {_reads}");
        }
        else if (_reads == _frame + 1)
        {
            snapshot.MousePosition = _point;
            snapshot.HeldButtons.Remove(0);
        }
    }
}

/// <summary>Passes another input source through and holds one key down on one frame, as a key press.</summary>
public sealed class KeyInjector : IInputSource
{
    readonly IInputSource _inner;
    readonly int _code;
    readonly int _frame;
    int _reads;

    public KeyInjector(IInputSource inner, int code, int frame)
    {
        _inner = inner;
        _code = code;
        _frame = frame;
    }

    public void Read(InputSnapshot snapshot)
    {
        _inner.Read(snapshot);
        if (++_reads == _frame)
        {
            snapshot.HeldKeys.Add(_code);
            Console.WriteLine($"key: press {_code} on frame {_reads}");
        }
    }
}
