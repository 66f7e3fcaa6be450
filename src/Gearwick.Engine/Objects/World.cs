/*
 * Carries a component from creation to its first start and into the frame moments, and destroys
 * objects once their delay has passed. Track adds a component to the focus, pause and quit lists,
 * while QueueStart holds it until RunStarts calls OnStart and only then adds it to the frame
 * lists. The Run methods walk one list each, and Forget takes a component out of all of them.
 * ScheduleDestroy only records a target; RunDestroys does the teardown. The state is static and
 * has no locks.
 */
namespace Gearwick.Engine;

/// <summary>
/// The live set of components per moment, the start queue and the deferred destroys. The frame loop
/// drives it; objects and components register and leave as their state changes.
/// </summary>
internal static class World
{
    static readonly MomentList FrameList = new(0);
    static readonly MomentList AfterFrameList = new(1, static c => c.AfterFrameGroup);
    static readonly MomentList FixedStepList = new(2, static c => c.FixedStepGroup);
    static readonly MomentList EndOfFrameList = new(3);
    static readonly MomentList FocusList = new(4);
    static readonly MomentList PauseList = new(5);
    static readonly MomentList QuitList = new(6);
    static readonly MomentList GuiList = new(7);

    /// <summary>
    /// RunStarts swaps these two lists, so both are reused and starts queued during a batch land in
    /// the one not being walked.
    /// </summary>
    static List<Component> _pendingStart = new();
    static List<Component> _startBatch = new();
    static readonly List<(EngineObject Target, double Due)> Destroys = new();

    public static int FrameMomentCount => FrameList.Count;

    public static void Invoke(Component c, Action<Component> moment)
    {
        // A moment that throws is reported here and goes no further, so the remaining starts of a
        // batch still run.
        try { moment(c); }
        catch (Exception e) { MomentErrors.Report(e, c); }
    }

    /// <summary>A component was created: it now hears the application moments its type overrides.</summary>
    public static void Track(Component c)
    {
        if ((c.MomentKinds & MomentKind.Focus) != 0) FocusList.Add(c);
        if ((c.MomentKinds & MomentKind.Pause) != 0) PauseList.Add(c);
        if ((c.MomentKinds & MomentKind.Quit) != 0) QuitList.Add(c);
    }

    public static void Forget(Component c)
    {
        UnregisterFrameMoments(c);
        FocusList.Remove(c);
        PauseList.Remove(c);
        QuitList.Remove(c);
    }

    public static void RegisterFrameMoments(Component c)
    {
        var k = c.MomentKinds;
        if ((k & MomentKind.Frame) != 0) FrameList.Add(c);
        if ((k & MomentKind.AfterFrame) != 0) AfterFrameList.Add(c);
        if ((k & MomentKind.FixedStep) != 0) FixedStepList.Add(c);
        if ((k & MomentKind.EndOfFrame) != 0) EndOfFrameList.Add(c);
        if ((k & MomentKind.Gui) != 0) GuiList.Add(c);
    }

    public static void UnregisterFrameMoments(Component c)
    {
        FrameList.Remove(c);
        AfterFrameList.Remove(c);
        FixedStepList.Remove(c);
        EndOfFrameList.Remove(c);
        GuiList.Remove(c);
    }

    public static void QueueStart(Component c)
    {
        // The flag keeps a component in the queue at most once, without searching the list.
        if (c.MomentState.StartQueued) return;
        c.MomentState.StartQueued = true;
        _pendingStart.Add(c);
    }

    /// <summary>Starts every component that became live since the last call, including ones added by those starts.</summary>
    public static void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so a component skipped here because it is not live
                // can be queued again later.
                c.MomentState.StartQueued = false;
                if (!c.IsAlive || c.MomentState.Started || !c.MomentState.Live) continue;
                // Marked before OnStart runs, so a start that throws still counts as done and is
                // not repeated.
                c.MarkMomentStarted();
                Invoke(c, static x => x.OnStart());
                // OnStart may have destroyed or deactivated the component, so both conditions are
                // tested again before it joins the frame lists.
                if (c.IsAlive && c.MomentState.Live) RegisterFrameMoments(c);
            }
            _startBatch.Clear();
        }
    }

    public static void RunFixedStep() => FixedStepList.Run(static c => c.OnFixedStep());
    public static void RunFrame() => FrameList.Run(static c => c.OnFrame());
    public static void RunAfterFrame() => AfterFrameList.Run(static c => c.OnAfterFrame());
    public static void RunEndOfFrame() => EndOfFrameList.Run(static c => c.OnEndOfFrame());
    public static void RunGui() => GuiList.Run(static c => c.OnGui());
    public static int GuiMomentCount => GuiList.Count;

    public static void BroadcastFocus(bool focused) =>
        FocusList.Run(c => { if (c.SceneObject.ActiveInHierarchy) c.OnFocusChanged(focused); });

    public static void BroadcastPause(bool paused) =>
        PauseList.Run(c => { if (c.SceneObject.ActiveInHierarchy) c.OnPauseChanged(paused); });

    public static void BroadcastQuit() => QuitList.Run(static c => c.OnQuitting());

    public static void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        // At game time 12.5 a delay of 2 is due at 14.5. A zero or negative delay becomes negative
        // infinity, which is due at the next RunDestroys whatever the clock says.
        double due = delaySeconds > 0f ? Time.GameTimeAsDouble + delaySeconds : double.NegativeInfinity;
        Destroys.Add((target, due));
    }

    /// <summary>Destroys everything that is due; destroys asked for by those teardowns follow in the same call.</summary>
    public static void RunDestroys()
    {
        double now = Time.GameTimeAsDouble;
        // Each round handles what the previous teardowns queued. After 64 rounds the rest waits
        // for the next call, so teardowns that keep scheduling destroys cannot hang the frame.
        for (int guard = 0; guard < 64; guard++)
        {
            List<EngineObject>? due = null;
            // Walking backwards lets RemoveAt work without skipping entries. It collects A, B, C
            // as C, B, A, and the reversed loop below restores the order of the requests.
            for (int i = Destroys.Count - 1; i >= 0; i--)
            {
                if (Destroys[i].Due > now) continue;
                (due ??= new()).Add(Destroys[i].Target);
                Destroys.RemoveAt(i);
            }
            if (due is null) return;
            for (int i = due.Count - 1; i >= 0; i--)
            {
                // A target may be queued twice or have gone with an earlier one, hence the check.
                // The catch lets the other targets proceed.
                try { if (due[i].IsAlive) due[i].DestroyNow(); }
                catch (Exception e) { MomentErrors.Report(e, due[i]); }
            }
        }
    }

    public static void Clear()
    {
        FrameList.Clear(); AfterFrameList.Clear(); FixedStepList.Clear(); EndOfFrameList.Clear();
        FocusList.Clear(); PauseList.Clear(); QuitList.Clear(); GuiList.Clear();
        // Waiting starts and destroys are dropped, not run.
        _pendingStart.Clear();
        _startBatch.Clear();
        Destroys.Clear();
    }
}
