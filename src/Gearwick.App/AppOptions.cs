using System.Globalization;

namespace Gearwick.App;

/// <summary>The game's command line. Folder options (--content, --data, --cache) are read by the application folders.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>Test aid: a left click at a screen point (origin bottom-left) on a given frame.</summary>
    public (float X, float Y, int Frame)? Click { get; private set; }

    /// <summary>Test aid: the named image effect on the sample camera ("invert").</summary>
    public string? Effect { get; private set; }

    /// <summary>Benchmark aid: prints "start: first frame" once the first frame has been drawn.</summary>
    public bool TraceStart { get; private set; }

    /// <summary>Test aid: a left-button drag from a point by an offset, starting on a frame and held to the end.</summary>
    public (float X, float Y, float DX, float DY, int Frame)? Drag { get; private set; }

    /// <summary>A WAV file that gets everything the game plays (off unless given).</summary>
    public string? AudioCapturePath { get; private set; }

    /// <summary>The game server the Lua game connects to, as HOST:PORT; null keeps the setting's default.</summary>
    public string? GameServer { get; private set; }

    static readonly HashSet<string> FolderOptions = new(StringComparer.Ordinal) { "--content", "--data", "--cache" };

    /// <summary>Reads the arguments; null with a message in <paramref name="error"/> when they are wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrEmpty(o.ScreenshotPath)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--click":
                    if (!TryParseClick(Value(), out var click)) { error = "--click needs X,Y,FRAME (for example 640,360,5)"; return null; }
                    o.Click = click;
                    break;
                case "--effect":
                    o.Effect = Value();
                    if (o.Effect != "invert") { error = "--effect knows only \"invert\""; return null; }
                    break;
                case "--trace-start": o.TraceStart = true; break;
                case "--drag":
                    if (!TryParseDrag(Value(), out var drag)) { error = "--drag needs X,Y,DX,DY,FRAME (for example 100,100,50,0,5)"; return null; }
                    o.Drag = drag;
                    break;
                case "--audio-capture":
                    o.AudioCapturePath = Value();
                    if (string.IsNullOrEmpty(o.AudioCapturePath)) { error = "--audio-capture needs a file name"; return null; }
                    break;
                case "--game-server":
                    o.GameServer = Value();
                    if (!SampleSettings.IsServerAddress(o.GameServer)) { error = "--game-server needs HOST:PORT (for example 127.0.0.1:7070)"; return null; }
                    break;
                default:
                    if (FolderOptions.Contains(a))
                    {
                        if (Value() is not { Length: > 0 }) { error = a + " needs a folder"; return null; }
                        break;
                    }
                    if (FolderOptions.Any(f => a.StartsWith(f + "=", StringComparison.Ordinal))) break;
                    error = "unknown option " + a;
                    return null;
            }
        }
        if (o.ScreenshotPath != null && o.Frames == null) { error = "--screenshot needs --frames (the shot is of the last frame)"; return null; }
        return o;
    }

    static bool TryParseDrag(string? text, out (float, float, float, float, int) drag)
    {
        drag = default;
        var parts = text?.Split(',') ?? Array.Empty<string>();
        if (parts.Length != 5) return false;
        var n = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])) return false;
        if (!int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame <= 0) return false;
        drag = (n[0], n[1], n[2], n[3], frame);
        return true;
    }

    static bool TryParseClick(string? text, out (float, float, int) click)
    {
        click = default;
        var parts = text?.Split(',') ?? Array.Empty<string>();
        if (parts.Length != 3) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return false;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return false;
        click = (x, y, f);
        return true;
    }

    public const string Usage = """
        Usage: Gearwick.App [--headless] [--frames N] [--content DIR] [--data DIR] [--cache DIR] [--game-server HOST:PORT]
                            [--screenshot FILE] [--click X,Y,FRAME] [--effect invert] [--trace-start]
                            [--drag X,Y,DX,DY,FRAME] [--audio-capture FILE]
          --headless              no window and no graphics device
          --frames N              stop after N frames and exit 0
          --content DIR           folder of packed content (DIR/win/bundle, DIR/win/script)
          --data DIR              persistent data folder
          --cache DIR             temporary cache folder
          --game-server HOST:PORT the game server of the Lua game (default 127.0.0.1:7070)
          --screenshot FILE       write a PNG of the last frame (needs --frames)
          --click X,Y,FRAME       left click at X,Y (from the bottom-left) on frame FRAME
          --effect invert         inverted colours on the main camera
          --trace-start           print "start: first frame" when the first frame is drawn
          --drag X,Y,DX,DY,FRAME  press at X,Y on frame FRAME, move by DX,DY over ten frames and hold
          --audio-capture FILE    write everything played to a WAV file (16-bit stereo, 44100 Hz)
        """;
}
