namespace Gearwick.App.Tests;

/// <summary>The profiler recorder's window over the game in a real window, its button pressed with the mouse.</summary>
public partial class WindowRunTests
{
    [Fact]
    public void The_profiler_window_starts_a_recording_whose_chunk_is_on_disk_at_exit()
    {
        string dir = AppProcess.TempDir();
        try
        {
            // 1280 x 720: the window's box is at (640, 360) from the top-left, 128 x 144; its button
            // (72 high) starts 22 below the box's top. The click is given from the bottom-left.
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, true).Concat(new[]
                { "--frames", "60", "--screenshot", png, "--profiler", "--click", "704,302,40" }), underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            var shot = new Shot(r, Screenshot.Load(png));
            if (Environment.GetEnvironmentVariable("GEARWICK_SCREENSHOTS") == "1") KeepScreenshot(png, "profiler-window");
            var button = shot.At((650, 720 - 390));
            Assert.True(Math.Abs(button.R - 64) < 12 && Math.Abs(button.G - 82) < 12 && Math.Abs(button.B - 115) < 12, "button: " + button);
            var box = shot.At((642, 720 - 500));
            Assert.True(box is { R: < 70, G: < 70, B: < 80 }, "window box: " + box);

            string folder = Assert.Single(Directory.GetDirectories(Path.Combine(dir, "data", "TWProfiler")));
            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(2, files.Length);
            Assert.Matches(@"^\d{14}_0\.frame$", files[0]);
            Assert.Matches(@"^\d{14}_0\.raw$", files[1]);
            var frames = Gearwick.Engine.Profiling.ProfilerLogFile.Read(Path.Combine(folder, files[1]!));
            Assert.InRange(frames.Count, 15, 21);
            Assert.Contains(frames, f => f.Milliseconds[(int)Gearwick.Engine.Profiling.ProfilerArea.Rendering] > 0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
