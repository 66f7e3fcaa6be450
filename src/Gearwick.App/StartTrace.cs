using Gearwick.Engine;

namespace Gearwick.App;

/// <summary>
/// Prints "start: first frame" at the end of the first frame, once the cameras and the UI have drawn,
/// so the start-up benchmark can time process start to first picture. Main thread.
/// </summary>
public sealed class StartTrace : Behaviour
{
    bool _done;

    protected override void OnEndOfFrame()
    {
        if (_done) return;
        _done = true;
        Console.Out.WriteLine("start: first frame");
        Console.Out.Flush();
    }
}
