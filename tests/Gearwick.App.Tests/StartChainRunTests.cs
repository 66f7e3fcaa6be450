using Gearwick.Engine.Rendering;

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
            var r = AppProcess.Run(Args(dir, "--headless", "--frames", "40"), environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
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
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var rgba, out var error), error);
            // The box sits 20 pixels in from the right and 60 up from the bottom (above the ad banner's
            // place), 420 x 70; its left part has no text.
            (byte R, byte G, byte B) At(int x, int y) { int i = ((h - 1 - y) * w + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
            var box = At(w - 20 - 410, 60 + 35);
            Assert.True(Math.Abs(box.R - 38) <= 8 && Math.Abs(box.G - 153) <= 8 && Math.Abs(box.B - 77) <= 8, $"box colour {box}\n{r.Output}{r.Error}");
            int light = 0;
            for (int y = 70; y < 120; y++)
                for (int x = w - 20 - 300; x < w - 20 - 120; x++)
                    if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) light++;
            Assert.True(light > 100, "the progress text is missing");
        }
        finally { Directory.Delete(dir, true); }
    }
}
