namespace Gearwick.App.Tests;

public class HeadlessRunTests
{
    // The Lua game's screen is up some frames after start (start chain, scene and prefab loads), so its click comes later.
    [Theory]
    // The built-in sample's button logs its clicks; the Lua game's button at the bottom centre switches the language.
    [InlineData(false, 30, 5, 640, 75, "button", "button: clicked 1")]
    [InlineData(true, 60, 40, 640, 115, "language", "lang: fr loaded")]
    public void Headless_run_exits_0_and_takes_an_injected_click(bool packedContent, int frames, int clickFrame, int x, int y, string probe, string clicked)
    {
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent).Concat(new[] { "--headless", "--frames", frames.ToString(), "--click", $"{x},{y},{clickFrame}" }),
                environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((x, y), r.Probe(probe));
            Assert.Contains(clicked, r.Output + r.Error);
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
}
