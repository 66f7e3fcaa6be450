namespace Gearwick.App.Tests;

/// <summary>
/// A script writer's own game: a content folder written from the README's script writer's section
/// (Fixtures/hello-game: one main.lua that draws a text and counts clicks on a button) runs with the one
/// command "--content-src DIR", and a Lua error shows in the log with its file and line.
/// </summary>
public class ContentSourceRunTests
{
    static readonly string HelloGame = Path.Combine(AppContext.BaseDirectory, "Fixtures", "hello-game");

    static string[] Args(string dir, string source, params string[] extra) =>
        new[] { "--data", Path.Combine(dir, "data"), "--cache", Path.Combine(dir, "cache"), "--content-src", source }.Concat(extra).ToArray();

    /// <summary>Light pixels in each column of the band where the greeting is drawn (centre 640,460 from the bottom-left).</summary>
    static int[] GreetingColumns(string png)
    {
        var shot = Screenshot.Load(png);
        var columns = new int[shot.Width];
        for (int x = 0; x < shot.Width; x++)
            columns[x] = shot.Count(x, 430, x + 1, 490, (r, g, b) => r > 200 && g > 200 && b > 200);
        return columns;
    }

    [Fact]
    public void In_a_window_the_own_folder_draws_its_text_and_a_click_changes_it()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
            var plain = AppProcess.Run(Args(dir, HelloGame, "--frames", "30", "--screenshot", before), underXvfb: true);
            Assert.True(plain.ExitCode == 0, plain.Output + plain.Error);
            Assert.Contains("content: packed", plain.Output);
            var clicked = AppProcess.Run(Args(dir, HelloGame, "--frames", "30", "--click", "640,300,20", "--screenshot", after), underXvfb: true);
            Assert.True(clicked.ExitCode == 0, clicked.Output + clicked.Error);
            Assert.Equal((640, 300), clicked.Probe("button"));
            if (Environment.GetEnvironmentVariable("GEARWICK_KEEP_SHOTS") is { Length: > 0 } keep)
                File.Copy(after, Path.Combine(keep, "sample-own-game.png"), overwrite: true);

            string log = AppProcess.LogText(dir);
            Assert.Contains("[Warning][Hello] main: the screen is up", log);
            Assert.Contains("[Warning][Hello] clicked 1", log);
            Assert.DoesNotContain("[Exception]", log);
            Assert.DoesNotContain("[Error][Hello]", log);

            // "Hello, gears" and "Clicked 1" are both drawn, centred, and of different widths.
            var (a, b) = (GreetingColumns(before), GreetingColumns(after));
            Assert.True(a.Sum() > 300 && b.Sum() > 300, $"text pixels {a.Sum()} before, {b.Sum()} after the click");
            static int Width(int[] c) => Array.FindLastIndex(c, n => n > 0) - Array.FindIndex(c, n => n > 0);
            Assert.True(Math.Abs(Width(a) - Width(b)) > 20, $"text widths {Width(a)} and {Width(b)}: the click did not change the text");
            Assert.InRange(Array.FindIndex(b, n => n > 0) + Width(b) / 2, 620, 660);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_plain_window_start_without_a_sound_card_or_audio_folder_says_each_in_one_line_and_no_more()
    {
        string dir = AppProcess.TempDir();
        try
        {
            // The hello game has no audio/ folder; the test machine's display has no sound card.
            var r = AppProcess.Run(Args(dir, HelloGame, "--frames", "20", "--trace-start"), underXvfb: true, probes: false);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Contains("start: first frame", r.Output);
            Assert.DoesNotContain("probe:", r.Output); // test aids only when a test option asks
            var lines = r.Error.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.DoesNotContain("AUDIO:", r.Output + r.Error); // the sound library's own warning
            // A stack frame is a line "Type:Method" or .NET's "   at Type.Method(...)".
            Assert.DoesNotContain(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+at |^[\w.+<>`]+:[\w.<>`]+$"));
            Assert.Single(lines, l => l == "not found audio index !!!");
            Assert.True(lines.Count(l => l == "Audio: no audio device; the game runs silent") <= 1, r.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_Lua_error_in_a_click_shows_in_the_log_with_its_line_and_the_game_goes_on()
    {
        string dir = AppProcess.TempDir();
        try
        {
            // The hello game with a mistake in its click function.
            string source = Path.Combine(dir, "broken-game");
            string scripts = Path.Combine(source, "script", "Assets", "Lua64Stream");
            Directory.CreateDirectory(scripts);
            string main = File.ReadAllText(Path.Combine(HelloGame, "script", "Assets", "Lua64Stream", "main.lua.bytes"));
            Assert.Contains("  clicks = clicks + 1\n", main);
            File.WriteAllText(Path.Combine(scripts, "main.lua.bytes"), main.Replace("  clicks = clicks + 1\n", "  clicks = clicks + nothing.here\n"));
            int line = main[..main.IndexOf("  clicks = clicks + 1\n", StringComparison.Ordinal)].Count(c => c == '\n') + 1;

            var r = AppProcess.Run(Args(dir, source, "--headless", "--frames", "30", "--click", "640,300,10", "--click", "640,300,20"), environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            Assert.Contains($"main.lua:{line}: attempt to index global 'nothing' (a nil value)", log);
            Assert.Contains("[Warning][Hello] main: the screen is up", log);
            Assert.DoesNotContain("clicked 1", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_without_main_lua_is_refused_with_what_is_missing()
    {
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(Args(dir, dir, "--headless", "--frames", "3"), environment: AppProcess.NoDisplay);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("no script/Assets/Lua64Stream/main.lua.bytes in", r.Error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
