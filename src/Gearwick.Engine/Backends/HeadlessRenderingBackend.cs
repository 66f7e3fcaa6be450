using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Backends;

/// <summary>
/// The headless backend with rendering: frames run as with <see cref="HeadlessBackend"/>, input is read
/// once a frame, and every frame is drawn on a <see cref="RecordingRenderDevice"/>, which records what
/// would be drawn instead of touching a graphics device.
/// </summary>
public sealed class HeadlessRenderingBackend : IFrameBackend
{
    public HeadlessRenderingBackend(HeadlessBackend? inner = null, RecordingRenderDevice? device = null)
    {
        Inner = inner ?? new HeadlessBackend();
        Device = device ?? new RecordingRenderDevice();
        Graphics.Device = Device;
        if (Input.Input.Source is Input.ScriptedInputSource scripted)
        {
            scripted.ScreenWidth = Inner.ScreenWidth;
            scripted.ScreenHeight = Inner.ScreenHeight;
        }
    }

    public HeadlessBackend Inner { get; }
    public RecordingRenderDevice Device { get; }

    public bool IsHeadless => true;
    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public bool IsFocused => Inner.IsFocused;
    public bool IsMinimized => Inner.IsMinimized;

    public bool PollEvents()
    {
        Input.Input.Update();
        return Inner.PollEvents();
    }

    public void Render()
    {
        Inner.Render();
        FrameRenderer.Render();
    }

    public void Present() => Inner.Present();

    public void Dispose() => Inner.Dispose();
}
