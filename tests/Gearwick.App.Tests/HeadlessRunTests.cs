namespace Gearwick.App.Tests;

public class HeadlessRunTests
{
    // The Lua game's screen is up some frames after start (start chain, scene and prefab loads), so its click comes later.
    [Theory]
    [InlineData(false, 30, 5)]
    [InlineData(true, 60, 40)]
    public void Headless_run_exits_0_and_takes_an_injected_click(bool packedContent, int frames, int clickFrame)
    {
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent).Concat(new[] { "--headless", "--frames", frames.ToString(), "--click", $"640,75,{clickFrame}" }),
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((640, 75), r.Probe("button"));
            Assert.Contains("button: clicked 1", r.Output + r.Error);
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
    [InlineData("--game-server", "localhost")]
    [InlineData("--game-server", "127.0.0.1:0")]
    [InlineData("--game-server", ":7070")]
    [InlineData("--game-server")]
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
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "7", "--screenshot", "s.png", "--content", "c", "--data=d", "--click", "10,20,3",
            "--game-server", "localhost:7071" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(7, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal((10f, 20f, 3), o.Click);
        Assert.Equal("localhost:7071", o.GameServer);
    }
}
