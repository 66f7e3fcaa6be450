/*
 * Checks which moments a component receives, in what order, and how the loop turns frame time into
 * fixed steps. Most tests add a MomentRecorder, advance the world with GameLoop.Step and compare
 * the recorder's static log with the expected entries. The constructor gives that log a new list,
 * since it would otherwise carry over from earlier tests. Two small behaviours at the end supply a
 * failing moment and a quit request.
 */
namespace Gearwick.Engine.Tests;

public class MomentOrderTests : EngineTestBase
{
    public MomentOrderTests() => MomentRecorder.Log = new();

    [Fact]
    public void OneComponentSeesItsMomentsInOrder()
    {
        Time.FixedDeltaTime = 0.02f;
        var o = new SceneObject("o");
        o.AddComponent<MomentRecorder>();
        Assert.Equal(new[] { "r:created", "r:enabled" }, MomentRecorder.Log); // inside AddComponent

        // 0.05 s holds two fixed steps of 0.02 and leaves 0.01 over. The second step below adds
        // 0.05 to that remainder, and 0.06 gives three.
        GameLoop.Step(0.05f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:start", "r:fixed", "r:fixed", "r:frame", "r:after", "r:end" },
            MomentRecorder.Log);

        MomentRecorder.Log.Clear();
        // Destruction waits for the end of the frame, so the object still gets a full round of
        // moments before disabled and destroying.
        EngineObject.Destroy(o);
        GameLoop.Step(0.05f);
        Assert.Equal(new[] { "r:fixed", "r:fixed", "r:fixed", "r:frame", "r:after", "r:end", "r:disabled", "r:destroying" },
            MomentRecorder.Log);
    }

    /// <summary>
    /// The expected count is total time divided by the fixed step, with the remainder carried
    /// between frames: 3 frames of 0.01 make 0.03, which is one step of 0.02. The long rows show
    /// that rounding over many frames neither loses nor adds a step.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.05f, 1, 2)]
    [InlineData(0.02f, 0.05f, 2, 5)]
    [InlineData(0.02f, 0.05f, 10, 25)]
    [InlineData(0.02f, 0.01f, 3, 1)]
    [InlineData(0.02f, 0.02f, 50, 50)]
    [InlineData(0.1f, 0.016f, 100, 16)]
    public void FixedStepsFollowTheFixedRate(float fixedDelta, float frame, int frames, int expected)
    {
        Time.FixedDeltaTime = fixedDelta;
        new SceneObject("o").AddComponent<MomentRecorder>();
        for (int i = 0; i < frames; i++) GameLoop.Step(frame);
        Assert.Equal(expected, MomentRecorder.Log.Count(x => x == "r:fixed"));
    }

    [Fact]
    public void InactiveObjectsDeferCreationUntilActivated()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<MomentRecorder>();
        GameLoop.Step(0.1f);
        Assert.Empty(MomentRecorder.Log);

        o.SetActive(true);
        Assert.Equal(new[] { "r:created", "r:enabled" }, MomentRecorder.Log);
        // Toggled before the first step, so disabled and enabled are both logged at once while
        // start still waits for the frame and comes only once.
        r.Enabled = false;
        r.Enabled = true;
        GameLoop.Step(0.01f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:disabled", "r:enabled", "r:start", "r:frame", "r:after", "r:end" },
            MomentRecorder.Log);
    }

    [Fact]
    public void FocusPauseAndQuitComeFromTheBackendAndQuitPrecedesDestroy()
    {
        var backend = new HeadlessBackend();
        GameLoop.UseBackend(backend);
        new SceneObject("o").AddComponent<MomentRecorder>();
        GameLoop.Step(0.01f);
        // Drops the start-up and per-frame entries so that only the focus, pause and quit events
        // are compared below.
        MomentRecorder.Log.RemoveAll(x => x is "r:frame" or "r:after" or "r:end" or "r:start" or "r:fixed" or "r:created" or "r:enabled");

        backend.IsFocused = false;
        GameLoop.Step(0.01f);
        backend.IsMinimized = true;
        GameLoop.Step(0.01f);
        backend.CloseRequested = true;
        // Step returns false once the loop has quit, and by then the objects have been destroyed
        // too.
        Assert.False(GameLoop.Step(0.01f));

        var events = MomentRecorder.Log.Where(x => x is not ("r:frame" or "r:after" or "r:end" or "r:fixed")).ToArray();
        Assert.Equal(new[] { "r:focus False", "r:pause True", "r:quit", "r:disabled", "r:destroying" }, events);
        Assert.True(GameLoop.HasQuit);
    }

    [Fact]
    public void QuitFromCodeEndsRunAfterTheFrame()
    {
        var o = new SceneObject("o");
        o.AddComponent<QuitOnThirdFrame>();
        o.AddComponent<MomentRecorder>();
        // The limit of 100 only keeps the test finite if the quit request is not honoured.
        GameLoop.Run(new HeadlessBackend(), maxFrames: 100);
        Assert.Equal(3, MomentRecorder.Log.Count(x => x == "r:frame"));
        // Third from the end, because disabled and destroying follow quit. The third frame itself
        // is completed first, which is why the recorder counts three.
        Assert.Equal("r:quit", MomentRecorder.Log[^3]);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void AThrowingMomentIsReportedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<ThrowsOnFrame>();
        new SceneObject("good").AddComponent<MomentRecorder>();
        GameLoop.Step(0.01f);
        Assert.Contains("r:frame", MomentRecorder.Log);
        Assert.Contains("r:end", MomentRecorder.Log);
        // The base class routes reported exceptions into Reported, so the failure is seen there
        // instead of escaping from Step.
        Assert.IsType<InvalidOperationException>(Assert.Single(Reported));
    }

    [Fact]
    public void PostedWorkRunsBeforeTheFrameMoments()
    {
        new SceneObject("o").AddComponent<MomentRecorder>();
        GameLoop.Step(0.01f);
        MomentRecorder.Log.Clear();
        var t = new Thread(() => MainThread.Post(() => MomentRecorder.Log.Add("posted")));
        // Joining first makes sure the work is queued before the step begins, so its place in the
        // log does not depend on thread timing.
        t.Start(); t.Join();
        GameLoop.Step(0.01f);
        Assert.Equal("posted", MomentRecorder.Log[0]);
    }

    [Fact]
    public void TimeAdvancesScaledAndUnscaled()
    {
        // At half scale each 0.1 s frame advances game time by 0.05, so two frames give 0.1 scaled
        // and 0.2 unscaled.
        Time.TimeScale = 0.5f;
        GameLoop.Step(0.1f);
        GameLoop.Step(0.1f);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.1, Time.GameTimeAsDouble, 5);
        Assert.Equal(0.2, Time.UnscaledTimeAsDouble, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        GameLoop.Reset();
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0.0, Time.GameTimeAsDouble);
    }

    sealed class ThrowsOnFrame : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    sealed class QuitOnThirdFrame : Behaviour
    {
        protected internal override void OnFrame()
        {
            // The count already includes the running frame, so it reads 3 during the third one.
            if (Time.FrameCount == 3) GameLoop.Quit();
        }
    }
}
