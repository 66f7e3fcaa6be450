/*
 * Tests VideoPlayer against a real clip that ffmpeg generates once for the whole class. The
 * fixture writes the clip into its own temporary folder and deletes that folder at the end. Each
 * test builds an inactive scene object, configures it, activates it and then steps GameLoop by
 * hand while the decoder works in real time. The game loop, the log event and the ffmpeg program
 * names are static, so the test class restores them in Dispose.
 */
using System.Diagnostics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Engine.Video;

namespace Gearwick.Engine.Tests.Video;

/// <summary>A short test video made with ffmpeg's colour source: red, with a blue right half from 0.3 s on.</summary>
public sealed class TestVideo : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gw-video-" + Guid.NewGuid().ToString("N"));

    public string Path4Frames { get; }

    public TestVideo()
    {
        Directory.CreateDirectory(Folder);
        Path4Frames = Path.Combine(Folder, "clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Ten frames a second for 0.6 s gives six frames, numbered 0 to 5. The right half turns
        // blue at 0.3 s, which is frame 3.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=0.6",
                     "-vf", "drawbox=x=32:y=0:w=32:h=48:color=blue:t=fill:enable='gte(t,0.3)'",
                     "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", Path4Frames })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Drained before waiting: if ffmpeg filled the error pipe with nobody reading, WaitForExit
        // would hang.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test video");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class VideoPlayerTests : IClassFixture<TestVideo>, IDisposable
{
    readonly TestVideo video;
    /// <summary>
    /// Guarded by a lock on the list itself, both when Record adds to it and when a test reads it.
    /// </summary>
    readonly List<(LogType Type, string Message)> log = new();

    public VideoPlayerTests(TestVideo video)
    {
        this.video = video;
        GameLoop.Reset();
        EngineLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        // The missing-program case overwrites these static names, and later tests need the real
        // ones back.
        FfmpegFrameSource.FfmpegProgram = "ffmpeg";
        FfmpegFrameSource.FfprobeProgram = "ffprobe";
        GameLoop.Reset();
    }

    void Record(string message, string stack, LogType type)
    {
        lock (log) log.Add((type, message));
    }

    static (VideoPlayer Player, RawImage Image) Player(string url, bool loop = false)
    {
        var go = SceneObject.CreateWithRect("video");
        // Kept inactive until the address, looping flag and target are set, because activation
        // starts playback: the looping test never calls Play.
        go.SetActive(false);
        var image = go.AddComponent<RawImage>();
        var player = go.AddComponent<VideoPlayer>();
        player.url = url;
        player.isLooping = loop;
        player.targetImage = image;
        go.SetActive(true);
        return (player, image);
    }

    /// <summary>Steps 0.1 s frames, giving the decoder real time, until the condition holds (at most 10 s).</summary>
    static void StepUntil(Func<bool> done)
    {
        // The limit is wall-clock time, not stepped time. The condition is evaluated once more
        // after the loop, so it must stay true once it is met.
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            GameLoop.Step(0.1f);
            Thread.Sleep(10);
        }
        Assert.True(done(), "timed out");
    }

    static void AssertNear(Color expected, Color actual)
    {
        // The clip is lossy, so each channel may be off by 0.08, about 20 of 255 levels. Alpha is
        // not compared.
        Assert.InRange(actual.R, expected.R - 0.08f, expected.R + 0.08f);
        Assert.InRange(actual.G, expected.G - 0.08f, expected.G + 0.08f);
        Assert.InRange(actual.B, expected.B - 0.08f, expected.B + 0.08f);
    }

    [Fact]
    public void DecodedFramesMatchTheSourceColoursAndTheEndIsReported()
    {
        var (player, image) = Player(video.Path4Frames);
        int ends = 0;
        player.loopPointReached += _ => ends++;
        player.Play();
        Assert.True(player.WaitForFirstFrame(TimeSpan.FromSeconds(10)));

        // Kept for the later checks too: the player has to draw new frames into this same texture.
        var first = player.texture!;
        Assert.Same(first, image.Texture);
        Assert.Equal((64, 48), (first.Width, first.Height));
        Assert.Equal(10, player.frameRate, 3);
        AssertNear(new Color(1, 0, 0, 1), first.GetPixel(8, 8));
        AssertNear(new Color(1, 0, 0, 1), first.GetPixel(56, 40));

        // Frame 5 is the last of the six, well past the change to blue, while the left half must
        // still be red.
        StepUntil(() => player.frame >= 5);
        AssertNear(new Color(1, 0, 0, 1), first.GetPixel(8, 40));
        AssertNear(new Color(0, 0, 1, 1), first.GetPixel(56, 8));
        AssertNear(new Color(0, 0, 1, 1), first.GetPixel(56, 40));

        StepUntil(() => ends == 1);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void ALoopingVideoStartsAgainAfterEachLoopPointAndPauseHoldsTheFrame()
    {
        var (player, _) = Player(video.Path4Frames, loop: true);
        int ends = 0;
        player.loopPointReached += _ => ends++;
        // A second end can only be reported if the clip started again after the first.
        StepUntil(() => ends >= 2);
        Assert.True(player.isPlaying);

        player.Pause();
        long frame = player.frame;
        // Half a second of steps would move a running 0.6 s clip on by about five frames.
        for (int i = 0; i < 5; i++) GameLoop.Step(0.1f);
        Assert.Equal(frame, player.frame);
        Assert.True(player.isPaused);
        player.Stop();
        Assert.False(player.isPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingFileOrMissingFfmpegGivesAnErrorEventAndALogLine(bool missingProgram)
    {
        string url = video.Path4Frames;
        if (missingProgram) FfmpegFrameSource.FfprobeProgram = FfmpegFrameSource.FfmpegProgram = "/nonexistent/ffmpeg";
        else url = Path.Combine(video.Folder, "missing.mp4");
        var (player, _) = Player(url);
        var errors = new List<string>();
        player.errorReceived += (_, e) => errors.Add(e);

        StepUntil(() => errors.Count > 0);

        Assert.Contains(missingProgram ? "cannot start" : "not found", errors[0]);
        lock (log) Assert.Contains(log, l => l.Type == LogType.Error && l.Message.StartsWith("VideoPlayer: "));
        Assert.False(player.isPlaying);
    }
}
