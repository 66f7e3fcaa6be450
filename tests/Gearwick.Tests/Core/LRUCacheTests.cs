/*
 * Exercises LRUCache, which keeps objects in numbered slots grouped into blocks of eight and
 * remembers an evicted object under its key for as long as something else still references it.
 * Each block has a 64-bit recency word, read through BlockWord, and the tests compare it bit by
 * bit after scripted Push and Pop calls. Other tests fix the accepted capacities, the eviction
 * order and what remains after a garbage collection, Ticker or Dispose. Since eviction alone does
 * not lose an object, the tests decide the outcome by holding their items in arrays or
 * deliberately dropping them.
 */
using System.Runtime.CompilerServices;
using TW;

namespace Gearwick.Tests.Core;

public class LRUCacheTests
{
    sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    /// <summary>
    /// Both values are positive, so only the multiple-of-eight rule can refuse them. Assert.Throws
    /// wants the exact type, so the derived ArgumentOutOfRangeException would fail here.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(7)]
    public void ACapacityThatIsNotAMultipleOfEightIsRefused(int max)
    {
        var e = Assert.Throws<ArgumentException>(() => new LRUCache<Item>(max));
        Assert.StartsWith("LRU的缓存必须为8的倍数!", e.Message);
    }

    /// <summary>
    /// All three are multiples of eight (32776 is 4097 * 8), so they pass the other rule and must
    /// fail on range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    [InlineData(32776)] // slot 32768 and up cannot be held in the int16 index
    public void ACapacityTheIndexCannotAddressIsRefused(int max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LRUCache<Item>(max));

    /// <summary>
    /// The keys 0 to 32767 fill every slot, and key 32768 then evicts key 0. The items array keeps
    /// key 0's object alive, so Pop still finds it.
    /// </summary>
    [Fact]
    public void TheLargestAddressableCapacityWorksAtItsLastSlot()
    {
        var cache = new LRUCache<Item>(32768);
        var items = Enumerable.Range(0, 32769).Select(i => new Item(i)).ToArray();
        for (int i = 0; i < items.Length; i++) cache.Push(i, items[i]);
        Assert.Same(items[32768], cache.Pop(32768));
        Assert.Same(items[0], cache.Pop(0)); // pushed out of its slot, still referenced here
    }

    // (operation, key) then the expected recency word of block 0; 'P' pushes, 'G' pops.
    public static TheoryData<string, ulong[]> Layouts => new()
    {
        { "P1", new[] { 0x7F00000000000000UL } },
        { "P1 P2 P3", new[] { 0x7F00000000000000UL, 0x3FBF000000000000UL, 0x1F9FDF0000000000UL } },
        { "P1 P2 P3 P4 P5 P6 P7 P8 G1 P9", new[]
            {
                0x7F00000000000000UL, 0x3FBF000000000000UL, 0x1F9FDF0000000000UL, 0x0F8FCFEF00000000UL,
                0x0787C7E7F7000000UL, 0x0383C3E3F3FB0000UL, 0x0181C1E1F1F9FD00UL, 0x0080C0E0F0F8FCFEUL,
                0x7F00406070787C7EUL, // key 1 touched: row 0 is the newest
                0x3FBF002030383C3EUL, // key 9 took row 1, key 2's slot
            } },
        { "P1 P2 G2 G1", new[] { 0x7F00000000000000UL, 0x3FBF000000000000UL, 0x3FBF000000000000UL, 0x7F3F000000000000UL } },
    };

    /// <summary>
    /// The word is an 8x8 bit matrix with row 0 in the top byte and column 0 in each byte's top
    /// bit. Touching row r sets the whole row, then clears column r everywhere; a zero row is the
    /// oldest. For example P1 gives row 0 = 7F, and P2 gives row 1 = BF while clearing column 1
    /// turns row 0 into 3F.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void RecencyBitsFollowEachPushAndPop(string script, ulong[] expectedWords)
    {
        var cache = new LRUCache<Item>(8);
        var items = new Dictionary<int, Item>();
        var ops = script.Split(' ');
        for (int i = 0; i < ops.Length; i++)
        {
            int key = int.Parse(ops[i][1..]);
            // The dictionary holds the same instance that is pushed, so no collection during the
            // script can make a later pop return null.
            if (ops[i][0] == 'P') cache.Push(key, items[key] = new Item(key));
            else Assert.Same(items[key], cache.Pop(key));
            Assert.Equal(expectedWords[i].ToString("X16"), cache.BlockWord(0).ToString("X16"));
        }
    }

