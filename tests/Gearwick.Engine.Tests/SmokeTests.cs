/*
 * Checks that work posted to MainThread from another thread waits until Drain runs it in posting
 * order, and that an action which throws reaches the error callback without holding up those after
 * it.
 */
using Gearwick.Engine;

namespace Gearwick.Engine.Tests;

public class MainThreadTests
{
    [Fact]
    public void PostedWorkRunsAtDrainAndAThrowingActionDoesNotStopTheRest()
    {
        var ran = new List<int>();
        var errors = new List<Exception>();
        var t = new Thread(() =>
        {
            MainThread.Post(() => ran.Add(1));
            MainThread.Post(() => throw new InvalidOperationException("boom"));
            MainThread.Post(() => ran.Add(3));
        });
        t.Start(); t.Join();
        Assert.Empty(ran);
        MainThread.Drain(errors.Add);
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Single(errors);
    }
}
