using System.Text.RegularExpressions;

namespace Gearwick.App.Tests;

/// <summary>
/// Every kind of resource the window's device makes is freed with its engine object: the window probe
/// (tests/Gearwick.WindowProbe, scenario "free") makes and destroys 200 of each after a warm-up (render
/// targets of 1280 x 720 with depth, textures, meshes, shaders, fonts) and the process's resident memory
/// stays where it was: its highest value over the second hundred is no higher than over the first. A
/// kind that kept its storage would grow it by hundreds of megabytes.
/// </summary>
public class GpuResourceFreeTests
{
    const long AllowedGrowthKiB = 16 * 1024;

    [Fact]
    public void Resident_memory_stays_flat_while_resources_of_every_kind_are_made_and_freed()
    {
        var run = AppProcess.Run(new[] { "free" }, underXvfb: true, program: "Gearwick.WindowProbe", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var kinds = Regex.Matches(run.Output, @"rss (\w+) (\d+) (\d+)")
            .ToDictionary(m => m.Groups[1].Value, m => long.Parse(m.Groups[3].Value) - long.Parse(m.Groups[2].Value));
        Assert.Equal(["font", "mesh", "shader", "target", "texture"], kinds.Keys.Order());
        foreach (var (kind, growth) in kinds)
            Assert.True(growth < AllowedGrowthKiB, $"{kind}: resident memory grew by {growth / 1024} MB over 200 made and freed\n{run.Output}");
    }
}
