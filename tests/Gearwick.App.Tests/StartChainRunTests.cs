/*
 * Starts the program with packed content and checks that the sample's main.lua is reached, once
 * without a display through the log and once in a window through a screenshot. Both tests build
 * their command line with Args and delete their temporary folder at the end.
 */
namespace Gearwick.App.Tests;

/// <summary>The program runs the host's start chain: splash, update, launcher, then the sample's main.lua.</summary>
public class StartChainRunTests
{
    static string[] Args(string dir, params string[] extra) =>
        new[] { "--data", Path.Combine(dir, "data"), "--cache", Path.Combine(dir, "cache"), "--content", AppProcess.PackedContent }
            .Concat(extra).ToArray();

    [Fact]
    public void Headless_the_start_chain_runs_main_lua_and_its_lines_reach_the_log_file()
    {
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(Args(dir, "--headless", "--frames", "40"), environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            // IndexOf gives -1 for a missing line. A missing launch line fails launched > main,
            // but a missing main line would pass that test, so main >= 0 is checked as well.
            int main = log.IndexOf("[Warning][Sample] main: the sample game starts on android", StringComparison.Ordinal);
            int launched = log.IndexOf("[Warning][Sample] OnApplicationLaunched", StringComparison.Ordinal);
            Assert.True(main >= 0 && launched > main, "main and then OnApplicationLaunched expected in the log:\n" + log + r.Error);
            Assert.Contains("[Warning][Sample] OnApplicationQuit", log);
            Assert.DoesNotContain("[Exception]", log);
            Assert.Equal((640, 115), r.Probe("language")); // the Lua game's screen is up
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void In_a_window_main_lua_shows_its_progress_box()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(Args(dir, "--frames", "40", "--screenshot", png), underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var shot = Screenshot.Load(png);
            // The box is anchored to the right edge, so x is worked out from the width, while y
            // counts from the bottom.
            int w = shot.Width;
            // The box sits 20 pixels in from the right and 60 up from the bottom (above the ad banner's
            // place), 420 x 70; its left part has no text.
            var box = shot.At(w - 20 - 410, 60 + 35);
            // The sampled point is 10 pixels inside the left edge and at half height; each channel
            // may be off by 8.
            Assert.True(Math.Abs(box.R - 38) <= 8 && Math.Abs(box.G - 153) <= 8 && Math.Abs(box.B - 77) <= 8, $"box colour {box}\n{r.Output}{r.Error}");
            // This area lies wholly inside the box, and the box's own green fails the test for
            // light pixels, so the count comes from the text.
            int light = shot.Count(w - 20 - 300, 70, w - 20 - 120, 120, (r, g, b) => r > 200 && g > 200 && b > 200);
            Assert.True(light > 100, "the progress text is missing");
        }
        finally { Directory.Delete(dir, true); }
    }
}
