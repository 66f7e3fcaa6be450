using Gearwick.Engine.Rendering;

namespace Gearwick.App.Tests;

/// <summary>
/// The sample game's scene pieces in a window: the pooled emitter's copies, the timeline's moving
/// square (played through the playable registry) and the video's frames are on screen, and the
/// animation event, the timeline's signal and the frame timer reach Lua.
/// </summary>
public class ScenePlayablesRunTests
{
    const string Line = "[Warning][Sample] ";

    [Fact]
    public void In_a_window_the_emitter_the_timeline_and_the_video_show_and_their_events_reach_Lua()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, packedContent: true)
                .Concat(new[] { "--frames", "100", "--screenshot", png, "--game-server", "127.0.0.1:1" }), underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            string log = AppProcess.LogText(dir);
            Assert.Contains(Line + "video: playing 320x180", log);
            Assert.Contains(Line + "animation: event pulse reached Lua", log);
            Assert.Contains(Line + "timeline: signal halfway reached Lua", log);
            Assert.Contains(Line + "timer: frame timer tick 4", log);
            Assert.DoesNotContain("[Error]", log);

            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var rgba, out var error), error);
            // Pixels matching a test, in a rectangle given from the top-left corner of the screen.
            int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * w + x) * 4; // rows from the top
                        if (test(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
                    }
                return n;
            }
            // The video (top right, 256 x 144 from x 1004, y 110) shows the test source's colour bars.
            int Bar(Func<byte, byte, byte, bool> test) => Count(w - 276, 115, w - 20, 200, test);
            Assert.True(Bar((r, g, b) => r > 180 && g > 180 && b < 80) > 200, "no yellow bar in the video");
            Assert.True(Bar((r, g, b) => r > 180 && g < 80 && b > 180) > 200, "no magenta bar in the video");
            Assert.True(Bar((r, g, b) => r < 80 && g > 180 && b > 180) > 200, "no cyan bar in the video");
            // The emitter's orange copies lie around its centre (w - 148, 385).
            Assert.True(Count(w - 240, 295, w - 56, 475, (r, g, b) => r > 200 && g > 110 && g < 190 && b < 80) > 150, "no emitted copies");
            // The timeline's magenta square is on its lane and its label is shown.
            Assert.True(Count(w - 276, 555, w - 20, 585, (r, g, b) => r > 180 && g < 90 && b > 180) > 200, "no timeline square");
        }
        finally { Directory.Delete(dir, true); }
    }
}
