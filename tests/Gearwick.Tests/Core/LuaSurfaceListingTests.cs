namespace Gearwick.Tests.Core;

public class LuaSurfaceListingTests
{
    [Fact]
    public void The_checked_in_listing_matches_what_the_build_binds()
    {
        var file = Path.Combine(Repository.Root, LuaSurfaceListing.RepositoryPath);
        var expected = File.Exists(file) ? File.ReadAllText(file) : "";
        var actual = LuaSurfaceListing.Build();
        if (expected == actual) return;
        var changed = actual.Split('\n').Except(expected.Split('\n')).Take(10)
            .Concat(expected.Split('\n').Except(actual.Split('\n')).Take(10).Select(l => "(gone) " + l));
        Assert.Fail("The bound Lua surface changed; run `dotnet run --project tools/Gearwick.SurfaceLister` and review "
            + LuaSurfaceListing.RepositoryPath + ". First differences:\n" + string.Join("\n", changed));
    }
}
