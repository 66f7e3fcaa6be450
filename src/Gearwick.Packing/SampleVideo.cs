using System.ComponentModel;
using System.Diagnostics;

namespace Gearwick.Packer;

/// <summary>
/// Makes the sample game's short video at pack time from ffmpeg's test source, so no video file is
/// kept in the repository: "{content root}/win/video/sample.mp4", written to a temporary file and
/// renamed into place, only for content whose scenes or templates name it (the sample's), so another
/// game's packed folder gets no video it never plays. Without ffmpeg it says so and writes nothing (the
/// game then shows the video's error). Called by <see cref="HostLayout.Pack"/>.
/// </summary>
public static class SampleVideo
{
    public const string RelativePath = "video/sample.mp4";

    /// <summary>Whether a scene or template of the content names the video (a video player's "sample.mp4").</summary>
    public static bool IsUsedBy(string contentDir)
    {
        string name = "\"" + Path.GetFileName(RelativePath) + "\"";
        return Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".prefab.json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase))
            .Any(f => File.ReadAllText(f).Contains(name, StringComparison.Ordinal));
    }

    /// <summary>The video's path, or null when ffmpeg could not make it.</summary>
    public static string? Make(string contentRoot)
    {
        string target = Path.Combine(contentRoot, HostLayout.PlatformFolder, RelativePath);
        if (File.Exists(target)) return target;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = target + ".tmp.mp4";
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-nostdin", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=15:duration=4",
                     "-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p", temp })
            info.ArgumentList.Add(a);
        try
        {
            using var ffmpeg = Process.Start(info)!;
            string errors = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0)
            {
                Console.Error.WriteLine("packer: ffmpeg could not make the sample video: " + errors.Trim());
                File.Delete(temp);
                return null;
            }
        }
        catch (Win32Exception e)
        {
            Console.Error.WriteLine("packer: no sample video (ffmpeg not found: " + e.Message + ")");
            return null;
        }
        File.Move(temp, target, overwrite: true);
        return target;
    }
}
