using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Gearwick.Engine.Video;

/// <summary>
/// Decodes a local video file with the system's ffmpeg programs: ffprobe reads the size and frame rate,
/// then ffmpeg writes raw RGBA frames (bottom row first) to a pipe that a background thread reads into
/// a small queue; when the queue is full the decoder waits, so memory stays bounded. Frames are arrays
/// of <see cref="ByteBufferPool.Shared"/>: the owner (a <see cref="VideoPlayer"/> on the main thread)
/// takes them with <see cref="TryTake"/>, gives each back once it is shown or skipped, and learns of
/// failures through <see cref="Error"/>. Dispose ends the programs.
/// </summary>
public sealed class FfmpegFrameSource : IDisposable
{
    /// <summary>The ffmpeg program; a test may point it elsewhere.</summary>
    public static string FfmpegProgram { get; set; } = "ffmpeg";

    public static string FfprobeProgram { get; set; } = "ffprobe";

    const int QueuedFrames = 4;

    readonly string _path;
    readonly BlockingCollection<byte[]> _frames = new(QueuedFrames);
    readonly CancellationTokenSource _cancel = new();
    readonly Thread _thread;
    Process? _process;
    volatile string? _error;
    volatile bool _ended;
    volatile bool _ready;

    public FfmpegFrameSource(string path)
    {
        _path = Path.GetFullPath(path);
        _thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        _thread.Start();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }

    /// <summary>Size and rate are known.</summary>
    public bool IsReady => _ready;

    /// <summary>Every frame was decoded and taken.</summary>
    public bool IsFinished => _ended && _frames.Count == 0;

    /// <summary>Why decoding failed, or null.</summary>
    public string? Error => _error;

    public bool TryTake(out byte[] frame) => _frames.TryTake(out frame!);

    void Run()
    {
        try
        {
            if (!File.Exists(_path)) { _error = "video file not found: " + _path; return; }
            if (!Probe()) return;
            _ready = true;
            Decode();
        }
        catch (Win32Exception e)
        {
            _error = "cannot start " + FfmpegProgram + " (is it installed?): " + e.Message;
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (Exception e)
        {
            _error = "video decoding failed: " + e.Message;
        }
        finally
        {
            _ended = true;
        }
    }

    bool Probe()
    {
        var info = Start(FfprobeProgram, "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", _path);
        using var probe = Process.Start(info)!;
        string output = probe.StandardOutput.ReadToEnd();
        string problem = probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        var parts = output.Trim().Split('\n')[0].Split(',');
        if (probe.ExitCode != 0 || parts.Length < 3
            || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w <= 0 || h <= 0)
        {
            _error = "not a video file: " + _path + (problem.Length > 0 ? " (" + problem.Trim() + ")" : "");
            return false;
        }
        Width = w;
        Height = h;
        FrameRate = ParseRate(parts[2]);
        return true;
    }

    static double ParseRate(string text)
    {
        var r = text.Trim().Split('/');
        double num = double.TryParse(r[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 25;
        double den = r.Length > 1 && double.TryParse(r[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : 1;
        double rate = num / den;
        return rate > 0 && rate < 1000 ? rate : 25;
    }

    void Decode()
    {
        var info = Start(FfmpegProgram, "-v", "error", "-nostdin", "-i", _path, "-vf", "vflip",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-");
        _process = Process.Start(info)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var stdout = _process.StandardOutput.BaseStream;
        int size = Width * Height * 4;
        while (!_cancel.IsCancellationRequested)
        {
            var frame = ByteBufferPool.Shared.Rent(size);
            int read = 0;
            while (read < size)
            {
                int n = stdout.Read(frame, read, size - read);
                if (n <= 0) break;
                read += n;
            }
            if (read < size)
            {
                ByteBufferPool.Shared.Return(frame);
                break;
            }
            _frames.Add(frame, _cancel.Token);
        }
        _process.WaitForExit();
        if (_process.ExitCode != 0 && !_cancel.IsCancellationRequested) _error = "ffmpeg could not decode " + _path;
    }

    static ProcessStartInfo Start(string program, params string[] arguments)
    {
        // Arguments go one by one, never through a shell; the path is absolute, so it cannot pass for an option.
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public void Dispose()
    {
        _cancel.Cancel();
        try { if (_process is { HasExited: false }) _process.Kill(); }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
        _thread.Join(2000);
        while (_frames.TryTake(out var frame)) ByteBufferPool.Shared.Return(frame);
        _process?.Dispose();
        _cancel.Dispose();
    }
}
