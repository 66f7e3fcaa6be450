/*
 * Tests Procedure, a static queue of passes that Exec takes off and runs in order, steered by what
 * each pass returns. GOON continues, STOP leaves the rest queued, and GOTO drops passes until the
 * one named on the argument stack. Each test queues Pass objects that record their names in ran,
 * then checks that list, the remaining queue and proceType. The queue outlives a test, so it is
 * cleared before and after each one.
 */
using TW;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class ProcedureTests : IDisposable
{
    readonly List<string> ran = new();

    public ProcedureTests() => Procedure.Clear();

    public void Dispose() => Procedure.Clear();

    sealed class Pass(string name, List<string> ran, Func<Stack<LValue>, ProcedureType> body) : IPass
    {
        public string PassName => name;

        public ProcedureType Exec(Stack<LValue> args)
        {
            ran.Add(name);
            return body(args);
        }
    }

    /// <summary>
    /// A given gotoTarget is pushed just before the pass returns, which is where GOTO looks for its
    /// destination.
    /// </summary>
    void Add(string name, ProcedureType result = ProcedureType.GOON, string? gotoTarget = null) =>
        Procedure.AddExec(new Pass(name, ran, args =>
        {
            if (gotoTarget is not null) args.Push(LValue.Ctor(gotoTarget));
            return result;
        }));

    [Fact]
    public void GotoDropsThePassesBeforeItsTarget()
    {
        Add("A", ProcedureType.GOTO, "C");
        Add("B");
        Add("C");
        Add("D");
        Procedure.Exec();
        Assert.Equal(new[] { "A", "C", "D" }, ran);
        Assert.Empty(Procedure.execQueue);
        Assert.Equal(ProcedureType.GOON, Procedure.proceType);
    }

    /// <summary>
    /// The search for Z uses up the whole queue, so B is lost without running and the state ends as
    /// STOP.
    /// </summary>
    [Fact]
    public void GotoToAMissingPassDropsTheRestAndStops()
    {
        Add("A", ProcedureType.GOTO, "Z");
        Add("B");
        Procedure.Exec();
        Assert.Equal(new[] { "A" }, ran);
        Assert.Empty(Procedure.execQueue);
        Assert.Equal(ProcedureType.STOP, Procedure.proceType);
    }

    [Fact]
    public void StopKeepsTheQueuedPassesForTheNextRun()
    {
        Add("A", ProcedureType.STOP);
        Add("B");
        Procedure.Exec();
        Assert.Equal(new[] { "A" }, ran);
        Assert.Single(Procedure.execQueue);

        // The STOP left by the first run does not block the second, which goes on with B.
        Procedure.Exec();
        Assert.Equal(new[] { "A", "B" }, ran);
    }

    [Fact]
    public void AnEmptyQueueReturnsAtOnce()
    {
        Procedure.Exec();
        Assert.Equal(ProcedureType.GOON, Procedure.proceType);
    }

    [Theory]
    [InlineData(false)] // nothing on the argument stack
    [InlineData(true)]  // a number where the name should be
    public void ABadGotoTargetRaisesAndKeepsTheUntakenPasses(bool pushNumber)
    {
        Procedure.AddExec(new Pass("A", ran, args =>
        {
            if (pushNumber) args.Push(LValue.Ctor(3));
            return ProcedureType.GOTO;
        }));
        Add("B");
        Add("C");
        // Popping an empty stack and reading a number as a string both raise
        // InvalidOperationException, so one assertion serves both cases.
        Assert.Throws<InvalidOperationException>(Procedure.Exec);
        Assert.Equal(new[] { "A" }, ran);
        // B is gone although it never ran: it had already been taken off when reading the target
        // name failed.
        Assert.Equal(new[] { "C" }, Procedure.execQueue.Select(p => p.PassName));
    }
}
