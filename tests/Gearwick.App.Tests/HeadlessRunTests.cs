namespace Gearwick.App.Tests;

public class HeadlessRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_run_of_30_frames_exits_0_and_takes_an_injected_click(bool packedContent)
    {
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent).Concat(new[] { "--headless", "--frames", "30", "--click", "640,75,5" }),
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((640, 75), r.Probe("button"));
            Assert.Contains("button: clicked 1", r.Output);
            Assert.True(Directory.Exists(Path.Combine(dir, "data")), "the data folder option was not used");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":987", "cannot be opened")]
    public void Without_a_usable_display_and_without_headless_it_says_so_and_fails(string? display, string message)
    {
        var r = AppProcess.Run(new[] { "--frames", "3" },
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--click", "1,2")]
    [InlineData("--bogus")]
    public void Wrong_options_are_refused_with_usage(params string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Options_are_read()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "7", "--screenshot", "s.png", "--content", "c", "--data=d", "--click", "10,20,3" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(7, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal((10f, 20f, 3), o.Click);
    }
}
