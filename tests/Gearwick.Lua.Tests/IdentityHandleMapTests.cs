/*
 * Runs IdentityHandleMap and a reference-comparing Dictionary through the same seeded sequence of
 * operations and requires equal answers along the way. After the last step it compares the counts
 * and looks up each pool object in both.
 */
using Gearwick.Lua;
using Xunit;

namespace Gearwick.Lua.Tests;

public class IdentityHandleMapTests
{
    // Removals shift later entries of a probe run back; a wrong shift loses or misplaces keys,
    // so a long random mix of adds, overwrites, removes and the odd clear must agree with a plain dictionary.
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    public void Agrees_with_a_dictionary_over_random_adds_and_removes(int seed, int poolSize)
    {
        var random = new Random(seed);
        // Keys come from a fixed pool, so over 20000 steps the same objects are added, found and
        // removed many times.
        var pool = Enumerable.Range(0, poolSize).Select(_ => new object()).ToArray();
        var map = new IdentityHandleMap();
        var expected = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);

        for (int step = 0; step < 20000; step++)
        {
            var key = pool[random.Next(pool.Length)];
            int hash = IdentityHandleMap.HashOf(key);
            // One step in 5000 on average clears both, about four times a run.
            if (random.Next(5000) == 0)
            {
                map.Clear();
                expected.Clear();
                continue;
            }
            switch (random.Next(3))
            {
                case 0:
                    // GetOrAdd returns a reference to the stored value, so this assignment adds or
                    // overwrites.
                    map.GetOrAdd(key, hash, out _) = step;
                    expected[key] = step;
                    break;
                case 1:
                    ref int slot = ref map.GetOrAdd(key, hash, out bool existed);
                    Assert.Equal(expected.ContainsKey(key), existed);
                    if (!existed) { slot = step; expected[key] = step; }
                    break;
                default:
                    // On a miss the dictionary sets want to 0, so the map must also set got to 0.
                    Assert.Equal(expected.TryGetValue(key, out int want), map.TryGetValue(key, out int got));
                    Assert.Equal(want, got);
                    Assert.Equal(expected.Remove(key), map.Remove(key, hash));
                    break;
            }
        }

        Assert.Equal(expected.Count, map.Count);
        foreach (var key in pool)
        {
            Assert.Equal(expected.TryGetValue(key, out int want), map.TryGetValue(key, out int got));
            Assert.Equal(want, got);
        }
    }
}
