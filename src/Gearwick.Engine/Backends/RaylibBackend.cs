using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using Raylib_cs;

namespace Gearwick.Engine.Backends;

/// <summary>
/// The frame loop's window: a resizable Raylib window titled "Gearwick" on OpenGL 3.3. It installs its
/// graphics device and input source while open; <see cref="Render"/> draws the cameras and the UI into
/// the back buffer, which stays readable (screen capture) until <see cref="Present"/> shows it and waits
/// for the target frame rate. Closing the window makes <see cref="PollEvents"/> return false.
/// Raylib allows one window per process.
/// </summary>
public sealed class RaylibBackend : IFrameBackend
{
    public const string WindowTitle = "Gearwick";

    readonly RaylibRenderDevice _device;
    readonly IRenderDevice _previousDevice;
    bool _open;
    int _appliedFrameRate = int.MinValue;

    /// <param name="input">Where input comes from; Raylib's keyboard and mouse when null.</param>
    /// <param name="windowSamples">
    /// Above 1: the window itself is multisampled (4x), for devices that cannot multisample a target at run
    /// time (<see cref="Multisampling.StartSamplesKey"/>); it also is when the quality level at start asks for it.
    /// </param>
    public RaylibBackend(int width = 1280, int height = 720, IInputSource? input = null, int windowSamples = 1)
    {
        if (!HasDisplay) throw new InvalidOperationException("No display: set DISPLAY (for example run under xvfb-run) or use --headless");
        // Raylib does not survive a display it cannot open, so ask the X server first. The asking connection
        // stays open until the window has its own: a server left with no client resets, and while it resets
        // it refuses the window's connection.
        using var probe = X11.Connection.Open();
        if (!probe.IsOpen) throw new InvalidOperationException("The display \"" + Environment.GetEnvironmentVariable("DISPLAY") + "\" cannot be opened");
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.Current.MsaaSampleCount > 1 || windowSamples > 1) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        _device = new RaylibRenderDevice();
        _previousDevice = Graphics.Device;
        Graphics.Device = _device;
        Input.Input.Reset(input ?? new RaylibInputSource());
    }

    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool IsHeadless => false;
    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : 0;
    public bool IsFocused => _open && Raylib.IsWindowFocused();
    public bool IsMinimized => _open && Raylib.IsWindowMinimized();

    public bool PollEvents()
    {
        if (!_open) return false;
        ApplyFrameRate();
        Input.Input.Update();
        return !Raylib.WindowShouldClose();
    }

    public void Render()
    {
        if (!_open) return;
        Raylib.BeginDrawing();
        FrameRenderer.Render();
    }

    public void Present()
    {
        if (_open) Raylib.EndDrawing();
    }

    void ApplyFrameRate()
    {
        int fps = Time.TargetFrameRate;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    static class X11
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

        /// <summary>A connection to the DISPLAY server, or the answer that none is needed or none can be asked.</summary>
        public readonly struct Connection(bool isOpen, IntPtr display) : IDisposable
        {
            public bool IsOpen { get; } = isOpen;

            public static Connection Open()
            {
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new(true, IntPtr.Zero); // Wayland: left to the window library
                try
                {
                    var display = XOpenDisplay(IntPtr.Zero);
                    return new(display != IntPtr.Zero, display);
                }
                catch (DllNotFoundException) { return new(true, IntPtr.Zero); }
                catch (EntryPointNotFoundException) { return new(true, IntPtr.Zero); }
            }

            public void Dispose()
            {
                if (display != IntPtr.Zero) XCloseDisplay(display);
            }
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _device.Dispose();
        if (ReferenceEquals(Graphics.Device, _device)) Graphics.Device = _previousDevice is RaylibRenderDevice ? new RecordingRenderDevice() : _previousDevice;
        Raylib.CloseWindow();
        _open = false;
    }
}
