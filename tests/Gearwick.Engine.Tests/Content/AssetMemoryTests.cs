/*
 * Checks what AssetMemory reports about assets loaded from a bundle: one entry per loaded asset
 * with an estimated size, none for an entry that was not loaded, and none once the asset is
 * destroyed. The static constructor registers a texture decoder, and the test writes a bundle to a
 * temporary folder, loads from it, queries and unloads.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Content;

public sealed class AssetMemoryTests : IDisposable
{
    /// <summary>
    /// Makes a 64 by 32 texture whatever the payload holds, so one byte is enough for big.png.
    /// </summary>
    static AssetMemoryTests() =>
        AssetDecoders.Register("mem-texture", s => new DecodedAsset(new Texture2D(64, 32, name: s.ObjectName)));

    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-mem-" + Guid.NewGuid().ToString("N"));

    public AssetMemoryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void LoadedAssetsAreListedOnceWithTheirEstimatedSize()
    {
        string path = Path.Combine(_dir, "m.ab");
        using (var f = File.Create(path))
            BundleFile.Write(f, new (string, string, string?, byte[])[]
            {
                ("big.png", "mem-texture", null, new byte[] { 1 }),
                ("notes.txt", AssetTypeTag.Text, null, Encoding.UTF8.GetBytes(new string('x', 100))),
                ("unread.txt", AssetTypeTag.Text, null, new byte[] { 1 }),
            });
        var bundle = Bundle.Open(path)!;
        try
        {
            bundle.LoadAsset("big.png");
            // The repeated load must not add a second entry, or Assert.Single below fails.
            bundle.LoadAsset("big.png");
            bundle.LoadAsset("notes.txt");

            // The query is not tied to this bundle, so the test picks its own texture by name.
            var textures = AssetMemory.GetLoadedAssets(typeof(Texture)).Where(a => a.Name == "big").ToArray();
            // Four bytes per pixel: 64 * 32 * 4 = 8192.
            Assert.Equal(64 * 32 * 4, Assert.Single(textures).EstimatedBytes);
            var texts = AssetMemory.GetLoadedAssets(typeof(TextAsset)).Select(a => (a.Name, a.EstimatedBytes)).ToArray();
            Assert.Contains(("notes", 100L), texts);
            Assert.DoesNotContain(texts, t => t.Name == "unread");
        }
        finally { bundle.Unload(true); }
        Assert.DoesNotContain(AssetMemory.GetLoadedAssets(), a => a.Name == "big");
    }
}
