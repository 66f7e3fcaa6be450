/*
 * Covers the request pool, the request object's reset and the queue that carries returned items
 * between threads. The pool tests use a small record type with just the two flags IPooledRecord
 * needs. Returned records first wait in the pool's thread-safe queue, and a later take moves them
 * to the free list, so the order of takes and returns decides the counts asserted here.
 */
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class PoolTests
{
    sealed class Record : IPooledRecord
    {
        public bool CanSurvive { get; set; } = true;
        public bool InPool { get; set; }
    }

    [Fact]
    public void TakesReturnsAndTrimFollowThePoolScheme()
    {
        var pool = new RecordPool<Record>(4, () => new Record());
        var taken = Enumerable.Range(0, 5).Select(_ => pool.Take()).ToList();
        Assert.Equal(5, taken.Distinct().Count());
        Assert.Equal(1, pool.CreatedBeyondInitial);

        // Returned records are taken again only once the free list has run dry.
        foreach (var r in taken) pool.Return(r);
        pool.Return(taken[0]); // a second return of the same record is ignored
        Assert.Equal(5, pool.s_oMyThreadSafeQueue.GetCount());
        // The free list is empty, so this take drains the five queued records. Five is not above
        // 2N = 8, so none is trimmed: the first goes out and four stay free.
        Assert.Same(taken[0], pool.Take());
        Assert.Equal(4, pool.FreeCount);

        // More than 2N records coming back are trimmed to N at the next take.
        var many = Enumerable.Range(0, 12).Select(_ => pool.Take()).ToList();
        foreach (var r in many) pool.Return(r);
        pool.Take();
        Assert.Equal(4, pool.FreeCount);
        // Twelve came back, more than 8, so the take above kept five and marked the rest: 1 handed
        // out + 4 free + 7 that may not survive = 12.
        Assert.Equal(7, many.Count(r => !r.CanSurvive));
    }

    [Fact]
    public void AFreshRequestIsUnusedAndAResetKeepsItsPoolFields()
    {
        var request = new AsyncLoadResult();
        Assert.Equal((AsyncLoadError.Unuse, 0f, false), (request.m_eError, request.m_fProgress, request.m_bIsDone));
        request.m_strAssetName = "x";
        request.m_lLoadFrameNum = 9;
        request.loadSceneAdditive = true;
        request.fnCBFinish = (_, _) => { };
        request.Reset();
        // Reset clears the name and the callback but leaves the frame number and the additive flag
        // as they were set.
        Assert.Equal(("", 9, true, null), (request.m_strAssetName, request.m_lLoadFrameNum, request.loadSceneAdditive, request.fnCBFinish));
    }

    [Fact]
    public void DequeueAllHandsEveryItemOutOnceUnderConcurrentReturns()
    {
        using var queue = new MyThreadSafeQueue();
        var seen = new List<object>();
        var scratch = new List<object>();
        var writers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            // The step of 10000 per writer keeps the ranges apart (writer 1 adds 10000 to 11999),
            // so a duplicate in the result can only mean an item was handed out twice.
            for (int i = 0; i < 2000; i++) queue.Enqueue(t * 10000 + i);
        })).ToArray();
        // Completion is tested before the count, so items added by a writer just before it ended
        // are still seen and drained.
        while (!writers.All(w => w.IsCompleted) || queue.GetCount() > 0)
        {
            queue.DequeueAll(scratch);
            seen.AddRange(scratch);
        }
        Assert.Equal(8000, seen.Count);
        Assert.Equal(8000, seen.Distinct().Count());
    }
}
