/*
 * Checks three singleton bases: the engine's MonoSingleton, which finds its instance or creates
 * one, the QVSDKLibrary base, which only finds, and TW.Singleton for plain classes. The small
 * types at the top give each base something concrete to hold. Because the instances are static and
 * outlive a test, the fixture resets the game loop before and after each test. Record gathers the
 * log lines about MonoSingleton meanwhile, and the service test compares them in order.
 */
using Gearwick.Engine;

namespace Gearwick.Tests.Core;

public sealed class HostSingleton : MonoSingleton<HostSingleton>
{
    /// <summary>
    /// Tells the two ways to an instance apart: it stays 0 for a component found in the scene and
    /// becomes 1 for one that Instance had to create.
    /// </summary>
    public int Inits;

    /// <summary>
    /// Reads the field itself, so unlike Instance it can show null without starting a lookup or a
    /// creation.
    /// </summary>
    public static HostSingleton? Current => m_Instance;

    public override void Init() => Inits++;
}

public sealed class SdkSingleton : QVSDKLibrary.MonoSingleton<SdkSingleton>
{
}

public sealed class PlainSingleton
{
    public static int Made;

    public PlainSingleton() => Made++;
}

[Collection(CoreGlobalState.Name)]
public class SingletonTests : IDisposable
{
    readonly List<string> messages = new();

    public SingletonTests()
    {
        GameLoop.Reset();
        EngineLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this fixture alive and recording
        // during later tests.
        EngineLog.MessageLogged -= Record;
        GameLoop.Reset();
    }

    void Record(string message, string stackTrace, LogType type)
    {
        if (message.Contains("MonoSingleton")) lock (messages) messages.Add(message);
    }

    static int ObjectsNamed(string name) =>
        SceneManager.ActiveScene.GetRootObjects().Count(o => o.Name == name);

    [Fact]
    public void AComponentPlacedInTheSceneIsTheInstance()
    {
        var placed = new SceneObject("placed").AddComponent<HostSingleton>();
        var later = new SceneObject("later").AddComponent<HostSingleton>(); // does not replace the first

        Assert.Same(placed, HostSingleton.Instance);
        Assert.Equal(0, placed.Inits);
        Assert.Equal(0, ObjectsNamed("Singleton of " + typeof(HostSingleton).FullName));
        Assert.NotSame(later, HostSingleton.Instance);
    }

    [Fact]
    public void WithoutOneAnInstanceIsCreatedOnItsOwnObjectAndInitialisedOnce()
    {
        var first = HostSingleton.Instance;
        Assert.Same(first, HostSingleton.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Equal("Singleton of Gearwick.Tests.Core.HostSingleton", first.SceneObject.Name);
        Assert.Equal(1, ObjectsNamed(first.SceneObject.Name));
    }

    [Fact]
    public void ADestroyedInstanceIsLookedUpAgain()
    {
        var first = HostSingleton.Instance;
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = HostSingleton.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void QuittingClearsTheInstance()
    {
        var placed = new SceneObject("placed").AddComponent<HostSingleton>();
        // Instance has not been read yet, so the component must have registered itself when it was
        // added.
        Assert.Same(placed, HostSingleton.Current);
        GameLoop.Shutdown();
        Assert.Null(HostSingleton.Current);
    }

    [Fact]
    public void TheServiceSingletonOnlyFindsAndSaysSo()
    {
        string name = typeof(SdkSingleton).FullName!;
        Assert.Null(SdkSingleton.Instance);
        Assert.Null(SdkSingleton.Instance);
        // A failed lookup is not remembered: each of the two reads searches again and logs its own
        // pair of lines.
        Assert.Equal(new[]
        {
            "Find MonoSingleton : " + name, "MonoSingleton not found: " + name,
            "Find MonoSingleton : " + name, "MonoSingleton not found: " + name,
        }, messages);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());

        var placed = new SceneObject("sdk").AddComponent<SdkSingleton>();
        Assert.Same(placed, SdkSingleton.Instance);
        Assert.Same(placed, SdkSingleton.Instance);
        // The four lines from the failed reads plus one "Find" line make 5; the second successful
        // read logs nothing.
        Assert.Equal(5, messages.Count); // found once, then kept
    }

    [Fact]
    public void ThePlainSingletonIsMadeOnce()
    {
        var a = TW.Singleton<PlainSingleton>.Instance;
        // The count is static, so it is compared with its value after the first read instead of
        // with a fixed number.
        int made = PlainSingleton.Made;
        Assert.Same(a, TW.Singleton<PlainSingleton>.Instance);
        Assert.Equal(made, PlainSingleton.Made);
    }
}
