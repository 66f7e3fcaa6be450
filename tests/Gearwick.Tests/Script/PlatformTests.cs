/*
 * Checks which Platform class is made for a runtime platform, and how the desktop bridge reads URL
 * schemes. Platform.Instance keeps the object it has made, so a test calls ResetInstance before it
 * sets Application.Platform and reads the instance. Both are static, so Dispose puts the saved
 * platform back and drops the instance.
 */
using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// Read when the test object is built, before a test body changes it.
    /// </summary>
    readonly RuntimePlatform saved = Application.Platform;

    public void Dispose()
    {
        Application.Platform = saved;
        Platform.ResetInstance();
    }

    /// <summary>
    /// The macOS player shares PlatformWin, and both editors run as "editor" but build for
    /// "android".
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(PlatformWin), "win", "win", false)]
    [InlineData(RuntimePlatform.OSXPlayer, typeof(PlatformWin), "win", "win", false)]
    [InlineData(RuntimePlatform.WindowsEditor, typeof(PlatformEditor), "editor", "android", true)]
    [InlineData(RuntimePlatform.OSXEditor, typeof(PlatformEditor), "editor", "android", true)]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(PlatformiOS), "ios", "ios", false)]
    [InlineData(RuntimePlatform.Android, typeof(PlatformAndroid), "android", "android", false)]
    public void EachRuntimePlatformGetsItsClass(RuntimePlatform runtime, Type type, string running, string build, bool editor)
    {
        Platform.ResetInstance();
        Application.Platform = runtime;
        var platform = Platform.Instance!;
        Assert.IsType(type, platform);
        Assert.Equal((running, build, editor), (platform.RunningPlatform, platform.BuildPlatform, platform.IsEditor));
        // Of these classes the editor's alone gives a BundleRoot; reading it on the others throws.
        if (editor) Assert.Equal(Application.DataPath + "/../android/bundle/", platform.BundleRoot);
        else Assert.Throws<NotImplementedException>(() => platform.BundleRoot);
    }

    [Fact]
    public void OtherPlatformsHaveNoInstanceAndAreAskedAgain()
    {
        Platform.ResetInstance();
        Application.Platform = RuntimePlatform.LinuxEditor;
        Assert.Null(Platform.Instance);
        // There is no reset here on purpose: a null result is not kept, so the next read looks at
        // the platform again.
        Application.Platform = RuntimePlatform.WindowsPlayer;
        Assert.IsType<PlatformWin>(Platform.Instance);
    }

    /// <summary>
    /// The scheme is the text before the colon, or the whole text if there is none, as with
    /// "myapp". A leading "-", a space or an empty text gives null, and CanOpenUrl then refuses.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/x", "https")]
    [InlineData("fb://profile", "fb")]
    [InlineData("mailto:a@b.c", "mailto")]
    [InlineData("myapp", "myapp")]
    [InlineData("", null)]
    [InlineData("-x:y", null)]
    [InlineData("a b://c", null)]
    public void TheBridgeReadsSchemesStrictly(string text, string? scheme)
    {
        Assert.Equal(scheme, DesktopAndroidBridge.SchemeOf(text));
        if (scheme is null) Assert.False(new DesktopAndroidBridge().CanOpenUrl(text));
    }

    [Fact]
    public void WebAddressesAlwaysHaveAHandler()
    {
        Assert.True(new DesktopAndroidBridge().CanOpenUrl("https://example.org"));
        Assert.Equal(33, LuaHelper.GetSDKInt());
    }
}
