/*
 * Checks how a bundle manifest turns direct dependencies into a flat load list, survives a trip
 * through JSON, and refuses malformed JSON. The dependency cases come from a table and go through
 * Make and GetAllDependencies; the malformed ones go through the registered manifest decoder, with
 * the engine log watched for errors.
 */
using System.Text;
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Content;

public class BundleManifestTests
{
    /// <summary>
    /// Fills the resolver argument that AssetSource takes; the malformed manifests need no other
    /// asset, so it finds nothing.
    /// </summary>
    sealed class NoAssets : IAssetResolver
    {
        public EngineObject? Resolve(string name, Type type) => null;
    }

    static BundleManifest Make(params (string Bundle, string[] Deps)[] direct) =>
        new("manifest", direct.Select(d => new KeyValuePair<string, string[]>(d.Bundle, d.Deps)));

    /// <summary>
    /// Each row holds the direct dependencies, the bundle asked for and the expected list. Order
    /// matters, as Assert.Equal compares it: dependencies come before what needs them, so a to b to
    /// c yields c, b. In the diamond, d precedes b, and c then adds only itself. Empty names are
    /// dropped, an unknown bundle gives an empty list, and lookup ignores case.
    /// </summary>
    public static TheoryData<(string, string[])[], string, string[]> Cases => new()
    {
        { new[] { ("a.ab", new string[0]) }, "a.ab", new string[0] },
        { new[] { ("a.ab", new[] { "b.ab" }), ("b.ab", new[] { "c.ab" }), ("c.ab", new string[0]) }, "a.ab", new[] { "c.ab", "b.ab" } },
        // a diamond lists the shared bundle once
        { new[] { ("a.ab", new[] { "b.ab", "c.ab" }), ("b.ab", new[] { "d.ab" }), ("c.ab", new[] { "d.ab" }) }, "a.ab", new[] { "d.ab", "b.ab", "c.ab" } },
        // a cycle back to the bundle itself neither loops nor lists itself
        { new[] { ("a.ab", new[] { "b.ab" }), ("b.ab", new[] { "a.ab", "a.ab" }) }, "a.ab", new[] { "b.ab" } },
        { new[] { ("a.ab", new[] { "a.ab", "" }) }, "a.ab", new string[0] },
        { new[] { ("a.ab", new[] { "b.ab" }) }, "unknown.ab", new string[0] },
        { new[] { ("a.ab", new[] { "b.ab" }) }, "A.AB", new[] { "b.ab" } },
    };

    [Theory, MemberData(nameof(Cases))]
    public void AllDependenciesAreFlatTransitiveUniqueAndWithoutSelf((string, string[])[] direct, string bundle, string[] expected) =>
        Assert.Equal(expected, Make(direct).GetAllDependencies(bundle));

    [Fact]
    public void TheManifestRoundTripsThroughItsJson()
    {
        var m = Make(("ui.ab", new[] { "common.ab" }), ("common.ab", new string[0]));
        var back = BundleManifest.FromJson("manifest", m.ToJson());
        // Sorted first, so the test does not depend on the order in which bundles are listed.
        Assert.Equal(new[] { "common.ab", "ui.ab" }, back.GetAllBundles().Order());
        Assert.Equal(new[] { "common.ab" }, back.GetAllDependencies("ui.ab"));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"bundles\":[]}")]
    [InlineData("{\"bundles\":{\"a.ab\":\"b.ab\"}}")]
    public void AMalformedManifestDoesNotDecode(string json)
    {
        var errors = new List<string>();
        // Keeps errors alone, so warnings or plain messages cannot upset the count of exactly one
        // below.
        LogHandler h = (msg, _, t) => { if (t == LogType.Error) errors.Add(msg); };
        EngineLog.MessageLogged += h;
        try
        {
            var source = new AssetSource("manifest", AssetTypeTag.Manifest, Encoding.UTF8.GetBytes(json), "", new NoAssets());
            Assert.Null(AssetDecoders.Decode(source));
        }
        finally { EngineLog.MessageLogged -= h; }
        Assert.Single(errors);
    }
}
