/*
 * Checks PathUtil's two helpers through tables of inputs and expected results: one normalises a
 * path, the other sorts a list in place and drops repeats.
 */
namespace Gearwick.Tests.Script;

public class PathUtilTests
{
    /// <summary>
    /// "/./" is replaced in a single pass, so "a/././b" keeps one dot; a leading "./" and a
    /// trailing slash stay.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("A\\B//C/d.TXT", "a/b/c/d.txt")]
    [InlineData("a/./b", "a/b")]
    [InlineData("a/././b", "a/./b")]
    [InlineData("a/b/", "a/b/")]
    [InlineData("./a", "./a")]
    [InlineData("\\\\server\\Share", "/server/share")]
    [InlineData("a\\/\\b", "a/b")]
    public void NormalizePathGivesOneComparableForm(string? input, string expected)
    {
        Assert.Equal(expected, PathUtil.NormalizePath(input));
    }

    /// <summary>
    /// Case counts: "X/y" and "x/y" both remain, capitals first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "b", "a", "b", "a" }, new[] { "a", "b" })]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "x/y", "X/y", "x/y", "x/y" }, new[] { "X/y", "x/y" })]
    [InlineData(new[] { "c", "c", "c" }, new[] { "c" })]
    public void UniquePathsSortsAndDropsRepeats(string[] input, string[] expected)
    {
        var list = input.ToList();
        PathUtil.UniquePaths(list);
        Assert.Equal(expected, list);
    }
}
