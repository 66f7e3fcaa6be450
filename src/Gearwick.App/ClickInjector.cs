using System.Numerics;
using Gearwick.Engine.Input;

namespace Gearwick.App;

/// <summary>
/// Passes another input source through and changes what it reports on one frame (and, for a release,
/// the next; a held drag changes every later frame): the base of the test aids that press a button or a
/// key as the user would.
/// </summary>
public abstract class FrameInjector : IInputSource
{
    readonly IInputSource _inner;
    readonly int _frame;
    int _reads;

    protected FrameInjector(IInputSource inner, int frame)
    {
        _inner = inner;
        _frame = frame;
    }

    public void Read(InputSnapshot snapshot)
    {
        _inner.Read(snapshot);
        _reads++;
        if (_reads == _frame) Press(snapshot, _reads);
        else if (_reads > _frame) After(snapshot, _reads - _frame);
    }

    protected abstract void Press(InputSnapshot snapshot, int frame);

    /// <summary>Every frame after the press; by default the frame after it releases.</summary>
    protected virtual void After(InputSnapshot snapshot, int framesSincePress)
    {
        if (framesSincePress == 1) Release(snapshot);
    }

    protected virtual void Release(InputSnapshot snapshot) { }
}

/// <summary>Presses the left button at a point on one frame and releases it on the next: one click.</summary>
public sealed class ClickInjector : FrameInjector
{
    readonly Vector2 _point;

    public ClickInjector(IInputSource inner, Vector2 point, int frame) : base(inner, frame) => _point = point;

    protected override void Press(InputSnapshot snapshot, int frame)
    {
        snapshot.MousePosition = _point;
        snapshot.HeldButtons.Add(0);
        Console.WriteLine($"click: press at {_point.X},{_point.Y} on frame {frame}");
    }

    protected override void Release(InputSnapshot snapshot)
    {
        snapshot.MousePosition = _point;
        snapshot.HeldButtons.Remove(0);
    }
}

/// <summary>Holds one key down on one frame, as a key press.</summary>
public sealed class KeyInjector : FrameInjector
{
    readonly int _code;

    public KeyInjector(IInputSource inner, int code, int frame) : base(inner, frame) => _code = code;

    protected override void Press(InputSnapshot snapshot, int frame)
    {
        snapshot.HeldKeys.Add(_code);
        Console.WriteLine($"key: press {_code} on frame {frame}");
    }
}
