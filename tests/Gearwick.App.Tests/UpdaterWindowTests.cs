using Gearwick.ContentService;
using Gearwick.Packer;

namespace Gearwick.App.Tests;

/// <summary>
/// The scene "Update" in a real window under Xvfb against the content service: the bar part-way
/// through a real patch, the game after it, a second start that downloads nothing, and the error dialog.
/// </summary>
public sealed class UpdaterWindowTests : IDisposable
{
    readonly string _dir = AppProcess.TempDir();
    readonly ContentServiceProcess _service;
    readonly string _key;

    public UpdaterWindowTests()
    {
        _service = new ContentServiceProcess(Path.Combine(_dir, "server"));
        // The next version: content-next/ (the title text and the cube's colour) and a changed main.lua, so
        // three files differ from the packaged ones: bundle/lang.ab, bundle/scenes.ab and script/script.ab,
        // fetched in that order.
        string patch = Path.Combine(_dir, "patch");
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AppProcess.RepositoryRoot(), "content-next"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(patch, Path.GetRelativePath(Path.Combine(AppProcess.RepositoryRoot(), "content-next"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        const string mainLua = "script/Assets/Lua64Stream/main.lua.bytes";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(patch, mainLua))!);
        File.WriteAllText(Path.Combine(patch, mainLua),
            File.ReadAllText(Path.Combine(AppProcess.RepositoryRoot(), "content", mainLua)) + "\n-- the next content version\n");
        _key = Path.Combine(_dir, "key.pem");
        UpdatePacker.WriteServer(Path.Combine(AppProcess.RepositoryRoot(), "content"), patch, _service.Root, new ServerTree(_service.Url), _key);
        UpdatePacker.WritePackagedList(AppProcess.PackedContent);
    }

    public void Dispose()
    {
        _service.Dispose();
        Directory.Delete(_dir, true);
    }

    AppProcess.Result Run(string name, int frames, bool window, string? service = null)
    {
        var args = new List<string>(AppProcess.FolderArgs(_dir, packedContent: true))
        {
            "--frames", frames.ToString(), "--content-service", service ?? _service.Url + "/Z7", "--content-key", _key + ".pub",
        };
        if (window) args.AddRange(["--screenshot", Path.Combine(_dir, name + ".png")]);
        else args.Add("--headless");
        var r = AppProcess.Run(args, underXvfb: window, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        return r;
    }

    Screenshot Shot(string name)
    {
        string png = Path.Combine(_dir, name + ".png");
        var shot = Screenshot.Load(png);
        string? keep = Environment.GetEnvironmentVariable("GEARWICK_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(png, Path.Combine(keep, "updater-" + name + ".png"), overwrite: true);
        return shot;
    }

    static bool Near((byte R, byte G, byte B) a, Gearwick.Engine.Color c) =>
        Math.Abs(a.R - c.R * 255) <= 8 && Math.Abs(a.G - c.G * 255) <= 8 && Math.Abs(a.B - c.B * 255) <= 8;

    [Fact]
    public void TheBarMovesThroughARealPatchThenTheGameStartsAndASecondStartDownloadsNothing()
    {
        // Stall the last file half-way (its try waits out the stall time-out) so that the shot, however slow
        // the frames, finds the run with two of three files in and half of the third: the bar follows bytes.
        string res = Path.Combine(_service.Root, "res", "1.0.0");
        long Size(string name) => new FileInfo(Path.Combine(res, name)).Length;
        long lang = Size("bundle/lang.ab"), scenes = Size("bundle/scenes.ab"), script = Size("script/script.ab");
        _service.Fault("res/1.0.0/script/script.ab", "Stall", cutAt: (int)(script / 2));
        Run("mid-patch", 150, window: true);
        var shot = Shot("mid-patch");
        float expected = (lang + scenes + script / 2) / (float)(lang + scenes + script);
        int barY = (int)(0.28f * shot.Height);
        int X(float fill) => (int)(shot.Width * 0.15f + 4 + fill * (shot.Width * 0.7f - 8));
        Assert.True(Near(shot.At(X(expected - 0.05f), barY), UpdaterPanelLayout.BarFill), $"the bar is not filled to {expected:F2}: " + shot.At(X(expected - 0.05f), barY));
        Assert.True(Near(shot.At(X(expected + 0.05f), barY), UpdaterPanelLayout.BarBack), $"the bar is filled past {expected:F2}: " + shot.At(X(expected + 0.05f), barY));
        string data = Path.Combine(_dir, "data", "win", "1.0");
        Assert.True(File.Exists(Path.Combine(data, "bundle", "scenes.meta")));
        Assert.False(File.Exists(Path.Combine(data, "bundlelist.binary")));

        _service.Clear();
        Run("patched", 240, window: true);
        Assert.Equal(new[] { "res/1.0.0/script/script.ab" }, _service.Requests().Where(r => r.Contains("/bundle/") || r.Contains("/script/")));
        Assert.Equal(new[] { $"res/1.0.0/script/script.ab bytes={script / 2}-" }, _service.Ranges()); // the half left by the first start
        Assert.True(File.Exists(Path.Combine(data, "bundlelist.binary")));
        Assert.Contains("[Sample]", AppProcess.LogText(_dir));

        _service.Clear();
        Run("again", 150, window: true);
        Assert.DoesNotContain(_service.Requests(), r => r.Contains("/bundle/") || r.Contains("/script/"));
        Assert.Contains(_service.Requests(), r => r.EndsWith("bundlelist.binary", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreachableServiceShowsTheErrorDialog()
    {
        var r = Run("error", 60, window: true, service: "http://127.0.0.1:9/Z7");
        var shot = Shot("error");
        Assert.True(Near(shot.At(shot.Width / 2, (int)(shot.Height * 0.6f)), UpdaterPanelLayout.DialogBack), "no dialog: " + shot.At(shot.Width / 2, (int)(shot.Height * 0.6f)));
        Assert.True(Near(shot.At((int)(shot.Width * 0.5f - 230), (int)(shot.Height * 0.5f - 110)), UpdaterPanelLayout.ButtonBack), "no OK button");
        Assert.DoesNotContain("[Sample]", r.Output + r.Error); // the game does not start behind the dialog
    }
}
