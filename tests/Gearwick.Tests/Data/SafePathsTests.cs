/*
 * Checks that paths are confined to a set of allowed root folders, both in SafePaths itself and in
 * the FileUtils operations that scripts call. A ConfinedFolder makes one temp folder the only root
 * and keeps a second one outside it, so a test can aim a path or a link at either. The first tests
 * probe the path check alone, and the later ones run FileUtils against both folders and look at
 * what is left on disk. HostFiles offers operations of the same names without the confinement and
 * serves as the contrast. The roots are process-wide, so the class joins a collection whose tests
 * do not run in parallel with each other.
 */
using Gearwick.Data;

namespace Gearwick.Tests.Data;

[Collection(SafePathsCollection.Name)]
public sealed class SafePathsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets two fresh
    /// folders. Disposing puts the application roots back before it deletes them.
    /// </summary>
    readonly ConfinedFolder _confined = new();
    TempFolder Root => _confined.Root;
    TempFolder Outside => _confined.Outside;

    public void Dispose() => _confined.Dispose();

    [Theory]
    [InlineData("{root}", true)]
    [InlineData("{root}/", true)]
    [InlineData("{root}/a/b.txt", true)]
    [InlineData("{root}\\a", true)]
    [InlineData("{root}/./a", true)]
    [InlineData("{root}/a/../b", false)]      // no ".." even when it stays inside
    [InlineData("{root}/..", false)]
    [InlineData("{root}\\..\\x", false)]
    [InlineData("{root}x", false)]            // a sibling whose name starts the same
    [InlineData("{outside}/a", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("relative/file", false)]      // resolves against the working folder
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AllowsOnlyPathsInsideTheRoots(string? pattern, bool allowed)
    {
        // A null pattern stays null through the conditional call, so the null row reaches
        // IsAllowed as null, not as an empty string.
        string? path = pattern?.Replace("{root}", Root.Path).Replace("{outside}", Outside.Path);
        Assert.Equal(allowed, SafePaths.IsAllowed(path));
    }

    [Fact]
    public void ApplicationFoldersOtherThanTheInstallFolderAreTheRoots()
    {
        // The first argument is the install folder, and it is missing from the expected roots. The
        // content folder lies beneath it and is still a root of its own, so write access to
        // content does not open the rest of /opt/game.
        var folders = new Gearwick.Engine.AppFolders("/opt/game", "/home/u/.local/share/gearwick", "/opt/game/content", "/home/u/.cache/gearwick");
        Assert.Equal(["/home/u/.local/share/gearwick", "/opt/game/content", "/home/u/.cache/gearwick"], SafePaths.ApplicationRoots(folders));
    }

    [Fact]
    public void LinksAreFollowedBeforeTheCheck()
    {
        Directory.CreateSymbolicLink(Root["out"], Outside.Path);
        Directory.CreateSymbolicLink(Root["in"], Root.Folder("real"));
        File.CreateSymbolicLink(Root["file-out"], Outside.File("secret.txt", "s"));
        // Both temp folders are created in the same parent, so ".." plus the outside folder's name
        // leads from the root to its neighbour. The target has to be resolved against the folder
        // that holds the link, not against the working folder.
        Directory.CreateSymbolicLink(Root["relative-out"], "../" + Path.GetFileName(Outside.Path));

        Assert.False(SafePaths.IsAllowed(Root["out"]));
        // Nothing exists below the link here, so the check must resolve the part of the path that
        // does exist and refuse the rest with it. Otherwise a file about to be created could land
        // outside.
        Assert.False(SafePaths.IsAllowed(Root["out/new/deeper"]));
        Assert.False(SafePaths.IsAllowed(Root["file-out"]));
        Assert.False(SafePaths.IsAllowed(Root["relative-out/x"]));
        Assert.True(SafePaths.IsAllowed(Root["in/x"]));

        // A root reached through a link of its own still counts as itself.
        Directory.CreateSymbolicLink(Outside["root-link"], Root.Path);
        // From here the only root is spelled as a link that lies in the outside folder. Root["a"]
        // is spelled by its real path, so the two match only if the root is resolved too.
        SafePaths.UseRoots(Outside["root-link"]);
        Assert.True(SafePaths.IsAllowed(Root["a"]));
    }

    /// <summary>
    /// Pure string cases: "/ab" shares the prefix "/a" but not the whole segment, a trailing slash
    /// on the root makes no difference, a ".." is refused, and the root "/" contains any absolute
    /// path without one.
    /// </summary>
    [Theory]
    [InlineData("/a/b", "/a", true)]
    [InlineData("/a", "/a/", true)]
    [InlineData("/ab", "/a", false)]
    [InlineData("/a/../etc", "/a", false)]
    [InlineData("/anything", "/", true)]
    public void IsInsideComparesWholeSegments(string path, string root, bool inside) =>
        Assert.Equal(inside, SafePaths.IsInside(path, root));

    /// <summary>
    /// Each row holds a method name and a call that takes the outside folder first and the root
    /// second. The name must match the one the refusal message carries after "FileUtils.". Copies
    /// that appear twice are tried in both directions, since an outside source must be refused just
    /// as an outside target is. A new confined operation needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action<string, string>> ConfinedOperations => new()
    {
        { "DelFile", (o, _) => FileUtils.DelFile(o + "/f.txt") },
        { "CreateDirectory", (o, _) => FileUtils.CreateDirectory(o + "/new") },
        { "RecursionCreateFolder", (o, _) => FileUtils.RecursionCreateFolder(o + "/new") },
        { "CheckFileSavePath", (o, _) => FileUtils.CheckFileSavePath(o + "/new/f.txt") },
        { "CheckFilePath", (o, _) => FileUtils.CheckFilePath(o + "/new/f.txt") },
        { "ClearDirection", (o, _) => FileUtils.ClearDirection(o) },
        { "DeleteFolder", (o, _) => FileUtils.DeleteFolder(o) },
        { "SaveFile", (o, _) => FileUtils.SaveFile(o + "/f.txt", "x") },
        { "WriteFile", (o, _) => FileUtils.WriteFile(o + "/f.txt", "x", 2) },
        { "GetDirectoryFiles", (o, _) => FileUtils.GetDirectoryFiles(o) },
        { "GetDirectoryFilesAndDirs", (o, _) => FileUtils.GetDirectoryFilesAndDirs(o, null) },
        { "GetSubFolders", (o, _) => FileUtils.GetSubFolders(o) },
        { "GetSubFoldersRecursive", (o, _) => { var l = new List<string>(); FileUtils.GetSubFoldersRecursive(o, ref l); } },
        { "GetAllFilesExcept", (o, _) => FileUtils.GetAllFilesExcept(o, null, null, null) },
        { "getAllFiles", (o, _) => { var l = new List<string>(); FileUtils.getAllFiles(o, ref l); } },
        { "searchAllFiles", (o, _) => { var l = new List<string>(); FileUtils.searchAllFiles(o, ref l); } },
        { "CopyFile", (o, r) => FileUtils.CopyFile(r + "/f.txt", o + "/copy.txt") },
        { "CopyFile", (o, r) => FileUtils.CopyFile(o + "/f.txt", r + "/copy.txt") },
        { "EncodeCopyFile", (o, r) => FileUtils.EncodeCopyFile(o + "/f.txt", r + "/copy.txt") },
        { "CopyFiles", (o, r) => FileUtils.CopyFiles(r, o + "/copy") },
        { "CopyFiles", (o, r) => FileUtils.CopyFiles(o, r + "/copy") },
        { "CopyFilesToLower", (o, r) => FileUtils.CopyFilesToLower(r, o + "/copy") },
        { "EncodeCopyFilesToLower", (o, r) => FileUtils.EncodeCopyFilesToLower(o, r + "/copy") },
    };

    [Theory]
    [MemberData(nameof(ConfinedOperations))]
    public void ScriptOperationsRefuseOtherFolders(string operation, Action<string, string> call)
    {
        Outside.File("f.txt", "keep");
        // The root gets its own f.txt so that copies out of the root have a real source. The
        // refusal then comes from the target, not from a missing file.
        Root.File("f.txt", "inside");
        var error = Assert.Throws<UnauthorizedAccessException>(() => call(Outside.Path, Root.Path));
        Assert.Contains("FileUtils." + operation, error.Message);
        Assert.Contains(Outside.Path, error.Message);
        // The exception alone would not show that the check ran before any work. The folder must
        // still hold just f.txt, with its old text, so nothing was created, deleted or overwritten
        // first.
        Assert.Equal(["f.txt"], Directory.GetFileSystemEntries(Outside.Path).Select(Path.GetFileName));
        Assert.Equal("keep", File.ReadAllText(Outside["f.txt"]));

        // The same call through a ".." that climbs out of the root is refused as well.
        Assert.Throws<UnauthorizedAccessException>(() => call(Root.Path + "/../" + Path.GetFileName(Outside.Path), Root.Path));
    }

    [Fact]
    public void WalksDoNotFollowLinksThatLeadOut()
    {
        Outside.File("secret/s.txt", "s");
        Root.File("src/own.txt", "o");
        // The tree under src has a folder link and a file link that lead out of the root, and one
        // folder link that leads to another folder inside it. Only the last may be followed.
        Directory.CreateSymbolicLink(Root["src/out"], Outside["secret"]);
        File.CreateSymbolicLink(Root["src/file-out.txt"], Outside["secret/s.txt"]);
        Directory.CreateSymbolicLink(Root["src/in"], Root.Folder("other"));
        Root.File("other/o.txt", "x");

        var walked = new List<string>();
        FileUtils.getAllFiles(Root["src"], ref walked);
        var searched = new List<string>();
        FileUtils.searchAllFiles(Root["src"], ref searched, [".txt"]);
        var except = FileUtils.GetAllFilesExcept(Root["src"], null, null, null)!;
        foreach (var listing in new[] { walked, searched, except })
        {
            // "/out/" matches entries found beneath the folder link, so a listing may still name
            // the link itself. The file link is covered by the copy below.
            Assert.DoesNotContain(listing, p => p.Contains("/out/"));
            Assert.Contains(listing, p => p.EndsWith("/in/o.txt"));
        }

        // The linked folder inside the root is copied with its contents, while neither outward
        // link leaves an entry in the target.
        FileUtils.CopyFiles(Root["src"], Root["dst"]);
        Assert.True(File.Exists(Root["dst/own.txt"]));
        Assert.True(File.Exists(Root["dst/in/o.txt"]));
        Assert.False(Directory.Exists(Root["dst/out"]));
        Assert.False(File.Exists(Root["dst/file-out.txt"]));

        // The host's own walk follows every link.
        var hostWalk = new List<string>();
        HostFiles.getAllFiles(Root["src"], ref hostWalk);
        Assert.Contains(hostWalk, p => p.EndsWith("/out/s.txt"));
    }

    [Fact]
    public void ReadsAndTheHostEntryAreNotConfined()
    {
        string outsideFile = Outside.File("read.txt", "text");
        // The outside file is readable through the same FileUtils that refuses to write there:
        // existence checks and loads are not limited to the roots.
        Assert.True(FileUtils.IsFileExists(outsideFile));
        Assert.Equal("text", FileUtils.LoadFile(outsideFile));

        HostFiles.SaveFile(Outside["host/saved.txt"], "host");
        HostFiles.CopyFiles(Outside["host"], Outside["copy"]);
        // The text given to SaveFile was "host", and the copy reads back with a line feed at the
        // end.
        Assert.Equal("host\n", File.ReadAllText(Outside["copy/saved.txt"]));
    }
}
