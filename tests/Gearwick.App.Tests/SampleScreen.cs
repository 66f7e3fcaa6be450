namespace Gearwick.App.Tests;

/// <summary>
/// Where the sample game's buttons and gears are on its 1280 x 720 screens, as "X,Y" points from the
/// bottom-left for --click, and the click arguments made from them. Test threads only.
/// </summary>
public static class SampleScreen
{
    /// <summary>The title screen's Play (in its title bar) and "Buy 3 hints" (under the services panel).</summary>
    public const string Play = "130,675", Buy = "181,308";

    /// <summary>The board's Back and language switch (in its top corners) and its hint button.</summary>
    public const string Back = "140,675", Language = "1140,675", Hint = "1040,530";

    /// <summary>The win dialog's Next button.</summary>
    public const string Next = "640,300";

    /// <summary>Gear i (from 1) of a level of count gears: a row 170 apart around the screen's middle.</summary>
    public static string Gear(int count, int i) => $"{640 + (i - (count + 1) / 2.0) * 170},380";

    /// <summary>The --click arguments for points clicked on the frames given.</summary>
    public static string[] Clicks(params (string Point, int Frame)[] clicks) =>
        clicks.SelectMany(c => new[] { "--click", c.Point + "," + c.Frame }).ToArray();
}
