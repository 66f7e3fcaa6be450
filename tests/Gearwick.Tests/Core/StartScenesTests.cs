/*
 * Checks two parts of the launcher: when the splash asks for the Update scene, and which platform
 * string is chosen for each runtime platform. A counted scene source stands behind the Update
 * scene, and a fake video lets the test decide when the loop point comes. Both tests change static
 * state, which Dispose puts back.
 */
using Gearwick.Engine;

namespace Gearwick.Tests.Core;

public sealed class FakeSplashVideo : Behaviour, ILoopPointSource
{
    /// <summary>
    /// The splash subscribes to this when it starts, so raising it earlier would reach nobody.
    /// </summary>
    public event Action? LoopPointReached;

    public void ReachLoopPoint() => LoopPointReached?.Invoke();
}

[Collection(CoreGlobalState.Name)]
public class StartScenesTests : IDisposable
{
    public StartScenesTests() => GameLoop.Reset();

    public void Dispose()
    {
        GameLoop.Reset();
        Application.Platform = RuntimePlatform.WindowsPlayer;
        AppConst.Platform = "";
    }

    [Fact]
    public void TheSplashAsksForUpdateWhenMadeAndAgainWhenItsVideoEnds()
    {
        int updateLoads = 0;
        SceneManager.RegisterSceneSource(StartScenes.Update, () =>
        {
            updateLoads++;
            return """{"version": 1, "objects": []}""";
        });
        var host = new SceneObject("Splash");
        // The first request replaces the active scene. Without this the splash and its video would
        // go with the old scene, and the second request could not come.
        host.SurvivesSceneLoad = true;
        var video = host.AddComponent<FakeSplashVideo>();
        // Kept inactive while the splash is added, so that vp is set before the splash comes to
        // life.
        host.SetActive(false);
        host.AddComponent<TWSplash>().vp = video;
        host.SetActive(true); // created now: the first request
        GameLoop.Step(0.02f); // started: listens to the video
        video.ReachLoopPoint();
        for (int i = 0; i < 6; i++) GameLoop.Step(0.02f);

        Assert.Equal(2, updateLoads);
        Assert.Equal("Update", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.WindowsEditor, "android")]
    [InlineData(RuntimePlatform.WindowsPlayer, "android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.OSXPlayer, "unchanged")]
    public void ThePlatformString(RuntimePlatform platform, string expected)
    {
        // A marker value: if it is still there afterwards, as for OSXPlayer, the call left the
        // string alone.
        AppConst.Platform = "unchanged";
        Application.Platform = platform;
        Main.SetRuntimePlatformString();
        Assert.Equal(expected, AppConst.Platform);
    }
}
