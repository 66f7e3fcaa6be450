namespace Gearwick.Tests.Data;

public class FilePathHelperTests
{
    [Theory]
    [InlineData("a/b/c.txt", "txt")]
    [InlineData("dir/name.txt", "txt")]
    [InlineData("a/b.tar.gz", "gz")]
    [InlineData("a\\b\\c.png", "png")]
    [InlineData("a/bc/de", "de")]          // no dot: the whole last part
    [InlineData("a/b.c/d", "d")]
    [InlineData("x//abcd", "cd")]          // empty part before: the last part minus two characters
    [InlineData("/de", null)]
    [InlineData("a/.bashrc", "ashrc")]
    [InlineData("name.txt", null)]         // no separator
    public void ExtensionPattern(string path, string? expected) => Assert.Equal(expected, FileUtils.GetExName(path));

    [Theory]
    [InlineData("a/b/c.txt", "c.txt")]
    [InlineData("a\\b\\c.txt", "c.txt")]
    [InlineData("a\\b/c", "b/c")]          // the backslash alternative matches further left
    [InlineData("a/b/", null)]
    [InlineData("c.txt", null)]
    public void FileNamePattern(string path, string? expected) => Assert.Equal(expected, FileUtils.GetFileName(path));

    [Theory]
    [InlineData("c.txt", "c")]
    [InlineData("a/b.c", "a/b")]
    [InlineData("a.b.c", "a")]
    [InlineData("abc", "abc")]
    [InlineData(".hidden", ".hidden")]
    public void StemPattern(string text, string expected) => Assert.Equal(expected, FileUtils.RemoveExName(text));

    [Theory]
    [InlineData("a\\b\\c.txt", "a/b")]
    [InlineData("a/b/", "a/b")]
    [InlineData("/x", "")]
    [InlineData("c.txt", "c.txt")]
    public void FolderPart(string path, string expected)
    {
        Assert.Equal(expected, FileUtils.GetFilePath(path));
        Assert.Equal(expected, FileUtils.getFilePath(path));
    }

    [Theory]
    [InlineData("root", "a\\b", "root/a/b")]
    [InlineData("root/", "a", "root/a")]
    [InlineData("root", "/abs", "/abs")]
    public void JoinsPaths(string root, string relative, string expected) => Assert.Equal(expected, FileUtils.GetFullPath(root, relative));

    [Theory]
    [InlineData("abc123", "[0-9]+", "123")]
    [InlineData("abc", "[0-9]*", null)]  // an empty match counts as none
    [InlineData("abc", "x", null)]
    public void FirstMatch(string text, string pattern, string? expected) => Assert.Equal(expected, FileUtils.GetFirstMatch(text, pattern));

    public static TheoryData<string[]?, string[]?, string[]> Filters => new()
    {
        { [".lua"], null, ["a.lua", "c/a.lua"] },
        { null, ["a"], ["a.lua", "c/a.lua"] },
        { [".lua"], ["a", "c/"], ["a.lua", "c/a.lua", "c/a.lua"] },
        { [".lua"], [], [] },
        { [], ["b"], ["b.txt"] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void FilterFilesInclude(string[]? suffixes, string[]? includes, string[] expected)
    {
        var files = new List<string> { "a.lua", "b.txt", "c\\a.lua" };
        var result = FileUtils.FilterFilesInclude(files, suffixes, includes);
        Assert.Equal(expected, result.Select(f => f.Replace('\\', '/')));
    }

    [Fact]
    public void FilterWithoutCriteriaReturnsTheSameList()
    {
        var files = new List<string> { "a" };
        Assert.Same(files, FileUtils.FilterFilesInclude(files, null, []));
    }
}
