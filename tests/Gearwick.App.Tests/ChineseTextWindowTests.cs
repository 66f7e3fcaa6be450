namespace Gearwick.App.Tests;

/// <summary>
/// Chinese text in a real window: a UXText of a game's own, the debug console's reply to a command and
/// the profiler window's button draw their characters from the fallback font, not as question marks.
/// </summary>
public partial class WindowRunTests
{
    static readonly string CjkGame = Path.Combine(AppContext.BaseDirectory, "Fixtures", "cjk-game");

    [Fact]
    public void Chinese_text_in_a_UXText_the_console_and_the_profiler_draws_no_question_marks()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(new[]
            {
                "--data", Path.Combine(dir, "data"), "--cache", Path.Combine(dir, "cache"), "--content-src", CjkGame,
                "--frames", "70", "--screenshot", png, "--console", "--profiler", "--type", "30:LoadLevel Map{enter}",
            }, underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            Assert.Contains("现在传入的参数名称：'Map'!", r.Output + r.Error);
            var shot = Screenshot.Load(png);
            if (Environment.GetEnvironmentVariable("GEARWICK_SCREENSHOTS") == "1") KeepScreenshot(png, "chinese-text");

            // The game's band at the lower left: "? ? ? ?" at y 40..70, the UXText at 90..120 (from the bottom).
            var marks = GlyphSearch.Light(shot, 40, 40, 440, 70);
            var questionMark = GlyphSearch.FirstGlyphOf(marks);
            Assert.Equal(4, questionMark.CountIn(marks));
            var chinese = GlyphSearch.Light(shot, 40, 90, 440, 120);
            Assert.True(chinese.Cast<bool>().Count(p => p) > 300, "the UXText drew next to nothing");
            Assert.Equal(0, questionMark.CountIn(chinese));

            // The profiler's window at (640, 360) from the top-left, 128 x 144: its button (72 high) starts 22 below.
            var button = GlyphSearch.Light(shot, 646, 720 - 452, 762, 720 - 384);
            Assert.True(button.Cast<bool>().Count(p => p) > 100, "the profiler button has no label");
            Assert.Equal(0, questionMark.CountIn(button));

            // The console's log over the upper 60 % of the window, its newest line (the reply) at the bottom.
            var log = GlyphSearch.Light(shot, 0, 720 - 380, 620, 720 - 4);
            Assert.True(log.Cast<bool>().Count(p => p) > 1000, "the console shows no log lines");
            Assert.Equal(0, questionMark.CountIn(log));
        }
        finally { Directory.Delete(dir, true); }
    }
}
