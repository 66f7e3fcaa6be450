/*
 * Tests vfs, which reads packaged files from the application archive on Android and from a plain
 * folder on the desktop. The constructor writes a small archive, switches the platform, refreshes
 * vfs and points it at that archive. The path and cached answers in vfs are static, so the desktop
 * test refreshes after switching back, and Dispose refreshes before the world removes its folders.
 */
using System.IO.Compression;
using System.Text;
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class VfsTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly string _package;

    public VfsTests()
    {
        _package = Path.Combine(_w.Root, "app.apk");
        // The block closes the archive before the tests read it, because the central directory is
        // only written on dispose.
        using (var zip = ZipFile.Open(_package, ZipArchiveMode.Create))
        {
            void Add(string name, string text)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
            // Only cfg gets a folder entry of its own. The deep and flat folders exist just as
            // prefixes of file names, so listings must work from both forms.
            zip.CreateEntry("assets/cfg/");
            Add("assets/cfg/a.txt", "alpha");
            Add("assets/cfg/deep/b.txt", "beta");
            Add("assets/flat/c.txt", new string('c', 5000)); // no folder entries above it
            Add("assets/empty.txt", "");
        }
        Application.Platform = RuntimePlatform.Android;
        vfs.Refresh();
        vfs.s_strAppDataPath = _package;
    }

    public void Dispose()
    {
        vfs.Refresh();
        _w.Dispose();
    }

    [Fact]
    public void ReadsEntriesOfThePackageArchiveWholeAndIntoABuffer()
    {
        Assert.Equal("alpha", vfs.ReadAllTextFromStreamingAssets("cfg/a.txt"));
        var bytes = vfs.ReadAllByteFromStreamingAssets("flat/c.txt", out int count);
        Assert.Equal(5000, count);
        Assert.All(bytes!, b => Assert.Equal((byte)'c', b));

        var exact = new byte[5000];
        // A buffer of exactly the right size is filled and returned itself, not copied.
        Assert.Same(exact, vfs.ReadAllByteFromStreamingAssets("flat/c.txt", out count, exact));
        Assert.Equal(5000, count);
        _w.ClearErrors();
        // One byte too few gives null and a count of 0, so no partial content is reported.
        Assert.Null(vfs.ReadAllByteFromStreamingAssets("flat/c.txt", out count, new byte[4999]));
        Assert.Equal(0, count);

        // An empty entry is a successful read of "", while a missing one gives null.
        Assert.Equal("", vfs.ReadAllTextFromStreamingAssets("empty.txt"));
        Assert.Null(vfs.ReadAllByteFromStreamingAssets("nothere.txt", out _));
        // The log was cleared before the short buffer was tried, so it may hold that complaint
        // only; the missing entry must not add an error.
        Assert.DoesNotContain(_w.Errors, e => !e.Contains("buffer to small"));
    }

    /// <summary>
    /// The folder is given without the assets/ prefix and with or without a final slash, yet the
    /// results are full entry names. An unknown folder gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("cfg", new[] { "assets/cfg/a.txt", "assets/cfg/deep/b.txt" })]
    [InlineData("cfg/", new[] { "assets/cfg/a.txt", "assets/cfg/deep/b.txt" })]
    [InlineData("flat", new[] { "assets/flat/c.txt" })]
    [InlineData("none", new string[0])]
    public void FolderListingsWorkWithAndWithoutFolderEntries(string dir, string[] expected) =>
        Assert.Equal(expected, vfs.GetAssetListInStreamingAssets(dir)!.Order());

    [Fact]
    public void SubFoldersAreListedAndExistenceIsAskedOnce()
    {
        // The deep folder has no entry, so its name must come from the path of b.txt.
        Assert.Equal(new[] { "assets/cfg/deep/" }, vfs.GetDirListInStreamingAssets("cfg"));
        Assert.True(vfs.IsFileExistInStreamingAssets("cfg/a.txt"));
        Assert.False(vfs.IsFileExistInStreamingAssets("assets/cfg/a.txt")); // looked for under assets/assets/
        // With the archive deleted, a true answer can only come from the earlier lookup.
        File.Delete(_package);
        Assert.True(vfs.IsFileExistInStreamingAssets("cfg/a.txt")); // cached
    }

    [Fact]
    public void OnTheDesktopThePackagedFolderIsAPlainFolder()
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        vfs.Refresh();
        string file = Path.Combine(Application.StreamingAssetsPath, "x", "a.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "desk");
        Assert.Equal("desk", vfs.ReadAllTextFromStreamingAssets("x/a.txt"));
        // On the desktop a listing holds full file paths, unlike the entry names found in an
        // archive.
        Assert.Equal(new[] { file }, vfs.GetAssetListInStreamingAssets("x"));
        Assert.Equal("file://" + Application.StreamingAssetsPath + "/x/a.txt", vfs.GetFileFullPathStreaming("x/a.txt", false, false));
    }
}
