/*
 * Runs the sample game as a separate program without a display and checks what it leaves behind: a
 * captured WAV file in one test, chat messages in the other. Both tests start the program several
 * times on the same temporary folder, so a later run sees what an earlier one kept. Sound is
 * judged from the raw bytes of the file, chat from log lines and program output.
 */
using System.Buffers.Binary;

namespace Gearwick.App.Tests;

/// <summary>The sample game's music measured on the captured mix, and its shared results (the chat history) across runs.</summary>
public class SoundAndChatRunTests
{

    /// <summary>
    /// The first run captures audio and the second, on the same folder, does not, so the one WAV
    /// file found at the end must be the first run's.
    /// </summary>
    [Fact]
    public void The_captured_mix_holds_the_looping_music_and_without_the_option_nothing_is_written()
    {
        string dir = AppProcess.TempDir();
        try
        {
            string wav = Path.Combine(dir, "mix.wav");
            var r = AppProcess.Run(AppProcess.FolderArgs(dir, true).Concat(new[] { "--headless", "--frames", "90", "--audio-capture", wav }), environment: AppProcess.NoDisplay);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var bytes = File.ReadAllBytes(wav);
            // In a plain 44-byte WAV header the size of the sample data stands at offset 40. It
            // must equal the rest of the file, so a header whose size was never filled in fails
            // here.
            int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            Assert.Equal(bytes.Length - 44, data);
            float peak = 0;
            // Reads 16-bit samples two bytes at a time and keeps the loudest. Dividing by 32767
            // maps 16384 to about 0.5, while -32768 gives slightly more than 1 and so falls
            // outside the range below.
            for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i)) / 32767f));
            Assert.InRange(peak, 0.1f, 1f);
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(r.Output + r.Error, "Audio: no audio device; the game runs silent"));

            var quiet = AppProcess.Run(AppProcess.FolderArgs(dir, true).Concat(new[] { "--headless", "--frames", "5" }), environment: AppProcess.NoDisplay);
            Assert.True(quiet.ExitCode == 0, quiet.Output + quiet.Error);
            Assert.Single(Directory.GetFiles(dir, "*.wav", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Four runs share one folder: one to find the button, one click offline, two clicks with the
    /// server, and one offline run that reads the history back.
    /// </summary>
    [Fact]
    public void A_shared_result_is_in_the_chat_history_of_the_next_run_and_nothing_is_kept_without_the_server()
    {
        using var server = new GameServerProcess();
        string dir = AppProcess.TempDir();
        try
        {
            string[] Args(int frames, string gameServer, params string[] extra) => AppProcess.FolderArgs(dir, true)
                .Concat(new[] { "--headless", "--frames", frames.ToString(), "--game-server", gameServer }).Concat(extra).ToArray();
            var first = AppProcess.Run(Args(60, "127.0.0.1:1"), environment: AppProcess.NoDisplay);
            // The button's position comes from the running game, so the clicks below follow it if
            // the layout moves.
            var share = first.Probe("share");
            Assert.Contains("chat: 0 messages kept", AppProcess.LogText(dir));
            var offline = AppProcess.Run(Args(60, "127.0.0.1:1", "--click", $"{share.X},{share.Y},35"), environment: AppProcess.NoDisplay);
            Assert.True(offline.ExitCode == 0, offline.Output + offline.Error);
            Assert.Contains("net: not connected, nothing shared", offline.Output + offline.Error);
            var second = AppProcess.Run(Args(60, server.Address, "--click", $"{share.X},{share.Y},35", "--click", $"{share.X},{share.Y},45"),
                environment: AppProcess.NoDisplay);
            Assert.True(second.ExitCode == 0, second.Output + second.Error);
            // The count starts at 1 although the offline run clicked too, which shows that the
            // offline click was not kept.
            Assert.Contains("chat: 1 messages kept, last: reached level 1", AppProcess.LogText(dir));
            Assert.Contains("chat: 2 messages kept, last: reached level 1", AppProcess.LogText(dir));
            var third = AppProcess.Run(Args(30, "127.0.0.1:1"), environment: AppProcess.NoDisplay);
            Assert.True(third.ExitCode == 0, third.Output + third.Error);
            // Looks at this run's own output, because the second run has already put the same
            // message into the folder's log.
            Assert.Contains("[Sample][Warning] chat: 2 messages kept, last: reached level 1", third.Output + third.Error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
