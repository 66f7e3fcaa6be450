using System.Diagnostics;
using System.Text.Json;
using Gearwick.ServiceHost;

using static Gearwick.App.Tests.SampleScreen;

namespace Gearwick.App.Tests;

/// <summary>
/// The Lua sample game with its outside services: the program against the real service host on a free
/// port signs in as a guest, saves, joins a leaderboard group; on the board a hint is given for a rewarded
/// ad, and on the title screen the player buys hints, which the player's document keeps.
/// </summary>
public class ServicesRunTests
{
    const string Line = "[Warning][Sample] services: ";

    /// <summary>The service host as its own program on a free port, with its settings file; disposing ends it.</summary>
    internal sealed class HostProcess : IAsyncDisposable
    {
        readonly Process _process;

        HostProcess(Process process, string address)
        {
            _process = process;
            Address = address;
        }

        public string Address { get; }

        public static HostProcess Start(string dir, HostSettings settings)
        {
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, "settings.json");
            File.WriteAllText(file, JsonSerializer.Serialize(settings));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Gearwick.ServiceHost.dll"), "--port", "0", "--data", dir, "--settings", file })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(20)), "the service host did not start");
            Assert.StartsWith("listening on ", line.Result);
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            return new HostProcess(p, line.Result!.Split(' ')[2]);
        }

        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
            _process.Dispose();
        }
    }

    static Task<(HostProcess Host, string Dir)> StartHost(double adSeconds)
    {
        string dir = AppProcess.TempDir();
        return Task.FromResult((HostProcess.Start(Path.Combine(dir, "host"), new HostSettings { AdShowSeconds = adSeconds }), dir));
    }

    static string[] Args(string dir, string host, params string[] extra) =>
        AppProcess.FolderArgs(dir, packedContent: true).Concat(["--game-server", "127.0.0.1:1", "--services", host]).Concat(extra).ToArray();

    [Fact]
    public async Task Headless_two_runs_share_a_host_and_the_second_player_joins_the_first_ones_group()
    {
        var (host, dir) = await StartHost(0.3);
        try
        {
            // With no hint owned, the board's hint button shows a rewarded ad, whose reward is the hint; back on
            // the title screen the player buys three.
            var first = AppProcess.Run(Args(dir, host.Address, ["--headless", "--frames", "260", .. Clicks((Play, 150), (Hint, 170), (Back, 210), (Buy, 225))]),
                environment: AppProcess.NoDisplay);
            Assert.True(first.ExitCode == 0, first.Output + first.Error);
            string log = AppProcess.LogText(dir);
            foreach (string line in new[] { "guest: Guest-", "save: run 1 saved", "shop: open", "leaderboard: group 1 (type 1)",
                         "ad: rewarded ad showing", "ad: reward 1 received", "shop: buying gems_small", "shop: bought gems_small, 3 hints" })
                Assert.Contains(Line + line, log);
            Assert.Contains("[Warning][Sample] puzzle: hint, start with gear 2", log);
            Assert.Contains("players in the group: 1", log);
            Assert.DoesNotContain("[Exception]", log);

            // The same data folder is the same player: its session and save come back, with the hints bought.
            var again = AppProcess.Run(Args(dir, host.Address, ["--headless", "--frames", "200", .. Clicks((Play, 150), (Hint, 170))]),
                environment: AppProcess.NoDisplay);
            Assert.True(again.ExitCode == 0, again.Output + again.Error);
            string secondLog = AppProcess.LogText(dir);
            Assert.Contains(Line + "save: run 2 saved", secondLog);
            // It stays in its group: the document remembers it, and the player does not register again.
            string againLog = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "LX", "Logs"), "*.log").Max(StringComparer.Ordinal)!);
            Assert.Contains(Line + "leaderboard: back in group 1", againLog);
            Assert.DoesNotContain(Line + "leaderboard: joined group", againLog);
            // An owned hint shows at once, long before the hint lane's halfway.
            int used = secondLog.IndexOf(Line + "shop: a hint used, 2 left", StringComparison.Ordinal);
            Assert.True(used >= 0 && secondLog.IndexOf("[Warning][Sample] puzzle: hint, start with gear 2", used, StringComparison.Ordinal) > used,
                "no hint after the hint used:\n" + secondLog);

            // Another data folder is another player, in the same group.
            string other = AppProcess.TempDir();
            try
            {
                var second = AppProcess.Run(Args(other, host.Address, "--headless", "--frames", "150"), environment: AppProcess.NoDisplay);
                Assert.True(second.ExitCode == 0, second.Output + second.Error);
                Assert.Contains("players in the group: 2", AppProcess.LogText(other));
            }
            finally { Directory.Delete(other, true); }
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_the_service_host_down_the_panel_says_the_services_cannot_be_reached()
    {
        string dir = AppProcess.TempDir();
        try
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            int closed = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            var r = AppProcess.Run(Args(dir, $"http://127.0.0.1:{closed}/", "--headless", "--frames", "400"), environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            Assert.Contains(Line + "guest: the services cannot be reached; the game goes on without them", log);
            Assert.DoesNotContain("[Exception]", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_game_of_ones_own_with_the_services_gets_no_banner_it_did_not_ask_for()
    {
        var (host, dir) = await StartHost(0.3);
        try
        {
            string png = Path.Combine(dir, "own.png");
            string hello = Path.Combine(AppContext.BaseDirectory, "Fixtures", "hello-game");
            var r = AppProcess.Run(["--data", Path.Combine(dir, "data"), "--cache", Path.Combine(dir, "cache"), "--content-src", hello,
                "--services", host.Address, "--frames", "90", "--screenshot", png], underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            // The bottom centre, where the banner's strip and its white text would stand, stays dark.
            var shot = Screenshot.Load(png);
            Assert.Equal(0, shot.Count(shot.Width / 2 - 320, 0, shot.Width / 2 + 320, 56, (r, g, b) => r > 150 && g > 150 && b > 150));
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task In_a_window_the_guest_its_group_and_the_rewarded_ad_overlay_show()
    {
        // The ad (asked for by the board's hint button) plays longer than the run, so the last frame has it on screen.
        var (host, dir) = await StartHost(60);
        try
        {
            string png = Path.Combine(dir, "services.png");
            var r = AppProcess.Run(Args(dir, host.Address, ["--frames", "240", "--screenshot", png, .. Clicks((Play, 150), (Hint, 170))]), underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            Assert.Contains(Line + "guest: Guest-", log);
            Assert.Contains(Line + "leaderboard: group 1 (type 1)", log);
            Assert.Contains(Line + "ad: rewarded ad showing", log);

            var shot = Screenshot.Load(png);
            int w = shot.Width, h = shot.Height;
            // Points and rows below are counted from the top-left.
            (byte R, byte G, byte B) Pixel(int x, int yFromTop) => shot.At(x, h - 1 - yFromTop);
            int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test) => shot.Count(x0, h - y1, x1, h - y0, test);
            // The rewarded ad's purple card in the middle, with its white title and count-down.
            var card = Pixel(w / 2 - 250, h / 2);
            Assert.True(card.R is > 130 and < 190 && card.G < 80 && card.B > 190, $"card colour {card}");
            Assert.True(Count(w / 2 - 270, h / 2 - 140, w / 2 + 270, h / 2 + 140, (r, g, b) => r > 200 && g > 200 && b > 200) > 300, "no text on the ad card");
            // The board's leaderboard lines below the gears, under the dimming: still lighter than the board.
            Assert.True(Count(490, 580, 790, 630, (r, g, b) => r > 70 && g > 70 && b > 100) > 300, "no leaderboard lines");
            // The banner strip at the bottom centre: black, with its text.
            var banner = Pixel(w / 2 - 300, h - 10);
            Assert.True(banner.R < 30 && banner.G < 30 && banner.B < 30, $"banner colour {banner}");
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }
}
