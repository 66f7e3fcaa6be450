namespace Gearwick.App.Tests;

/// <summary>The debug console over the Lua game in a real window, with commands typed into it.</summary>
public partial class WindowRunTests
{
    [Fact]
    public void The_console_opens_over_the_game_and_runs_and_completes_what_is_typed()
    {
        // The game has loaded its screen by frame 40; then a command is run and another completed.
        var shot = RunKeepingScreenshot(true, "debug-console", 60, "--console", "--type", "40:DoFunc{enter}LoadLevel Le{tab}");
        string log = shot.Run.Output + shot.Run.Error;
        Assert.Contains("console: open (F1 shows and hides it)", log);
        Assert.Contains("> DoFunc\nDoFunc\n", log.ReplaceLineEndings("\n"));
        Assert.Contains("LoadLevel Level1  LoadLevel Level2  LoadLevel Level3", log);

        int w = shot.Width, h = shot.Height, top = (int)(h * 0.6f);
        // The console's box darkens the upper part of the game; its command line is a grey-blue strip.
        foreach (var (x, yFromTop) in new[] { (w - 300, 200), (w / 2, top - 60) })
        {
            var (r, g, b) = shot.At((x, h - yFromTop));
            Assert.True(r < 70 && g < 70 && b < 80, $"console box at {x},{yFromTop}: {(r, g, b)}");
        }
        var strip = shot.At((w - 20, h - top + 12));
        Assert.True(Math.Abs(strip.R - 46) < 16 && Math.Abs(strip.G - 51) < 16 && Math.Abs(strip.B - 66) < 16, $"command line strip: {strip}");
        // The typed and completed command shows as light glyphs on the strip.
        int light = 0;
        for (int y = h - top + 4; y < h - top + 24; y++)
            for (int x = 10; x < 260; x++)
                if (shot.At((x, y)) is { R: > 150, G: > 150, B: > 150 }) light++;
        Assert.True(light > 80, "no typed command on the console's line: " + light);
        // Below the console the game goes on as drawn.
        var button = shot.Run.Probe("language");
        AssertColour(shot.At((button.X - 110, button.Y)), "blue", "button below the console");
    }
}
