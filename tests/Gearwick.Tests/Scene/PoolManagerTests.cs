/*
 * Checks that PoolManager keeps returned objects by type, hands out the latest one first and makes
 * a new one when none is spare.
 */
namespace Gearwick.Tests.Scene;

public class PoolManagerTests
{
    sealed class Record { public int Value; }
    sealed class OtherRecord { }

    [Fact]
    public void GetMakesANewObjectUntilOneIsReturnedThenHandsThatBackPerType()
    {
        // The instance is shared between tests, so each takes out again what it returned.
        var pool = PoolManager.Instance;
        var first = pool.Get<Record>();
        var second = pool.Get<Record>();
        Assert.NotSame(first, second);

        first.Value = 9;
        pool.Return(first);
        // Asked for while a Record is spare, another type must not receive it.
        Assert.IsType<OtherRecord>(pool.Get<OtherRecord>());
        var again = pool.Get<Record>();

        Assert.Same(first, again);
        Assert.Equal(9, again.Value); // handed back as it was: the caller resets
        Assert.NotSame(first, pool.Get<Record>());
    }

    [Fact]
    public void TheLastReturnedComesOutFirst()
    {
        var pool = PoolManager.Instance;
        var a = new Record();
        var b = new Record();
        pool.Return(a);
        pool.Return(b);
        Assert.Same(b, pool.Get<Record>());
        Assert.Same(a, pool.Get<Record>());
    }
}
