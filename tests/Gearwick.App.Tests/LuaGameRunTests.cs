using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gearwick.App.Tests;

/// <summary>
/// The Lua sample game in the real program: its scene and title screen come through the resource
/// manager, its objects are Lua-bound components with inspector values, its buttons call Lua functions,
/// its scheduled tip and the level clock's timer show on screen, and it talks to a game server.
/// </summary>
public class LuaGameRunTests
{
    const string Line = "[Warning][Sample] ";


    static string[] Args(string dir, params string[] extra) => AppProcess.FolderArgs(dir, packedContent: true).Concat(extra).ToArray();

    /// <summary>A port on loopback that nothing listens on (taken and given back).</summary>
    static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void Headless_the_game_loads_its_scene_and_screen_through_the_resource_manager_and_its_timers_run()
    {
        string dir = AppProcess.TempDir();
        try
        {
            // Play opens the board, whose level clock runs on the title screen's timer.
            var r = AppProcess.Run(Args(dir, "--headless", "--frames", "200", "--click", SampleScreen.Play + ",30", "--game-server", "127.0.0.1:" + ClosedPort()), environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            string[] inOrder =
            {
                "lang: en loaded, title Gearwick",                         // the English table through the resource manager
                "ui: SamplePanel bound, message \"reached level {1}\", level clock every 1 s, tip after 1 s",
                "ui: prefab assets/ui/prefabs/samplepanel.prefab.json loaded through ResourceManager as SamplePanel(Clone)",
                "ui: sprite assets/scenes/green.sprite.json loaded through ResourceManager",
                "puzzle: the board is open at level 1",
                "timer: level 1 at 1 s",
                "timer: level 1 at 2 s",
                "OnApplicationQuit",
            };
            int at = 0;
            foreach (string line in inOrder)
            {
                int i = log.IndexOf(Line + line, at, StringComparison.Ordinal);
                Assert.True(i >= 0, "expected, after what came before: " + line + "\n" + log);
                at = i;
            }
            Assert.Contains(Line + "scheduler: the tip is shown", log);
            Assert.Contains(Line + "story: the first page is typed", log);
            // The world loads beside the screens: its objects reach Lua as inspector values.
            Assert.True(log.IndexOf(Line + "scene: World bound with Cube and Sprite", StringComparison.Ordinal) is var bound and >= 0
                && log.IndexOf(Line + "scene: sample loaded through ResourceManager", bound, StringComparison.Ordinal) > bound, "no world scene:\n" + log);
            // Halfway through the hint timeline (played when the level opened) the board shows its hint.
            Assert.Contains(Line + "timeline: signal halfway reached Lua", log);
            Assert.Contains(Line + "puzzle: hint, start with gear 2", log);
            Assert.Contains(Line + "net: cannot reach the game server", log);
            Assert.DoesNotContain("[Exception]", log);
            Assert.DoesNotContain("[Error]", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void In_a_window_a_click_calls_the_bound_Lua_function_and_the_screen_shows_what_Lua_wrote()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(Args(dir, "--frames", "120", "--click", "640,115,40", "--screenshot", png, "--game-server", "127.0.0.1:" + ClosedPort()),
                underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((640, 115), r.Probe("language"));
            string log = AppProcess.LogText(dir);
            Assert.Contains(Line + "lang: fr loaded", log);
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "lang: fr loaded"));
            Assert.Contains(Line + "scheduler: the tip is shown", log);

            var shot = Screenshot.Load(png);
            int w = shot.Width, h = shot.Height;
            int Light(int x0, int y0, int x1, int y1) => shot.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 200 && b > 200);
            // The prefab's best-moves, tip and reply texts are empty; what shows there Lua wrote from the
            // French table: the best results, the scheduled tip and the connection state.
            Assert.True(Light(20, h - 140, 300, h - 100) > 100, "no best-moves text");
            Assert.True(Light(20, h - 180, 500, h - 140) > 200, "no tip text");
            Assert.True(Light(20, 140, 500, 180) > 200, "no reply text");
            // The how-to-play line, typed again in French since the switch. Its pages turn on a timer, so the
            // shot may catch a page just begun: at least its first letter is typed (the rest is dim).
            var story = r.Probe("story");
            Assert.True(Light(story.X - 380, story.Y - 14, story.X + 380, story.Y + 14) > 20, "the typewriter line is not typed");
            // The icon in the title panel shows the sprite Lua loaded through the resource manager (it starts transparent).
            var icon = shot.At(w - 45, h - 45);
            Assert.True(icon.G > 180 && icon.R < 80 && icon.B < 100, $"icon colour {icon.R},{icon.G},{icon.B}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_game_connects_to_its_server_and_a_click_on_Share_sends_the_level_reached_and_shows_the_reply()
    {
        using var server = new EchoServer();
        string dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run(Args(dir, "--headless", "--frames", "70", "--click", "130,95,40", "--game-server", "127.0.0.1:" + server.Port),
                environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((130, 95), r.Probe("share"));
            Assert.Equal(new[] { "reached level 1" }, server.Received);
            string log = AppProcess.LogText(dir);
            Assert.Contains(Line + "net: connected (id 1)", log);
            Assert.Contains(Line + "net: sent reached level 1", log);
            Assert.Contains(Line + "ui: shows the reply echo:reached level 1", log);
            Assert.DoesNotContain("[Exception]", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A loopback server of its own: reads frames of a 4-byte big-endian length and a body, keeps each
    /// body, and answers "echo:" + body in the same framing.
    /// </summary>
    sealed class EchoServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly ConcurrentQueue<string> _received = new();
        readonly Thread _thread;

        public EchoServer()
        {
            _listener.Start();
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public string[] Received => _received.ToArray();

        void Serve()
        {
            try
            {
                using var client = _listener.AcceptTcpClient();
                using var stream = client.GetStream();
                var header = new byte[4];
                while (true)
                {
                    stream.ReadExactly(header);
                    var body = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
                    stream.ReadExactly(body);
                    string text = Encoding.UTF8.GetString(body);
                    _received.Enqueue(text);
                    var reply = Encoding.UTF8.GetBytes("echo:" + text);
                    var frame = new byte[4 + reply.Length];
                    BinaryPrimitives.WriteInt32BigEndian(frame, reply.Length);
                    reply.CopyTo(frame, 4);
                    stream.Write(frame);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException) { }
        }

        public void Dispose() => _listener.Stop();
    }
}
