using System.Collections;

namespace Gearwick.Engine;

/// <summary>
/// A running frame-stepped task. Yield it from another task to wait until it ends. A task steps
/// its iterator; what the iterator yields says when the next step runs: null (next frame),
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, an
/// <see cref="AsyncOperation"/>, another <see cref="TaskHandle"/>, a nested <see cref="IEnumerator"/>
/// (run to its end first) or an <see cref="IKeepWaiting"/>. Anything else waits one frame.
/// </summary>
public sealed class TaskHandle
{
    enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Operation, Task, Custom }

    readonly Stack<IEnumerator> _frames = new();
    WaitKind _wait;
    int _resumeFrame;
    double _resumeAt;
    object? _waitTarget;

    internal TaskHandle(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _frames.Push(routine);
        IsRunning = true;
    }

    internal static TaskHandle Finished(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator()) { IsRunning = false };

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; }

    public bool IsDone => !IsRunning;

    /// <summary>Stops the task; it never steps again.</summary>
    public void Stop() => Owner.StopTask(this);

    internal bool WaitsForEndOfFrame => IsRunning && _wait == WaitKind.EndOfFrame;

    internal bool WaitsOnOperationOrTask => IsRunning && _wait is WaitKind.Operation or WaitKind.Task;

    /// <summary>Whether the wait is over, checked in the frame's task step.</summary>
    internal bool IsReady()
    {
        switch (_wait)
        {
            case WaitKind.None: return true;
            case WaitKind.NextFrame: return Time.FrameCount >= _resumeFrame;
            case WaitKind.GameTime: return Time.GameTimeAsDouble >= _resumeAt;
            case WaitKind.RealTime: return Time.RealtimeSinceStartupAsDouble >= _resumeAt;
            case WaitKind.EndOfFrame: return false;
            case WaitKind.Operation: return ((AsyncOperation)_waitTarget!).IsDoneForWaiter;
            case WaitKind.Task: return ((TaskHandle)_waitTarget!).IsDone;
            case WaitKind.Custom:
                try { return !((IKeepWaiting)_waitTarget!).KeepWaiting; }
                catch (Exception e) { MomentErrors.Report(e, Owner); Finish(); return false; }
            default: return true;
        }
    }

    // How many finished waits one step goes past before it leaves the rest to the next pass.
    const int ReadyWaitsPerStep = 64;

    /// <summary>
    /// Runs the task to its next wait; a wait on an operation or a task that is already over does not
    /// hold it. Returns false once it has ended.
    /// </summary>
    internal bool Step()
    {
        int readyWaits = 0;
        while (IsRunning)
        {
            var top = _frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                MomentErrors.Report(e, Owner);
                Finish();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                _frames.Pop();
                (top as IDisposable)?.Dispose();
                if (_frames.Count == 0) { Finish(); return false; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { _frames.Push(nested); continue; }
            SetWait(yielded);
            if (_wait is WaitKind.Operation or WaitKind.Task && readyWaits++ < ReadyWaitsPerStep && IsReady()) continue;
            return true;
        }
        return false;
    }

    void SetWait(object? yielded)
    {
        _waitTarget = null;
        switch (yielded)
        {
            case WaitSeconds s:
                _wait = WaitKind.GameTime;
                _resumeAt = Time.GameTimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds r:
                _wait = WaitKind.RealTime;
                _resumeAt = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                break;
            case WaitEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                break;
            case AsyncOperation op:
                _wait = WaitKind.Operation;
                _waitTarget = op;
                break;
            case TaskHandle other when other != this:
                _wait = WaitKind.Task;
                _waitTarget = other;
                break;
            case IKeepWaiting custom:
                _wait = WaitKind.Custom;
                _waitTarget = custom;
                break;
            default:
                _wait = WaitKind.NextFrame;
                _resumeFrame = Time.FrameCount + 1;
                break;
        }
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _waitTarget = null;
        while (_frames.Count > 0)
        {
            try { (_frames.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { MomentErrors.Report(e, Owner); }
        }
    }
}
