/*
 * Checks the rules of a pool of byte arrays: a returned array is reused for requests of exactly
 * its size, and returns that would corrupt the pool are ignored. Each test works on a pool of its
 * own through Rent, Return and FreeCount.
 */
namespace Gearwick.Engine.Tests.Core;

public class ByteBufferPoolTests
{
    [Fact]
    public void AGivenBackArrayIsHandedOutAgainForItsSizeOnlyAndClearedOnRequest()
    {
        var pool = new ByteBufferPool();
        var frame = pool.Rent(230_400);
        frame[7] = 42;
        pool.Return(frame);

        // A larger spare is not handed out for a smaller request.
        Assert.NotSame(frame, pool.Rent(1000));
        var again = pool.Rent(230_400);
        Assert.Same(frame, again);
        // Old contents stay unless clearing is requested, so a renter must not assume zeros.
        Assert.Equal(42, again[7]);
        pool.Return(again);
        Assert.All(pool.Rent(230_400, clear: true), b => Assert.Equal(0, b));
    }

    [Fact]
    public void ForeignAndTwiceReturnedArraysAreIgnoredAndTheSparesAreCapped()
    {
        var pool = new ByteBufferPool();
        var foreign = new byte[64];
        pool.Return(foreign);
        Assert.NotSame(foreign, pool.Rent(64));

        var one = pool.Rent(64);
        pool.Return(one);
        // Were the second return accepted, two later renters would share one array.
        pool.Return(one);
        Assert.Equal(1, pool.FreeCount);

        // ToList rents the arrays up front, before any goes back, so more than MaxFree returns
        // reach the pool and the surplus is dropped.
        var many = Enumerable.Range(0, ByteBufferPool.MaxFree + 3).Select(_ => pool.Rent(16)).ToList();
        many.ForEach(pool.Return);
        Assert.Equal(ByteBufferPool.MaxFree, pool.FreeCount);
    }
}
