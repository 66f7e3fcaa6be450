namespace Gearwick.Engine;

/// <summary>
/// What the frame loop needs from the place it runs: a Raylib window, or nothing at all (headless).
/// The loop calls, once per frame: <see cref="PollEvents"/>, the updates, <see cref="Render"/>,
/// the end-of-frame moment, then <see cref="Present"/>.
/// </summary>
public interface IFrameBackend : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>Reads window and input events. False when the user asked to close the window.</summary>
    bool PollEvents();

    /// <summary>Draws the frame into the back buffer (headless: records what would be drawn).</summary>
    void Render();

    /// <summary>Shows the back buffer and waits for the target frame rate where the backend paces frames.</summary>
    void Present();
}
