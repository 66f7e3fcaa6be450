/*
 * Checks the language-table half of LuaHelper by running Lua snippets against a UIText label. The
 * constructor swaps the static LangTextReader for one that reads an in-memory dictionary, hands
 * the label to Lua as a global and loads the "en" package. Tests then call the helpers and compare
 * the label's text or the returned string. The table, key map and reader are static, so Dispose
 * must put them back, and the xUnit collection keeps classes that share it from running in
 * parallel.
 */
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class LuaHelperLangTests : IDisposable
{
    /// <summary>
    /// Mixes \r\n, \n and a lone \r, plus one blank line, to exercise line splitting. Blank lines
    /// take no index, so entry 2 is "{1} and {2} and {1}", entry 3 is "three" and entry 5 is
    /// "{1}-{2}". Entry 4 holds a literal backslash and n, not a line break.
    /// </summary>
    const string English =
        "zero\r\n" +
        "Hello {1}\r\n" +
        "\r\n" +
        "{1} and {2} and {1}\n" +
        "three\r" +
        "A\\nB {1}\n" +
        "{1}-{2}\n";

    /// <summary>
    /// Pairs with the text entries by position after blank lines are dropped: HELLO is 1, BOTH is
    /// 2, lower is 3.
    /// </summary>
    const string Keys = "ZERO\nHELLO\n\nBOTH\nlower\n";

    readonly ScriptTestHost host = new();
    readonly Dictionary<string, string> files = new()
    {
        ["Assets/lang/en.txt"] = English,
        ["Assets/lang/StringEnums.txt"] = Keys,
    };
    readonly Func<string, string> savedReader = LuaHelper.LangTextReader;

    public LuaHelperLangTests()
    {
        // Looks the path up at call time, so a test can add, change or remove an entry before its
        // next load.
        LuaHelper.LangTextReader = path => files.TryGetValue(path, out var text) ? text : throw new FileNotFoundException(path);
        var label = SceneObject.CreateWithRect("label").AddComponent<UIText>();
        host.Lua.DoString("function setLabel(t) label = t end");
        // A scene object cannot be written as a Lua literal, so it enters the state as a function
        // argument.
        host.Lua.GetFunction("setLabel")!.Call(label);
        host.Lua.DoString("LuaHelper.loadLangPackage('en')");
    }

    public void Dispose()
    {
        LuaHelper.LangTextReader = savedReader;
        LuaHelper.langArray = null;
        LuaHelper.strDict = new Dictionary<string, int>(StringComparer.Ordinal);
        host.Dispose();
    }

    /// <summary>
    /// Runs the call and reads the label in one chunk, so the result is what the component really
    /// holds.
    /// </summary>
    string? Run(string call) => (string?)host.Lua.DoString(call + " return label.Text")[0];

    /// <summary>
    /// Numeric arguments below zero name a table entry (-3 gives "three"), while zero and above are
    /// printed as numbers. Placeholders are filled in order: with '{2}' and 'z', "{1}-{2}" becomes
    /// "{2}-{2}" and then "z-z". In the S forms '-3' is parsed like a number, but setTextStrExS
    /// keeps it as text.
    /// </summary>
    [Theory]
    [InlineData("LuaHelper.setTextStr(label, 1)", "Hello {1}")]
    [InlineData("LuaHelper.setTextStr(label, 1, -3)", "Hello three")]
    [InlineData("LuaHelper.setTextStr(label, 1, 3)", "Hello 3")]
    [InlineData("LuaHelper.setTextStr(label, 1, 0)", "Hello 0")]
    [InlineData("LuaHelper.setTextStr(label, 2, 5, 6)", "5 and 6 and 5")]
    [InlineData("LuaHelper.setTextStr(label, 2, -3, -1, 9)", "three and Hello {1} and three")]
    [InlineData("LuaHelper.setTextStrS(label, 1, '-3')", "Hello three")]
    [InlineData("LuaHelper.setTextStrS(label, 1, ' 7 ')", "Hello 7")]
    [InlineData("LuaHelper.setTextStrS(label, 1, 'abc')", "Hello abc")]
    [InlineData("LuaHelper.setTextStrS(label, 5, '{2}', 'z')", "z-z")]
    [InlineData("LuaHelper.setTextStrExS(label, 1, { '-3' }, false)", "Hello -3")]
    [InlineData("LuaHelper.setTextStrEx(label, 2, { -3, 8 }, false)", "three and 8 and three")]
    [InlineData("LuaHelper.setTextStr(label, 4, 1)", "A\\nB 1")]
    [InlineData("LuaHelper.setTextStrWithNewLine(label, 4, 1)", "A\nB 1")]
    [InlineData("LuaHelper.setTextStrWithNewLineS(label, 4, 'x\\\\ny')", "A\nB x\ny")]
    [InlineData("LuaHelper.setTextStrEx(label, 4, { 2 }, true)", "A\nB 2")]
    [InlineData("LuaHelper.setTextStrExS(label, 4, { 'q' }, true)", "A\nB q")]
    public void TextsAreFilledAndWrittenToTheComponent(string call, string expected)
    {
        Assert.Equal(expected, Run(call));
    }

    /// <summary>
    /// The asked key is upper-cased but the stored one is not, so 'Both' finds BOTH while 'lower'
    /// misses.
    /// </summary>
    [Theory]
    [InlineData("LuaHelper.getTextStr('hello')", "Hello {1}")]
    [InlineData("LuaHelper.getTextStr('Both')", "{1} and {2} and {1}")]
    [InlineData("LuaHelper.getTextStr('lower')", "unknow")]
    [InlineData("LuaHelper.getTextStr('missing')", "unknow")]
    [InlineData("LuaHelper.getTextStr(3)", "three")]
    [InlineData("LuaHelper.replaceStr('{1}{1}', '{1}', -0)", "00")]
    public void LookupsByKeyAndIndex(string expression, string expected)
    {
        Assert.Equal(expected, host.Eval(expression));
    }

    [Fact]
    public void BlankLinesAndLineEndsDoNotShiftIndexes()
    {
        files["Assets/lang/plain.txt"] = "zero\nHello {1}\n{1} and {2} and {1}\nthree\nA\\nB {1}\n{1}-{2}";
        var windows = Enumerable.Range(0, 6).Select(i => LuaHelper.getTextStr(i)).ToArray();
        LuaHelper.loadLangPackage("plain");
        Assert.Equal(windows, Enumerable.Range(0, 6).Select(i => LuaHelper.getTextStr(i)).ToArray());
    }

    /// <summary>
    /// Six entries make 5 the last index, so 6 is the first one past the end; -99 fails as a
    /// reference to entry 99.
    /// </summary>
    [Fact]
    public void IndexesOutsideTheTableAreScriptErrors()
    {
        Assert.Throws<LuaException>(() => host.Lua.DoString("LuaHelper.setTextStr(label, 6)"));
        Assert.Throws<LuaException>(() => host.Lua.DoString("LuaHelper.setTextStr(label, 1, -99)"));
    }

    /// <summary>
    /// The rows break the load through a repeated key, a missing key file and a missing text file.
    /// Afterwards the English texts and keys must still answer, so a load may replace the tables
    /// only once both files are read and checked.
    /// </summary>
    [Theory]
    [InlineData("Assets/lang/StringEnums.txt", "ZERO\nHELLO\nZERO\n", "twice")]
    [InlineData("Assets/lang/StringEnums.txt", null, "StringEnums")]
    [InlineData("Assets/lang/fr.txt", null, "fr.txt")]
    public void AFailedLoadKeepsThePreviousTable(string file, string? content, string message)
    {
        files["Assets/lang/fr.txt"] = "bonjour\nsalut {1}";
        if (content is null) files.Remove(file); else files[file] = content;

        var e = Assert.Throws<LuaException>(() => host.Lua.DoString("LuaHelper.loadLangPackage('fr')"));
        Assert.Contains(message, e.Message);
        Assert.Equal("Hello {1}", host.Eval("LuaHelper.getTextStr('HELLO')"));
        Assert.Equal("three", host.Eval("LuaHelper.getTextStr(3)"));
        Assert.Equal("unknow", host.Eval("LuaHelper.getTextStr('lower')"));
    }

    [Fact]
    public void BeforeAnyLoadKeysAreUnknownAndIndexesFail()
    {
        LuaHelper.langArray = null;
        LuaHelper.strDict = new Dictionary<string, int>(StringComparer.Ordinal);
        Assert.Equal("unknow", host.Eval("LuaHelper.getTextStr('HELLO')"));
        Assert.Throws<LuaException>(() => host.Lua.DoString("return LuaHelper.getTextStr(0)"));
    }
}
