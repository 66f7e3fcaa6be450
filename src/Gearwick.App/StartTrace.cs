using Gearwick.Engine;

namespace Gearwick.App;

/// <summary>
/// Prints "start: first frame" at the end of the first frame, once the cameras and the UI have drawn,
/// so the start-up benchmark can time process start to first picture, and how much of the time so far
/// went to the JIT, then the same JIT figures every <see cref="ReportEvery"/> frames. Main thread.
/// </summary>
public sealed class StartTrace : Behaviour
{
    const int ReportEvery = 10;
    int _frames;

    protected override void OnEndOfFrame()
    {
        if (_frames++ % ReportEvery != 0) return;
        string jit = $"(jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)";
        Console.Out.WriteLine(_frames == 1 ? "start: first frame " + jit : "start: frame " + _frames + " " + jit);
        Console.Out.Flush();
    }
}
