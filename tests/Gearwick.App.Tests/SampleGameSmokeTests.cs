using System.Text.Json.Nodes;
using Gearwick.ServiceHost;

using static Gearwick.App.Tests.SampleScreen;

namespace Gearwick.App.Tests;

/// <summary>
/// The whole sample game with scripted clicks against the real sample game server: the title screen
/// (its trailer video and pulsing Play button), the gear board (its hint timeline played through the
/// playable registry), two solved levels with the sparks over the dialog on the blurred screen, the
/// language switch and the way back; the log holds each milestone in order and no error line, and a
/// second start goes on at the level and in the language the first one reached. The window runs take a
/// picture of each screen.
/// </summary>
public class SampleGameSmokeTests
{
    const string Line = "[Warning][Sample] ";


    static void AssertInOrder(string log, params string[] lines)
    {
        int at = 0;
        foreach (string line in lines)
        {
            int i = log.IndexOf(Line + line, at, StringComparison.Ordinal);
            Assert.True(i >= 0, "expected, after what came before: " + line + "\n" + log);
            at = i;
        }
    }

    [Fact]
    public void Headless_the_game_is_played_through_two_levels_and_the_next_start_goes_on_where_it_ended()
    {
        using var server = new GameServerProcess();
        string dir = AppProcess.TempDir();
        try
        {
            var args = AppProcess.FolderArgs(dir, packedContent: true).Concat(new[] { "--headless", "--frames", "210", "--game-server", server.Address })
                .Concat(Clicks((Play, 40), (Gear(4, 2), 60), (Gear(4, 3), 75), (Next, 95), (Language, 110),
                    (Gear(5, 1), 125), (Gear(5, 3), 140), (Gear(5, 4), 155), (Next, 175), (Back, 190)));
            var r = AppProcess.Run(args, environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            AssertInOrder(log,
                "main: the sample game starts on android",
                "lang: en loaded, title Gearwick",
                "ui: prefab assets/ui/prefabs/samplepanel.prefab.json loaded through ResourceManager as SamplePanel(Clone)",
                "puzzle: play",
                "puzzle: the board is open at level 1",
                "puzzle: level 1 with 4 gears",
                "timeline: sample_intro sent to the playable registry for level 1",
                "puzzle: gear 2 turned, move 1",
                "puzzle: gear 3 turned, move 2",
                "puzzle: level 1 solved in 2 moves",
                "net: sent solved 1 in 2",
                "ui: dialog open",
                "emitter: sparks for level 1",
                "net: reply solved 1 in 2",
                "puzzle: level 2 with 5 gears",
                "lang: fr loaded",
                "puzzle: level 2 solved in 3 moves",
                "puzzle: level 3 with 6 gears",
                "puzzle: back to the title screen",
                "OnApplicationQuit");
            Assert.Contains(Line + "net: connected", log);
            Assert.Contains(Line + "scene: sample loaded through ResourceManager", log); // loaded beside the screens
            // The scene pieces: the trailer plays, the Play button's clip calls Lua, the hint timeline's
            // signal comes back through its playable group, the sparks come from the emitter's pool.
            foreach (string piece in new[] { "video: playing 320x180", "animation: event pulse reached Lua", "timeline: signal halfway reached Lua",
                "emitter: 5 sparks from the pool" })
                Assert.Contains(Line + piece, log);
            Assert.DoesNotContain("[Error]", log);
            Assert.DoesNotContain("[Exception]", log);

            // The next start: French from the first text on, and the board at the level reached.
            var again = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent: true)
                .Concat(new[] { "--headless", "--frames", "60", "--game-server", server.Address }).Concat(Clicks((Play, 40))), environment: AppProcess.NoDisplay);
            Assert.True(again.ExitCode == 0, again.Output + again.Error);
            // Each start writes a log file of its own, named by its start time.
            string second = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "LX", "Logs"), "*.log").Max(StringComparer.Ordinal)!);
            AssertInOrder(second, "lang: fr loaded", "puzzle: the board is open at level 3");
            Assert.DoesNotContain(Line + "lang: en loaded", second);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task With_the_services_the_level_reached_is_kept_in_the_cloud_document_and_read_back()
    {
        string dir = AppProcess.TempDir();
        var host = ServicesRunTests.HostProcess.Start(Path.Combine(dir, "host"), new HostSettings { AdShowSeconds = 0.1 });
        try
        {
            string[] Args(int frames, params (string, int)[] clicks) => AppProcess.FolderArgs(dir, packedContent: true)
                .Concat(new[] { "--headless", "--frames", frames.ToString(), "--game-server", "127.0.0.1:1", "--services", host.Address }).Concat(Clicks(clicks)).ToArray();
            // The services' start (sign-in, the document, the group, the shop and the ad) first, then level 1.
            var first = AppProcess.Run(Args(260, (Play, 150), (Gear(4, 2), 180), (Gear(4, 3), 200)), environment: AppProcess.NoDisplay);
            Assert.True(first.ExitCode == 0, first.Output + first.Error);
            string log = AppProcess.LogText(dir);
            AssertInOrder(log, "services: guest: Guest-", "services: save: run 1 saved", "puzzle: level 1 solved in 2 moves", "services: save: run 1 saved, level 2");
            Assert.DoesNotContain("[Exception]", log);

            // The preferences lose the puzzle's level (as on another machine); the same player's document still has it.
            string prefs = Path.Combine(dir, "data", "preferences.json");
            var json = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
            Assert.True(json.Remove("gearwick.puzzle.level"), "no puzzle level in the preferences:\n" + json);
            File.WriteAllText(prefs, json.ToJsonString());
            var again = AppProcess.Run(Args(200, (Play, 150)), environment: AppProcess.NoDisplay);
            Assert.True(again.ExitCode == 0, again.Output + again.Error);
            string second = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "LX", "Logs"), "*.log").Max(StringComparer.Ordinal)!);
            AssertInOrder(second, "services: save: level 2 read back", "puzzle: the board is open at level 2");
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A window run of the game with clicks; its last frame, kept under GEARWICK_KEEP_SHOTS when set.</summary>
    static Screenshot Screen(string name, int frames, params (string Point, int Frame)[] clicks)
    {
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, name + ".png");
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent: true)
                .Concat(new[] { "--frames", frames.ToString(), "--screenshot", png, "--game-server", "127.0.0.1:1" }).Concat(Clicks(clicks)), underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.DoesNotContain("[Exception]", AppProcess.LogText(dir));
            if (Environment.GetEnvironmentVariable("GEARWICK_KEEP_SHOTS") is { Length: > 0 } keep)
                File.Copy(png, Path.Combine(keep, "sample-" + name + ".png"), overwrite: true);
            return Screenshot.Load(png);
        }
        finally { Directory.Delete(dir, true); }
    }

    static void AssertNear((byte R, byte G, byte B) actual, (float R, float G, float B) expected, string what) =>
        Assert.True(Math.Abs(actual.R - expected.R * 255) <= 10 && Math.Abs(actual.G - expected.G * 255) <= 10 && Math.Abs(actual.B - expected.B * 255) <= 10,
            $"{what}: expected {expected}, got {actual}");

    static readonly (float, float, float) Bronze = (0.80f, 0.55f, 0.22f), Tooth = (0.90f, 0.25f, 0.20f), Green = (0.15f, 0.55f, 0.30f), Cream = (0.95f, 0.92f, 0.85f);

    [Fact]
    public void In_a_window_each_screen_shows()
    {
        var title = Screen("title", 100);
        AssertNear(title.At(40, 675), Green, "the title screen's Play button");
        // The trailer (top right, 256 x 144 from x 1004, y 466) shows the test source's colour bars.
        int Bar(Func<byte, byte, byte, bool> test) => title.Count(title.Width - 276, 520, title.Width - 20, 605, test);
        Assert.True(Bar((r, g, b) => r > 180 && g > 180 && b < 80) > 200, "no yellow bar in the trailer");
        Assert.True(Bar((r, g, b) => r > 180 && g < 80 && b > 180) > 200, "no magenta bar in the trailer");
        Assert.True(Bar((r, g, b) => r < 80 && g > 180 && b > 180) > 200, "no cyan bar in the trailer");

        // Level 1 as it starts: gears 1 and 4 a quarter turned (tooth to the right), 2 and 3 upright.
        var board = Screen("board", 75, (Play, 40));
        AssertNear(board.At(385 + 40, 380), Bronze, "gear 1");
        AssertNear(board.At(555 + 10, 380 + 78), Tooth, "gear 2's tooth at the top");
        AssertNear(board.At(385 + 78, 380 + 10), Tooth, "gear 1's tooth at the right");
        Assert.True(board.At(385 + 10, 380 + 78).R < 100, "a tooth above gear 1: " + board.At(385 + 10, 380 + 78));
        // The hint timeline's magenta square is on its lane (256 x 30 from x 512, y 515) below the board's line.
        Assert.True(board.Count(512, 515, 768, 545, (r, g, b) => r > 180 && g < 90 && b > 180) > 200, "no square on the hint lane");
        // The board hides the title screen: where its best moves and tip (top left) and its level line
        // (bottom right) stand, only the board's backdrop shows.
        foreach (var (x0, y0, x1, y1) in new[] { (20, 545, 240, 625), (960, 80, 1140, 110) })
            Assert.True(board.Count(x0, y0, x1, y1, (r, g, b) => Math.Abs(r - 0.10f * 255) > 6 || Math.Abs(g - 0.12f * 255) > 6 || Math.Abs(b - 0.20f * 255) > 6) == 0,
                $"the title screen shows through the board at {(x0, y0, x1, y1)}");

        var solved = Screen("solved", 110, (Play, 40), (Gear(4, 2), 60), (Gear(4, 3), 75));
        AssertNear(solved.At(460, 300), Cream, "the dialog");
        AssertNear(solved.At(530, 300), Green, "the dialog's Next button");
        // The emitter's orange sparks fly out from the dialog's result line (640, 420), clear of the button.
        Assert.True(solved.Count(540, 335, 740, 505, (r, g, b) => r > 200 && g > 110 && g < 190 && b < 80) > 60, "no sparks over the dialog");

        var french = Screen("board-fr", 90, (Play, 40), (Language, 60));
        AssertNear(french.At(385 + 40, 380), Bronze, "gear 1 of the French board");
    }
}
