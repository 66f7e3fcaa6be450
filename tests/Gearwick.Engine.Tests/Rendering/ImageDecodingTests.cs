/*
 * Compares ImageCodec, Texture2D and packed bundles with reference pixels printed by a Python
 * script. The shared Fixtures object runs that script, parses its output into ByFile, adds one
 * broken file and then packs the folder, so a file has to be in place before the packing to reach
 * the bundle. Tests look up the expectation by file name and read the same file from content/art
 * or from the bundle. Reference pixels start with the top row while textures start with the bottom
 * one, hence the FlipRows calls.
 */
using System.Diagnostics;
using System.Text.Json;
using Gearwick.Engine.Rendering;
using Gearwick.Packer;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>
/// Image files written by tools other than the decoder (image_fixtures.py: PNG through Python's zlib,
/// BMP and TGA by hand, JPEG through cjpeg) decode to the pixels those tools state, as textures
/// straight from bytes and through a packed bundle.
/// </summary>
public sealed class ImageDecodingTests : IClassFixture<ImageDecodingTests.Fixtures>
{
    readonly Fixtures _fixtures;

    public ImageDecodingTests(Fixtures fixtures) => _fixtures = fixtures;

    /// <summary>
    /// Rgba holds four bytes per pixel, top row first. Tolerance is the largest difference allowed
    /// per byte, and 0 demands exact equality.
    /// </summary>
    public sealed record Expected(string File, int Width, int Height, byte[] Rgba, int Tolerance);

