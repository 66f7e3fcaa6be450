/*
 * Gives engine tests a common start and finish, plus a behaviour that logs the moments it
 * receives. The loop is reset both before and after each test because its state is static. A
 * derived class that overrides Dispose must call the base method, or the world and the error sink
 * leak into later tests.
 */
namespace Gearwick.Engine.Tests;

/// <summary>Starts every test on an empty world and collects the exceptions that moments report.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly List<Exception> Reported = new();

    protected EngineTestBase()
    {
        GameLoop.Reset();
        MomentErrors.Sink = (e, _) => Reported.Add(e);
    }

    public virtual void Dispose()
    {
        GameLoop.Reset();
        MomentErrors.ResetSink();
    }
}

/// <summary>Writes every moment it receives into a shared log, as "name:moment".</summary>
public class MomentRecorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so entries from several objects interleave in call order.
    /// </summary>
    public static List<string> Log = new();
    /// <summary>
    /// A label set after AddComponent on an active object comes too late for its created and
    /// enabled entries.
    /// </summary>
    public string Label = "r";

    void Note(string moment) => Log.Add(Label + ":" + moment);

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnEndOfFrame() => Note("end");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroying() => Note("destroying");
    protected internal override void OnFocusChanged(bool focused) => Note("focus " + focused);
    protected internal override void OnPauseChanged(bool paused) => Note("pause " + paused);
    protected internal override void OnQuitting() => Note("quit");
}
