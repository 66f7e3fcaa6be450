using System.Runtime.InteropServices;
using FGDKit.Base;

namespace Gearwick.Tests.Data;

public class ListExTests
{
    static bool Same(int item, int context) => item == context;

    [Theory]
    [InlineData(new[] { 1, 2, 3, 2 }, 2, 1, 3)]
    [InlineData(new[] { 1, 3 }, 2, -1, -1)]
    [InlineData(new int[0], 2, -1, -1)]
    public void FindsFirstAndLast(int[] items, int value, int first, int last)
    {
        var list = items.ToList();
        Assert.Equal(first, list.FindIndex(value, Same));
        Assert.Equal(last, list.FindLastIndex(value, Same));
    }

    [Fact]
    public void RemovesFirstOrLastMatch()
    {
        var list = new List<int> { 1, 2, 3, 2 };
        Assert.True(list.RemoveFirstOf(2, Same));
        Assert.Equal([1, 3, 2], list);
        list.Add(4);
        Assert.True(list.RemoveLastOf(2, Same));
        Assert.Equal([1, 3, 4], list);
        Assert.False(list.RemoveFirstOf(9, Same));
        Assert.False(list.RemoveLastOf(9, Same));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 2 }, 2, new[] { 1, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 1, 2, 3, 4 }, 1, new[] { 2, 3, 4 }, new[] { 4, 2, 3 })]
    [InlineData(new[] { 5, 5, 5 }, 5, new int[0], new int[0])]
    [InlineData(new[] { 1, 2 }, 9, new[] { 1, 2 }, new[] { 1, 2 })]
    [InlineData(new[] { 2, 1, 2, 2, 3, 2 }, 2, new[] { 1, 3 }, new[] { 3, 1 })]
    public void RemovesAllMatches(int[] items, int value, int[] ordered, int[] unordered)
    {
        var a = items.ToList();
        var calls = 0;
        Assert.Equal(items.Length - ordered.Length, a.RemoveAll(value, (item, v) => { calls++; return item == v; }));
        Assert.Equal(ordered, a);
        Assert.Equal(items.Length, calls);

        var b = items.ToList();
        Assert.Equal(items.Length - unordered.Length, b.RemoveAllUnordered(value, Same));
        Assert.Equal(unordered, b);
    }

    [Fact]
    public void RemovesNulls()
    {
        var a = new List<string?> { null, "a", null, "b", null };
        Assert.Equal(3, a.RemoveAllNull());
        Assert.Equal(["a", "b"], a);

        var b = new List<string?> { null, "a", "b", null };
        Assert.Equal(2, b.RemoveAllNullUnordered());
        Assert.Equal(["b", "a"], b);
    }

    [Theory]
    [InlineData(4, new[] { 1, 2, 9, 9 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(0, new int[0])]
    public void ResizesWithAValue(int size, int[] expected)
    {
        var list = new List<int> { 1, 2 };
        list.Resize(size, 9);
        Assert.Equal(expected, list);
        Assert.True(list.Capacity >= size);

        var defaults = new List<int> { 1 };
        defaults.Resize(3);
        Assert.Equal([1, 0, 0], defaults);
    }

    [Fact]
    public unsafe void ArrayItemsAddressesTheListStorage()
    {
        var list = new List<int> { 10, 20, 30 };
        int* items = list.ArrayItems(out GCHandle handle);
        try
        {
            Assert.Equal(20, items[1]);
            items[2] = 99;
            Assert.Equal(99, list[2]);
        }
        finally
        {
            handle.Free();
        }
    }
}
