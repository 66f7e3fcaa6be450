/*
 * Judges rendering effects by reading pixels back from screenshots. EffectProbeRun starts the
 * probe program once, and xUnit shares that one result and its picture folder among the tests of
 * EffectWindowTests. Every test first calls Run, which checks that the probe succeeded and
 * reported the scene's shot, and then loads pictures with Shot; a probe that exits with an error
 * therefore fails them all. Where the right position depends on the scene's own arithmetic, Expect
 * reads the number the probe printed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gearwick.Engine;
using Tex = Gearwick.Engine.Rendering.Texture2D;

namespace Gearwick.App.Tests;

/// <summary>One run of the effect probe with every scene (or the ones named), in one window under Xvfb; its pictures stay in a temporary folder.</summary>
public class EffectProbeRun : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from sharing pictures. The initializer runs before
    /// the constructor body, so the path is ready when it is passed to the probe.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gearwick-fx-" + Guid.NewGuid().ToString("N"));
    public AppProcess.Result Result { get; }

    /// <summary>
    /// xUnit wants a single public constructor on a class fixture, so the one that takes scene
    /// names is protected and left to subclasses.
    /// </summary>
    public EffectProbeRun() : this("all") { }

    protected EffectProbeRun(string scenes)
    {
        // AppProcess runs it again when its display could not be opened.
        Result = AppProcess.Run(new[] { scenes, Folder }, underXvfb: true, program: "Gearwick.EffectProbe", timeoutSeconds: 180);
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, and a probe that failed early may not have made one.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}

/// <summary>
/// The host's effects drawn in a real window (tests/Gearwick.EffectProbe under Xvfb), judged from the
/// pixels of its screenshots. Screen rows count from the bottom.
/// </summary>
public class EffectWindowTests : IClassFixture<EffectProbeRun>
{
    readonly EffectProbeRun _probe;

    public EffectWindowTests(EffectProbeRun probe) => _probe = probe;

    /// <summary>
    /// Starts nothing: it checks the shared run and returns it. Scenes with several pictures are
    /// checked by their last one, so "water" looks for "shot water-b ". The closing space stops a
    /// longer name with the same beginning from matching.
    /// </summary>
    AppProcess.Result Run(string scenario)
    {
        var run = _probe.Result;
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // The shot taken last in the scene.
        Assert.Contains("shot " + (scenario switch { "water" => "water-b", "tent" => "up4-b", _ => scenario }) + " ", run.Output);
        return run;
    }

    Tex Shot(string name)
    {
        var t = Tex.FromImage(File.ReadAllBytes(Path.Combine(_probe.Folder, name + ".png")), name, out var error);
        Assert.True(t is not null, error);
        return t!;
    }

    /// <summary>
    /// Plain mean of the three channels on the 0..255 scale, so pure red (255, 0, 0) counts as 85.
    /// </summary>
    static float Brightness(Tex t, int x, int y)
    {
        var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
        return (r + g + b) / 3f;
    }

    /// <summary>
    /// Reads a line such as "expect a-surface-40 97.5" from the probe's output. The invariant
    /// culture keeps the decimal point valid on machines that write a comma.
    /// </summary>
    static float Expect(AppProcess.Result run, string name)
    {
        var m = Regex.Match(run.Output, "expect " + Regex.Escape(name) + @" (-?[\d.]+)");
        Assert.True(m.Success, "no expectation " + name + "\n" + run.Output);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Bloom_lights_up_the_pixels_around_a_bright_object_and_leaves_dark_ones()
    {
        Run("bloom-on");
        Run("bloom-off");
        var on = Shot("bloom-on");
        var off = Shot("bloom-off");
        // The square covers about 25 pixels around the centre (160, 120).
        foreach (var (x, y) in new[] { (182, 120), (138, 120), (160, 142), (160, 98) })
        {
            // These points lie 22 pixels from the centre, outside the square, so they are dark
            // without bloom and any light there in the other picture is its glow.
            Assert.True(Brightness(off, x, y) < 5, $"({x}, {y}) off: {Brightness(off, x, y)}");
            Assert.True(Brightness(on, x, y) > Brightness(off, x, y) + 30, $"({x}, {y}): on {Brightness(on, x, y)}, off {Brightness(off, x, y)}");
        }
        // Far from the square the glow must have died out; a picture brightened all over fails
        // here.
        foreach (var (x, y) in new[] { (5, 5), (315, 235), (40, 200) })
            Assert.True(Brightness(on, x, y) < 4, $"dark ({x}, {y}) became {Brightness(on, x, y)}");
        Assert.True(Brightness(on, 160, 120) > 220 && Brightness(off, 160, 120) > 220);
    }

    [Fact]
    public void The_tents_in_four_taps_draw_what_the_nine_draw_at_spreads_of_half_a_texel_to_one()
    {
        Run("tent");
        foreach (var set in new[] { "tent9-a tent4-a", "tent9-b tent4-b", "up9-a up4-a", "up9-b up4-b" })
        {
            var nine = Shot(set.Split(' ')[0]);
            var four = Shot(set.Split(' ')[1]);
            // worst is the largest difference in any one channel between the two pictures. change
            // adds up the steps between horizontal neighbours in the nine-tap picture.
            int worst = 0;
            double change = 0;
            for (int y = 0; y < nine.Height; y++)
                for (int x = 0; x < nine.Width; x++)
                {
                    var (r9, g9, b9, _) = nine.GetPixel(x, y).ToBytes();
                    var (r4, g4, b4, _) = four.GetPixel(x, y).ToBytes();
                    worst = Math.Max(worst, Math.Max(Math.Abs(r9 - r4), Math.Max(Math.Abs(g9 - g4), Math.Abs(b9 - b4))));
                    if (x > 0) change += Math.Abs(Brightness(nine, x, y) - Brightness(nine, x - 1, y));
                }
            Assert.True(worst <= 1, $"{set}: the four taps differ by up to {worst} of 255");
            // Noise of values spread over 0..1 differs by about 85 between neighbours; the tent smooths it
            // (an upsample adds unsmoothed noise, so its picture stays rougher).
            double mean = change / (nine.Height * (nine.Width - 1));
            // The lower bound rejects a flat picture, on which both versions would agree without
            // proving anything; the upper one rejects noise that was not smoothed at all. Column 0
            // has no left neighbour, hence Width - 1 in the mean.
            Assert.InRange(mean, 5, 80);
        }
    }

    [Fact]
    public void Tone_mapping_brings_a_value_above_one_into_range()
    {
        Run("tonemap");
        var t = Shot("tonemap");
        // The filmic curve x (a x + c) / (x (a x + b) + d) with the default parameters.
        static double Curve(double x) => x * (3.11 * x + 0.43) / (x * (3.11 * x + 1.32) + 0.33);
        // The left half shows the value 4.0 and the right half 0.5. For 0.5 the curve gives 0.9925
        // / 1.7675, about 0.56, so the middle grey has to land near 143.
        float bright = Brightness(t, 80, 120), mid = Brightness(t, 240, 120);
        Assert.InRange(bright, Curve(4) * 255 - 4, Curve(4) * 255 + 4);      // 4.0 shows as about 237, not clipped to 255
        Assert.InRange(mid, Curve(0.5) * 255 - 4, Curve(0.5) * 255 + 4);
        Assert.True(bright < 250);
    }

    [Fact]
    public void The_screenshot_behind_the_dialog_is_blurred()
    {
        Run("blurshot");
        var before = Shot("before");
        var after = Shot("blurshot");
        // Neighbouring-pixel differences in the band below the dialog.
        static double Roughness(Tex t)
        {
            // Averages each pixel's difference to its left and lower neighbours. Both loops start
            // at 1 so that those neighbours exist.
            double sum = 0;
            int n = 0;
            for (int y = 1; y < 70; y++)
                for (int x = 1; x < 320; x++)
                {
                    sum += Math.Abs(Brightness(t, x, y) - Brightness(t, x - 1, y)) + Math.Abs(Brightness(t, x, y) - Brightness(t, x, y - 1));
                    n++;
                }
            return sum / n;
        }
        double sharp = Roughness(before), blurred = Roughness(after);
        // Without strong edges to begin with, the ratio below would say nothing about blurring.
        Assert.True(sharp > 4, "the checkerboard has edges: " + sharp);
        Assert.True(blurred * 5 < sharp, $"neighbour differences {sharp:F2} before, {blurred:F2} after");
        var dialog = after.GetPixel(160, 120).ToBytes();
        Assert.True(dialog.R > 220 && dialog.G > 210, "the dialog is drawn over the picture");
    }

    [Fact]
    public void Water_moves_and_the_floating_cube_sits_on_the_drawn_surface()
    {
        var run = Run("water");
        // Keeps the four surface rows of each frame, in the same column order, for the comparison
        // of the two frames at the end.
        var rows = new Dictionary<string, List<float>>();
        foreach (var frame in new[] { "a", "b" })
        {
            var shot = Shot("water-" + frame);
            var edges = new List<float>();
            foreach (int column in new[] { 40, 100, 220, 290 })
            {
                float expected = Expect(run, $"{frame}-surface-{column}");
                int top = TopOfWater(shot, column);
                Assert.True(Math.Abs(top - expected) <= 3, $"frame {frame}, column {column}: water ends at row {top}, the wave sum says {expected}");
                edges.Add(top);
            }
            rows[frame] = edges;
            int cubeTop = RedTop(shot);
            float placed = Expect(run, frame + "-boat-top");
            Assert.True(Math.Abs(cubeTop - placed) <= 3, $"cube's top drawn at row {cubeTop}, placed at {placed}");
            // The drawn surface at the point the cube rides on is at the cube's height.
            int edgeColumn = (int)MathF.Round(Expect(run, frame + "-boat-edge-column"));
            float edgeRow = Expect(run, frame + "-boat-edge-row");
            Assert.True(Math.Abs(TopOfWater(shot, edgeColumn) - edgeRow) <= 3, $"surface under the cube drawn at row {TopOfWater(shot, edgeColumn)}, cube height gives {edgeRow}");
        }
        // One column that moved is enough, as a wave may pass another at the same height. Each row
        // may be 3 off its expected place, so two still frames could differ by 6; only more than
        // that counts as movement.
        Assert.Contains(Enumerable.Range(0, 4), i => Math.Abs(rows["a"][i] - rows["b"][i]) > 6);
    }

    /// <summary>
    /// Blue must clearly beat red, so grey, white and the red cube do not pass as water.
    /// </summary>
    static bool IsWater(Tex t, int x, int y)
    {
        var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
        return b > 60 && b > r + 20;
    }

    /// <summary>
    /// Scans down from the top row and wants two water pixels on top of each other, so a single
    /// stray one is not taken for the surface. The y &gt; 0 test comes before the read of the row
    /// below. Gives -1 when the column has no water.
    /// </summary>
    static int TopOfWater(Tex t, int column)
    {
        for (int y = t.Height - 1; y >= 0; y--)
            if (IsWater(t, column, y) && y > 0 && IsWater(t, column, y - 1)) return y;
        return -1;
    }

    /// <summary>
    /// Gives the highest row with a red pixel in any column, so a tilted cube is measured at its
    /// highest corner.
    /// </summary>
    static int RedTop(Tex t)
    {
        for (int y = t.Height - 1; y >= 0; y--)
            for (int x = 0; x < t.Width; x++)
            {
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                if (r > 200 && g < 60 && b < 60) return y;
            }
        Assert.Fail("no red cube on screen");
        // Not reached, as Assert.Fail throws, but the compiler requires a return value here.
        return -1;
    }

    [Fact]
    public void Particles_draw_as_soft_dots_above_the_emitter()
    {
        Run("particles");
        var t = Shot("particles");
        int lit = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                // Counts warm pixels: red must lead blue by more than 30, which leaves out grey
                // and white.
                if (r > 60 && r > b + 30) lit++;
            }
        Assert.True(lit > 300, "lit particle pixels: " + lit);
        Assert.True(Brightness(t, 5, 235) < 4);
    }

    [Fact]
    public void A_point_light_lights_the_wall_near_it_only()
    {
        Run("lights");
        var t = Shot("lights");
        var (r, g, b, _) = t.GetPixel(96, 120).ToBytes();      // in front of the bulb
        Assert.True(r > 150 && g < 60 && b < 60, $"lit wall ({r}, {g}, {b})");
        // Same row as the lit point but 164 columns further on, so a light that did not fade with
        // distance would fail.
        Assert.True(Brightness(t, 260, 120) < 40, "the far side stays at the ambient light");
    }

    [Fact]
    public void Lines_and_trails_draw_as_ribbons()
    {
        Run("lines");
        var t = Shot("lines");
        // The middle point sits 8 rows higher than those 50 columns to either side, so the line
        // has to follow its bend.
        foreach (var (x, y) in new[] { (160, 173), (110, 165), (210, 165) })
        {
            var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
            Assert.True(g > 200 && r < 60 && b < 60, $"line at ({x}, {y}): ({r}, {g}, {b})");
        }
        foreach (var (x, y) in new[] { (100, 78), (160, 78), (230, 78) })
        {
            var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
            Assert.True(r > 200 && g > 200 && b < 60, $"trail at ({x}, {y}): ({r}, {g}, {b})");
        }
        // This point lies between the trail at row 78 and the line above it; it must stay dark, so
        // the ribbons do not fill the space between them.
        Assert.True(Brightness(t, 160, 120) < 4);
    }
}
