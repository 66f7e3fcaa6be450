namespace Gearwick.Engine;

/// <summary>
/// Runs the frame loop with no window and no graphics device. Focus, minimise and close are plain
/// settable flags, so tests can play the window's part.
/// </summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }

    /// <summary>Set to make the next poll report that the user asked to close.</summary>
    public bool CloseRequested { get; set; }

    public int FramesRendered { get; private set; }

    public bool PollEvents() => !CloseRequested;

    public void Render() => FramesRendered++;

    public void Present() { }

    public void Dispose() { }
}
