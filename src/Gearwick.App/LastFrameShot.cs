using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.App;

/// <summary>Writes a PNG of the screen at the end of the given frame, once the cameras and the UI have drawn.</summary>
public sealed class LastFrameShot : Behaviour
{
    int _frames;

    public string Path { get; set; } = "";
    public int Frame { get; set; }

    protected override void OnEndOfFrame()
    {
        if (++_frames != Frame) return;
        if (ScreenCapture.WriteScreenPng(Path)) Console.WriteLine("screenshot: " + Path);
    }
}
