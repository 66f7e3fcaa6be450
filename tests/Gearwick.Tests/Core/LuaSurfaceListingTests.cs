/*
 * Guards the text listing of everything the build exposes to Lua. One test compares the checked-in
 * listing with a fresh LuaSurfaceListing.Build, so a change to the bound surface has to be
 * reviewed. The others register small sample classes in a LuaState and check how their C#
 * signatures are written in Lua terms.
 */
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

public class LuaSurfaceListingTests
{
    [Fact]
    public void The_checked_in_listing_matches_what_the_build_binds()
    {
        var file = Path.Combine(Repository.Root, LuaSurfaceListing.RepositoryPath);
        // A missing file counts as empty, so the test fails and shows the first lines of the new
        // listing.
        var expected = File.Exists(file) ? File.ReadAllText(file) : "";
        var actual = LuaSurfaceListing.Build();
        if (expected == actual) return;
        // Except compares sets of lines, so a pure reordering or a repeated line still fails but
        // names no difference.
        var changed = actual.Split('\n').Except(expected.Split('\n')).Take(10)
            .Concat(expected.Split('\n').Except(actual.Split('\n')).Take(10).Select(l => "(gone) " + l));
        Assert.Fail("The bound Lua surface changed; run `dotnet run --project tools/Gearwick.SurfaceLister` and review "
            + LuaSurfaceListing.RepositoryPath + ". First differences:\n" + string.Join("\n", changed));
    }

    /// <summary>
    /// The members cover the signature forms that need translating: a default value, an out
    /// parameter, a nullable property, a delegate and a params array.
    /// </summary>
    public class Clock : Gearwick.Engine.Behaviour
    {
        public void Add(string tag, double seconds, Action fn, int count = 1) { }
        public bool TryGet(string tag, out double left) { left = 0; return false; }
        public string? Label { get; set; }
        public static Clock Make(Func<int, string> name, params double[] times) => new();
    }

    /// <summary>
    /// Registered under the name "Clock" as well, so the changed type of count and its lost default
    /// show up in an otherwise equal Add line.
    /// </summary>
    public class Clock2 : Gearwick.Engine.Behaviour
    {
        public void Add(string tag, double seconds, Action fn, string count) { }
    }

    static string Listing(Type type)
    {
        using var state = new LuaState();
        state.Types.Register(type, "Clock");
        return LuaSurfaceListing.Classes(state.Types);
    }

    [Fact]
    public void Members_are_listed_with_their_Lua_parameters_and_results_under_the_class_that_declares_them()
    {
        var listing = Listing(typeof(Clock)).Split('\n');
        // Static members come first with a dot, instance members follow with a colon. An out
        // parameter leaves the argument list and joins the results, so TryGet returns (boolean,
        // left: number); int and double both become number.
        string[] own =
        [
            "Clock  (Gearwick.Tests.Core.LuaSurfaceListingTests+Clock)  inherits Behaviour, Component, EngineObject, object",
            "  .Make(name: function(arg: number) -> string, ...: number) -> Clock",
            "  .New() -> Clock",
            "  :Add(tag: string, seconds: number, fn: function(), count: number = 1) -> nil",
            "  :Label: string?",
            "  :TryGet(tag: string) -> (boolean, left: number)",
        ];
        // A missing header gives -1, and Skip(-1) skips nothing, so the comparison then fails on
        // the listing's first block.
        int at = Array.IndexOf(listing, own[0]);
        Assert.Equal(own, listing.Skip(at).TakeWhile(l => l.Length > 0));
        // Inherited members stand once, under their own class, not under Clock.
        Assert.Contains("  :GetHashCode() -> number", listing);
        Assert.Single(listing, l => l.StartsWith("  :Enabled:", StringComparison.Ordinal));
        Assert.DoesNotContain(listing.Skip(at).TakeWhile(l => l.Length > 0), l => l.Contains("Enabled", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_parameter_changes_the_listing()
    {
        string before = Listing(typeof(Clock)), after = Listing(typeof(Clock2));
        Assert.Contains("  :Add(tag: string, seconds: number, fn: function(), count: number = 1) -> nil", before.Split('\n'));
        Assert.Contains("  :Add(tag: string, seconds: number, fn: function(), count: string) -> nil", after.Split('\n'));
    }
}
