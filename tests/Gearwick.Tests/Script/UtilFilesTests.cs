using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class UtilFilesTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly AppFolders savedFolders = Application.Folders;
    readonly RuntimePlatform savedPlatform = Application.Platform;
    readonly bool savedEditor = Application.IsEditor;

    public UtilFilesTests()
    {
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
    }

    public void Dispose()
    {
        Application.UseFolders(savedFolders);
        Application.Platform = savedPlatform;
        Application.IsEditor = savedEditor;
        temp.Dispose();
    }

    [Fact]
    public void SaveLogWritesAStampedFileInTheCache()
    {
        Util.SaveLog("crash", "first");
        string file = Assert.Single(Directory.GetFiles(temp["cache"]));
        Assert.Matches(@"/crash_\d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d\.txt$", file);
        Assert.Equal("first", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("../data/escape")]
    [InlineData("sub/../../escape")]
    public void SaveLogNamesCannotLeaveTheCache(string name)
    {
        Assert.Throws<UnauthorizedAccessException>(() => Util.SaveLog(name, "x"));
        Assert.Empty(Directory.GetFiles(temp["data"]));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "{0}/Raw/")]
    [InlineData(RuntimePlatform.Android, "jar:file://{0}!/assets/")]
    [InlineData(RuntimePlatform.WindowsPlayer, "{0}/StreamingAssets/")]
    public void AppContentPathFollowsThePlatform(RuntimePlatform platform, string format)
    {
        Application.Platform = platform;
        Assert.Equal(string.Format(format, temp["app"]), Util.AppContentPath());
    }

    [Fact]
    public void RuntimeFilesAreCheckedOnlyInTheEditor()
    {
        Assert.Equal(0, Util.CheckRuntimeFile());
        Application.IsEditor = true;
        Assert.Equal(-2, Util.CheckRuntimeFile());
        temp.File("app/" + LuaConst.BindingFolderName + "/Source/Generate/Wrap.cs", "");
        Assert.Equal(0, Util.CheckRuntimeFile());
        Assert.True(Util.CheckEnvironment());
    }
}
