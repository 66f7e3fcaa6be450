namespace Gearwick.App.Tests;

/// <summary>The program in a real window under Xvfb (software GL), checked through its screenshot.</summary>
public partial class WindowRunTests
{
    /// <summary>A window run with its screenshot.</summary>
    sealed record Shot(AppProcess.Result Run, Screenshot Image)
    {
        public int Width => Image.Width;

        public int Height => Image.Height;

        /// <summary>The pixel at a screen point with the origin at the bottom-left.</summary>
        public (byte R, byte G, byte B) At((int X, int Y) p) => Image.At(p);
    }

    /// <summary>Frames of a window run: the Lua game of the packed content needs some to load its scene and screen.</summary>
    const int BuiltInFrames = 6, LuaGameFrames = 50, LuaGameClickFrame = 35;

    static Shot RunWithScreenshot(bool packedContent, params string[] extra) =>
        RunKeepingScreenshot(packedContent, null, packedContent ? LuaGameFrames : BuiltInFrames, extra);

    /// <summary>
    /// A window run; with <paramref name="keepAs"/> and GEARWICK_SCREENSHOTS=1 in the environment its
    /// screenshot is also kept as docs/screenshots/NAME.png (so a plain test run leaves the tree as it was).
    /// </summary>
    static Shot RunKeepingScreenshot(bool packedContent, string? keepAs, int frameCount, params string[] extra)
    {
        string frames = frameCount.ToString();
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent).Concat(new[] { "--frames", frames, "--screenshot", png }).Concat(extra), underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            Assert.True(File.Exists(png), "no screenshot written\n" + r.Output + r.Error);
            var image = Screenshot.Load(png);
            if (keepAs is not null && Environment.GetEnvironmentVariable("GEARWICK_SCREENSHOTS") == "1") KeepScreenshot(png, keepAs);
            return new Shot(r, image);
        }
        finally { Directory.Delete(dir, true); }
    }

    static void KeepScreenshot(string png, string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        string folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "docs", "screenshots"));
        Directory.CreateDirectory(folder);
        File.Copy(png, Path.Combine(folder, name + ".png"), overwrite: true);
    }

    static void AssertColour((byte R, byte G, byte B) actual, string expected, string where)
    {
        bool ok = expected switch
        {
            "red" => actual.R > 120 && actual.G < 60 && actual.B < 60,
            "green" => actual.G > 180 && actual.R < 80 && actual.B < 100,
            "dark blue" => Near(actual, DarkBlue),
            "cyan" => actual.R < 100 && actual.G > 180 && actual.B > 180,
            "magenta" => actual.R > 180 && actual.G < 80 && actual.B > 150,
            "light yellow" => Near(actual, (255 - DarkBlue.R, 255 - DarkBlue.G, 255 - DarkBlue.B)),
            "cream" => Near(actual, (242, 235, 217)),
            "yellow" => Near(actual, (242, 217, 51)),
            "blue" => Near(actual, (51, 115, 242)),
            "orange" => actual.R > 220 && actual.G > 110 && actual.G < 170 && actual.B < 60,
            _ => throw new ArgumentException(expected),
        };
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }

    // The background (0.10, 0.15, 0.30) after the sample camera's tone map, the curve
    // x (a x + c) / (x (a x + b) + d) with (a, b, c, d) = (3.11, 1.32, 0.43, 0.33).
    static readonly (int R, int G, int B) DarkBlue = (ToneMapped(0.10), ToneMapped(0.15), ToneMapped(0.30));

    static int ToneMapped(double x) => (int)Math.Round(x * (3.11 * x + 0.43) / (x * (3.11 * x + 1.32) + 0.33) * 255);

    static bool Near((byte R, byte G, byte B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;

    /// <summary>Dark pixels (the title's glyphs) inside a box around a point.</summary>
    static int DarkPixelsAround(Shot shot, (int X, int Y) centre, int halfWidth, int halfHeight)
    {
        int dark = 0;
        for (int y = centre.Y - halfHeight; y <= centre.Y + halfHeight; y++)
            for (int x = centre.X - halfWidth; x <= centre.X + halfWidth; x++)
            {
                var (r, g, b) = shot.At((x, y));
                if (r < 90 && g < 90 && b < 90) dark++;
            }
        return dark;
    }

    [Fact]
    public void Ui_is_drawn_over_the_image_effect_and_a_click_on_the_button_fires_its_listener()
    {
        // The layout is the same headless, so a headless run tells where the language button is.
        var button = ProbeHeadless("language", LuaGameFrames);

        var shot = RunWithScreenshot(true, "--effect", "invert", "--click", $"{button.X},{button.Y},{LuaGameClickFrame}");
        Assert.Contains("scene: sample from the content bundles", shot.Run.Output);
        Assert.Contains("lang: fr loaded", shot.Run.Output + shot.Run.Error);
        AssertColour(shot.At(shot.Run.Probe("cube")), "cyan", "cube");
        AssertColour(shot.At(shot.Run.Probe("panel")), "yellow", "panel");
        AssertColour(shot.At((button.X - 110, button.Y)), "blue", "button");
        var titleCentre = (shot.Width / 2, shot.Height - 45);
        Assert.True(DarkPixelsAround(shot, titleCentre, 120, 25) > 200, "the title text is missing");
        Assert.True(DarkPixelsAround(shot, shot.Run.Probe("background"), 10, 10) == 0);
    }

    /// <summary>Where a probed UI part of the Lua game is, from a headless run (the layout is the same there).</summary>
    static (int X, int Y) ProbeHeadless(string label, int frames, params string[] extra)
    {
        string dir = AppProcess.TempDir();
        try { return AppProcess.Run(AppProcess.FolderArgs(dir, true).Concat(new[] { "--headless", "--frames", frames.ToString() }).Concat(extra)).Probe(label); }
        finally { Directory.Delete(dir, true); }
    }

    // The first two gears of level 1 (screen points from the bottom-left).
    static readonly string FirstGear = SampleScreen.Gear(4, 1), SecondGear = SampleScreen.Gear(4, 2);

    [Fact]
    public void On_the_board_a_push_on_the_stick_moves_its_shaft_and_picks_a_gear_while_the_music_loops()
    {
        // The stick is the board's: it shows once Play has opened the board.
        var stick = ProbeHeadless("stick", 60, "--click", SampleScreen.Play + ",30");

        // The board opens on frame 40; the push to the right is held from frame 70 to the end.
        var shot = RunKeepingScreenshot(true, "sample-board-stick", 130, "--click", SampleScreen.Play + ",40", "--drag", $"{stick.X},{stick.Y},60,0,70");
        string log = shot.Run.Output + shot.Run.Error;
        Assert.Contains("joystick: gear 1 picked", log);
        Assert.DoesNotContain("joystick: gear 2 picked", log); // a held push acts once
        Assert.Contains("audio: event:/music/theme loops on bus:/music", log);
        // Xvfb has no sound card: the game runs silent and says so once.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "Audio: no audio device; the game runs silent"));
        AssertColour(shot.At((stick.X + 60, stick.Y)), "orange", "shaft moved right");
        Assert.False(shot.At((stick.X - 30, stick.Y)).R > 220, "the shaft left the centre");
        // The pick is a light blue square behind the first gear; its corners lie outside the gear.
        static (int, int) Corner(string gear) => (int.Parse(gear.Split(',')[0]) - 75, int.Parse(gear.Split(',')[1]) - 75);
        var (pr, pg, pb) = shot.At(Corner(FirstGear));
        Assert.True(pb > 120 && pb > pr + 40, $"no pick behind the first gear: {(pr, pg, pb)}");
        Assert.True(shot.At(Corner(SecondGear)).B < 100, "a pick behind the second gear: " + shot.At(Corner(SecondGear)));
    }

    [Theory]
    [InlineData(false, new string[0], "red", "green", "dark blue")]
    [InlineData(false, new[] { "--effect", "invert" }, "cyan", "magenta", "light yellow")]
    [InlineData(true, new string[0], "red", "green", "dark blue")]
    public void Screenshot_shows_the_scene(bool packedContent, string[] extra, string cube, string sprite, string background)
    {
        var shot = RunWithScreenshot(packedContent, extra);
        Assert.Contains(packedContent ? "from the content bundles" : "built-in sample", shot.Run.Output);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertColour(shot.At(shot.Run.Probe("cube")), cube, "cube");
        AssertColour(shot.At(shot.Run.Probe("sprite")), sprite, "sprite");
        AssertColour(shot.At(shot.Run.Probe("background")), background, "background");
    }

    [Fact]
    public void The_win_dialog_shows_the_blurred_board_behind_it()
    {
        // Level 1 is solved by its second and third gear.
        string[] open = { "--click", SampleScreen.Play + ",35" };
        string[] solve = open.Concat(SampleScreen.Clicks((SampleScreen.Gear(4, 2), 55), (SampleScreen.Gear(4, 3), 70))).ToArray();
        var plain = RunKeepingScreenshot(true, null, 100, open);
        var dialog = RunKeepingScreenshot(true, null, 100, solve);
        Assert.Contains("ui: dialog open", dialog.Run.Output + dialog.Run.Error);
        // The board's title: sharp edges on the board, hardly any behind the dialog.
        static double Roughness(Shot shot)
        {
            double sum = 0;
            for (int y = shot.Height - 95; y < shot.Height - 25; y++)
                for (int x = 400; x < 880; x++)
                {
                    var (a, b) = (shot.At((x, y)), shot.At((x - 1, y)));
                    sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                }
            return sum;
        }
        Assert.True(Roughness(dialog) * 4 < Roughness(plain), $"roughness {Roughness(plain)} in the game, {Roughness(dialog)} behind the dialog");
        AssertColour(dialog.At((460, 360)), "cream", "dialog box");
    }
}
