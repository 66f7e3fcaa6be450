using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Video;

/// <summary>
/// Plays a local video file into a texture shown by a raw image (<see cref="targetImage"/>) and/or a
/// renderer's material (<see cref="targetRenderer"/>): frames come from <see cref="FfmpegFrameSource"/>
/// and follow the scaled play time at the file's frame rate. At the end it raises
/// <see cref="loopPointReached"/> and starts again when <see cref="isLooping"/>, else it stops. A
/// missing file or a missing ffmpeg raises <see cref="errorReceived"/> and logs an error; nothing
/// throws. Main thread only.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public string url = "";
    public bool playOnAwake = true;
    public bool isLooping;
    public RawImage? targetImage;
    public Renderer? targetRenderer;

    FfmpegFrameSource? _source;
    Texture2D? _texture;
    bool _playing;
    double _time;
    long _framesShown;

    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;
    public event Action<VideoPlayer>? prepareCompleted;

    public bool isPlaying => _playing;

    public bool isPaused => !_playing && _source is not null;

    /// <summary>Seconds into the current pass.</summary>
    public double time => _time;

    /// <summary>Frames shown in the current pass.</summary>
    public long frame => _framesShown;

    /// <summary>The texture the frames go into (null until the video's size is known).</summary>
    public Texture2D? texture => _texture;

    public int width => _source?.IsReady == true ? _source.Width : 0;

    public int height => _source?.IsReady == true ? _source.Height : 0;

    public double frameRate => _source?.IsReady == true ? _source.FrameRate : 0;

    public void Play()
    {
        if (_playing) return;
        if (string.IsNullOrEmpty(url))
        {
            Fail("no video url set");
            return;
        }
        _source ??= Open();
        _playing = _source is not null;
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        Close();
    }

    FfmpegFrameSource? Open()
    {
        _time = 0;
        _framesShown = 0;
        string path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        try
        {
            return new FfmpegFrameSource(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            Fail("bad video path " + url + ": " + e.Message);
            return null;
        }
    }

    void Close()
    {
        _source?.Dispose();
        _source = null;
    }

    void Fail(string message)
    {
        EngineLog.LogError("VideoPlayer: " + message, this);
        try { errorReceived?.Invoke(this, message); }
        catch (Exception e) { MomentErrors.Report(e, this); }
    }

    protected internal override void OnStart()
    {
        if (playOnAwake && !string.IsNullOrEmpty(url)) Play();
    }

    protected internal override void OnFrame()
    {
        var source = _source;
        if (source is null) return;
        if (source.Error is { } error)
        {
            _playing = false;
            Close();
            Fail(error);
            return;
        }
        if (!source.IsReady || !_playing) return;
        if (_texture is null || _texture.Width != source.Width || _texture.Height != source.Height) MakeTexture(source);
        _time += Time.DeltaTime;
        long due = (long)(_time * source.FrameRate) + 1;
        byte[]? latest = null;
        while (_framesShown < due && source.TryTake(out var next))
        {
            ByteBufferPool.Shared.Return(latest); // skipped: only the newest due frame is shown
            latest = next;
            _framesShown++;
        }
        if (latest is not null)
        {
            _texture!.LoadRawTextureData(latest);
            _texture.Apply();
            ByteBufferPool.Shared.Return(latest);
        }
        if (source.IsFinished) ReachedEnd();
    }

    /// <summary>Waits until the first frame is decoded and shown (for tools and tests); false on error or time-out.</summary>
    public bool WaitForFirstFrame(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (_source is null || _source.Error is not null) return false;
            if (_source.IsReady && _source.TryTake(out var first))
            {
                if (_texture is null) MakeTexture(_source);
                _texture!.LoadRawTextureData(first);
                _texture.Apply();
                ByteBufferPool.Shared.Return(first);
                _framesShown = 1;
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    void MakeTexture(FfmpegFrameSource source)
    {
        _texture = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32, false, "video");
        if (targetImage is not null && Alive(targetImage)) targetImage.Texture = _texture;
        if (Alive(targetRenderer) && targetRenderer!.Material is { } material) material.MainTexture = _texture;
        try { prepareCompleted?.Invoke(this); }
        catch (Exception e) { MomentErrors.Report(e, this); }
    }

    void ReachedEnd()
    {
        Close();
        try { loopPointReached?.Invoke(this); }
        catch (Exception e) { MomentErrors.Report(e, this); }
        if (!isLooping)
        {
            _playing = false;
            return;
        }
        _source = Open();
        _playing = _source is not null;
    }

    protected internal override void OnDestroying() => Close();

    protected internal override void OnQuitting() => Close();
}