    [Fact]
    public void NewSlotsRotateOverTheBlocks()
    {
        var cache = new LRUCache<Item>(16);
        for (int key = 1; key <= 3; key++) cache.Push(key, new Item(key));
        Assert.Equal(0x3FBF000000000000UL, cache.BlockWord(0)); // keys 1 and 3
        Assert.Equal(0x7F00000000000000UL, cache.BlockWord(1)); // key 2
    }

    /// <summary>
    /// After the eight pushes and Pop(1), row 1 (key 2) is the zero row, so key 9 replaces it.
    /// </summary>
    [Fact]
    public void TheLeastRecentlyUsedSlotOfTheBlockIsEvicted()
    {
        var cache = new LRUCache<Item>(8);
        var items = Enumerable.Range(0, 10).Select(i => new Item(i)).ToArray();
        for (int key = 1; key <= 8; key++) cache.Push(key, items[key]);
        cache.Pop(1);
        cache.Push(9, items[9]);

        // Key 2 lost its strong slot but is still referenced here: it comes back and takes a slot again,
        // which pushes out the next oldest (key 3, row 2).
        Assert.Same(items[2], cache.Pop(2));
        Assert.Equal(0x1F9FDF0010181C1EUL, cache.BlockWord(0)); // row 2 is the newest
        foreach (int key in new[] { 1, 3, 4, 5, 6, 7, 8, 9 }) Assert.Same(items[key], cache.Pop(key));
    }

    /// <summary>
    /// The key decides identity, not Item.Id: the second item has Id 2 but was offered under key 1,
    /// so key 2 stays unknown.
    /// </summary>
    [Fact]
    public void PushingALiveKeyAgainKeepsTheFirstObject()
    {
        var cache = new LRUCache<Item>(8);
        var first = new Item(1);
        cache.Push(1, first);
        cache.Push(1, new Item(2));
        Assert.Same(first, cache.Pop(1));
        Assert.Null(cache.Pop(2));
    }

    [Fact]
    public void CollectedObjectsAreForgottenAndTickerDropsThem()
    {
        var cache = new LRUCache<Item>(8);
        var held = Enumerable.Range(1, 8).Select(i => new Item(i)).ToArray();
        // Keys 100 to 103 take four of the eight slots. The eight held items fill the other four
        // and then evict these, leaving no strong reference to them.
        PushUnreferenced(cache, 100, 104); // keys 100..103, pushed out below by the held ones
        for (int i = 0; i < held.Length; i++) cache.Push(i + 1, held[i]);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        cache.Ticker();
        Assert.Null(cache.Pop(100));
        for (int i = 0; i < held.Length; i++) Assert.Same(held[i], cache.Pop(i + 1));

        // A new object can take a collected key again.
        var again = new Item(100);
        cache.Push(100, again);
        Assert.Same(again, cache.Pop(100));
    }

    /// <summary>
    /// Twelve keys share eight slots, so keys 0 to 3 are evicted and survive Ticker only because
    /// the items array references them.
    /// </summary>
    [Fact]
    public void TickerKeepsObjectsThatAreStillHeld()
    {
        var cache = new LRUCache<Item>(8);
        var items = Enumerable.Range(0, 12).Select(i => new Item(i)).ToArray();
        for (int key = 0; key < 12; key++) cache.Push(key, items[key]);
        cache.Ticker();
        for (int key = 0; key < 12; key++) Assert.Same(items[key], cache.Pop(key));
    }

    [Fact]
    public void DisposeFreesEverything()
    {
        var cache = new LRUCache<Item>(8);
        cache.Push(1, new Item(1));
        cache.Dispose();
        Assert.Throws<ObjectDisposedException>(() => cache.Pop(1));
        // A second Dispose must not throw.
        cache.Dispose();
    }

    /// <summary>
    /// Inlining could leave a new Item referenced from the caller's frame, and the collection would
    /// then not free it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PushUnreferenced(LRUCache<Item> cache, int from, int to)
    {
        for (int key = from; key < to; key++) cache.Push(key, new Item(key));
    }
}
