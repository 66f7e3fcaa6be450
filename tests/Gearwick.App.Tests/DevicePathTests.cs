using System.Text.RegularExpressions;

namespace Gearwick.App.Tests;

/// <summary>
/// Paths of the window's graphics device that the sample does not take, through a small window
/// program (tests/Gearwick.WindowProbe) under Xvfb. Each pixel is read twice: from the screen, and
/// from a render target the screen was copied into.
/// </summary>
public class DevicePathTests
{
    [Theory]
    [InlineData("layers", "corner", 0, 0, 255)]   // the first camera's clear survives the depth-only camera's effect
    [InlineData("layers", "centre", 255, 0, 0)]
    [InlineData("texture", "top", 255, 0, 0)]     // texture rows: the top row shows at the top
    [InlineData("texture", "bottom", 0, 255, 0)]
    [InlineData("fog", "centre", 0, 255, 0)]      // render settings reach the lit shader
    [InlineData("keyword", "centre", 0, 255, 0)]  // an enabled keyword is a #define
    [InlineData("uimaterial", "centre", 0, 255, 0)] // a UI element's material draws it
    [InlineData("uimaterial", "corner", 0, 0, 255)]
    [InlineData("worldtext", "centre", 255, 0, 0)] // world text draws in its colour over the opaque scene
    [InlineData("worldtext", "beside", 0, 255, 0)] // and blends: its glyph quad's empty part shows what is behind
    [InlineData("worldtext-cjk", "upright", 255, 0, 0)] // a character the font lacks draws from the fallback font
    [InlineData("worldtext-cjk", "beside", 0, 255, 0)]
    public void Pixel_shows_the_expected_colour(string scenario, string point, int r, int g, int b)
    {
        var run = AppProcess.Run(new[] { scenario }, underXvfb: true, program: "Gearwick.WindowProbe");
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        foreach (var name in new[] { point, point + "-via-target" })
        {
            var m = Regex.Match(run.Output, $@"pixel {Regex.Escape(name)} (\d+),(\d+),(\d+)");
            Assert.True(m.Success, "no pixel " + name + "\n" + run.Output + run.Error);
            var actual = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
            Assert.True(Math.Abs(actual.Item1 - r) <= 8 && Math.Abs(actual.Item2 - g) <= 8 && Math.Abs(actual.Item3 - b) <= 8,
                $"{scenario} {name}: expected ({r}, {g}, {b}), got {actual}");
        }
    }
}