    /// <summary>Runs the fixture writer once into a temporary folder, which also holds a packed bundle of them.</summary>
    public sealed class Fixtures : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own folder, so Dispose can delete the whole tree
        /// without touching that of another run.
        /// </summary>
        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "gw-images-" + Guid.NewGuid().ToString("N"));
        public Dictionary<string, Expected> ByFile { get; } = new();

        public Fixtures()
        {
            string art = Path.Combine(Dir, "content", "art");
            Directory.CreateDirectory(art);
            string output = RunFixtureScript(art);
            // The script prints one JSON object per line; its rgba property is a hex string, two
            // digits per byte.
            foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                var expected = new Expected(e.GetProperty("file").GetString()!, e.GetProperty("width").GetInt32(),
                    e.GetProperty("height").GetInt32(), Convert.FromHexString(e.GetProperty("rgba").GetString()!),
                    e.GetProperty("tolerance").GetInt32());
                ByFile[expected.File] = expected;
            }
            // Removed before the packing below, so that it does not count as content.
            File.Delete(Path.Combine(art, "blocks.ppm"));
            // A JPEG start marker, then an APP0 segment stating 16 bytes (14 after its own length
            // field) of which only three follow. It has to be packed for the test that loads it
            // from the bundle.
            File.WriteAllBytes(Path.Combine(art, "broken.jpg"), [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 1, 2, 3]);
            BundlePacker.Pack(Path.Combine(Dir, "content"), Path.Combine(Dir, "out"));
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>The standard output of image_fixtures.py with the arguments; throws when it fails.</summary>
    static string RunFixtureScript(params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rendering", "image_fixtures.py"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the script fills the
        // pipe nobody is reading.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("image_fixtures.py failed (python3 and cjpeg come with scripts/setup): " + error.Result);
        return output;
    }

    /// <summary>
    /// Each name must be one the script reports, because the tests use it both as a key into ByFile
    /// and as a file name under content/art.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        "interlaced.png", "rgb16.png", "greyalpha16.png", "palette4.png",
        "baseline.jpg", "progressive.jpg", "rgb24.bmp", "rgba32.tga",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Decodes_to_the_writers_pixels(string file)
    {
        var expected = _fixtures.ByFile[file];
        byte[] bytes = File.ReadAllBytes(Path.Combine(_fixtures.Dir, "content", "art", file));
        Assert.True(ImageCodec.TryDecode(bytes, out int w, out int h, out var rgba, out var error), error);
        Assert.Equal((expected.Width, expected.Height), (w, h));
        AssertClose(expected.Rgba, rgba, expected.Tolerance);

        // A texture holds the bottom row first.
        var texture = Texture2D.FromImage(bytes, file, out error);
        Assert.NotNull(texture);
        AssertClose(Texture2D.FlipRows(expected.Rgba, w, h), texture.GetRawTextureData(), expected.Tolerance);
    }

    // A PNG we write (a screenshot, EncodeToPNG) is read back by zlib alone to the texture's pixels.
    [Fact]
    public void A_written_png_reads_back_elsewhere_to_the_same_pixels()
    {
        var texture = new Texture2D(37, 5);
        // The largest values are 36 * 7 = 252, 4 * 50 = 200 and 36 * 4 = 144, and alpha runs from
        // 255 down to 219, so no cast wraps. The unequal sides would expose swapped width and
        // height.
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 37; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 7), (byte)(y * 50), (byte)(x * y), (byte)(255 - x)));
        string path = Path.Combine(_fixtures.Dir, "written.png");
        File.WriteAllBytes(path, texture.EncodeToPNG());

        // With --read the script prints width, height and the pixels in hex, separated by single
        // spaces.
        var parts = RunFixtureScript("--read", path).Trim().Split(' ');
        Assert.Equal(("37", "5"), (parts[0], parts[1]));
        Assert.Equal(Texture2D.FlipRows(texture.GetRawTextureData(), 37, 5), Convert.FromHexString(parts[2]));
    }

    [Theory]
    [InlineData("progressive.jpg")]
    [InlineData("rgb24.bmp")]
    [InlineData("rgba32.tga")]
    [InlineData("interlaced.png")]
    public void Packed_files_of_every_image_ending_load_as_textures(string file)
    {
        // The folder content/art becomes the bundle art.ab, and its assets are found by file name
        // with the ending.
        var bundle = Bundle.Open(Path.Combine(_fixtures.Dir, "out", "art.ab"))!;
        try
        {
            var texture = bundle.LoadAsset<Texture2D>(file);
            Assert.NotNull(texture);
            var expected = _fixtures.ByFile[file];
            Assert.Equal((expected.Width, expected.Height), (texture.Width, texture.Height));
        }
        finally { bundle.Unload(true); }
    }

    [Fact]
    public void A_file_that_does_not_decode_is_an_error_naming_the_asset()
    {
        var errors = new List<string>();
        // Kept in a variable so that the same delegate can be removed again in the finally block.
        LogHandler h = (msg, _, t) => { if (t == LogType.Error) errors.Add(msg); };
        var bundle = Bundle.Open(Path.Combine(_fixtures.Dir, "out", "art.ab"))!;
        EngineLog.MessageLogged += h;
        try
        {
            Assert.Null(bundle.LoadAsset<Texture2D>("broken.jpg"));
        }
        finally
        {
            EngineLog.MessageLogged -= h;
            bundle.Unload(true);
        }
        Assert.Contains(errors, e => e.Contains("broken.jpg") && e.Contains("not a readable"));
    }

    // Every cut of a real file is refused, never left running: whatever the decoder would make of a
    // file that stops early, it is not the image.
    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_file_cut_short_anywhere_is_refused(string file)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(_fixtures.Dir, "content", "art", file));
        var decoded = new List<int>();
        // Runs as a task so that a decoder stuck in a loop fails the assertion below instead of
        // hanging the test. Lengths go from 1 to one byte short of the whole file.
        var run = Task.Run(() =>
        {
            for (int n = 1; n < bytes.Length; n++)
                if (ImageCodec.TryDecode(bytes[..n], out _, out _, out _, out _)) decoded.Add(n);
        });
        // The 30 seconds cover all the cuts of one file together, not each cut.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the decoder did not return on a cut file");
        Assert.Empty(decoded);
    }

    /// <summary>
    /// Lengths are compared first, so the loop cannot run past the shorter array. Bytes are
    /// subtracted as ints, so 3 against 5 gives a difference of 2 and does not wrap. In the
    /// message, byte 13 is pixel 3, channel 1 (green).
    /// </summary>
    static void AssertClose(byte[] expected, byte[] actual, int tolerance)
    {
        Assert.Equal(expected.Length, actual.Length);
        if (tolerance == 0)
        {
            Assert.Equal(expected, actual);
            return;
        }
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance,
                $"byte {i} (pixel {i / 4}, channel {i % 4}): expected {expected[i]}, got {actual[i]}");
    }
}
