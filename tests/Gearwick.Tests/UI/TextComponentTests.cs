/*
 * Covers the text components: keyed and localised text, best-fit sizing, the paged typewriter, and
 * world text with its font adapters. The localisation tables are static fields of LuaHelper, so
 * they are saved when the test object is created and restored in Dispose. Components that read a
 * key are set up on an inactive object and then switched on, so they start with their settings in
 * place. The typewriter tests advance time with Wait and compare the exact marked-up string.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.UI;

[Collection(CoreGlobalState.Name)]
public sealed class TextComponentTests : IDisposable
{
    readonly UIWorld _world = new();
    readonly string[]? _langArray = LuaHelper.langArray;
    readonly Dictionary<string, int> _strDict = LuaHelper.strDict;

    public void Dispose()
    {
        LuaHelper.langArray = _langArray;
        LuaHelper.strDict = _strDict;
        _world.Dispose();
    }

    /// <summary>
    /// Builds the two tables that belong together: the texts by position, and the key that leads to
    /// each position. A duplicate key makes ToDictionary throw.
    /// </summary>
    void Language(params (string Key, string Text)[] entries)
    {
        LuaHelper.langArray = entries.Select(e => e.Text).ToArray();
        LuaHelper.strDict = entries.Select((e, i) => (e.Key, i)).ToDictionary(e => e.Key, e => e.i);
    }

    UXText KeyedText(string key, bool newLines, bool upper)
    {
        var box = _world.Box("t", 400, 300, 300, 200);
        // Were the object active, the component would wake up inside AddComponent, before its key
        // and flags are set.
        box.SceneObject.SetActive(false);
        var text = box.SceneObject.AddComponent<UXText>();
        text.StringKey = key;
        text.newLineFlag = newLines;
        text.toUpper = upper;
        box.SceneObject.SetActive(true);
        return text;
    }

    /// <summary>
    /// "\\n" in these strings is a backslash and an n, which newLineFlag turns into a real line
    /// break. The key "lower" finds the entry LOWER, so keys are looked up in upper case, and a
    /// missing key shows the literal text "unknow".
    /// </summary>
    [Theory]
    [InlineData("TWO_LINES", true, false, "A\nB", 2)]
    [InlineData("TWO_LINES", false, false, "A\\nB", 1)]
    [InlineData("lower", false, true, "AB", 1)]
    [InlineData("MISSING", false, false, "unknow", 1)]
    public void AKeyedTextShowsItsLocalisedTextWithItsTransformations(string key, bool newLines, bool upper, string shown, int lines)
    {
        Language(("TWO_LINES", "A\\nB"), ("LOWER", "ab"));
        var text = KeyedText(key, newLines, upper);
        Assert.Equal(shown, text.Text);
        // Reading Layout has the text laid out first, so that the line count below belongs to the
        // current text.
        _ = text.Layout;
        Assert.Equal(lines, text.VisibleLines);
    }

    [Fact]
    public void BestFitTakesTheLargestSizeAtWhichEveryCharacterIsLaidOut()
    {
        var box = _world.Box("fit", 400, 300, 200, 60);
        var text = box.SceneObject.AddComponent<UXText>();
        text.Text = "Hello there, a longer line of words";
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 40;
        int used = text.FontSizeUsed;
        // The result must lie strictly between the limits 10 and 40; otherwise a limit, and not
        // the fit, would have decided it.
        Assert.InRange(used, 11, 39);
        var plain = box.SceneObject.AddComponent<UIText>();
        plain.Text = text.Text;
        plain.FontSize = used;
        Assert.Equal(text.Text.Length, plain.VisibleCharacterCount);
        // One size larger must already lose characters, which proves that the chosen size is the
        // largest that fits.
        plain.FontSize = used + 1;
        Assert.True(plain.VisibleCharacterCount < text.Text.Length);
    }

    CharForEach Typewriter(string content)
    {
        var box = _world.Box("typer", 400, 300, 300, 100);
        var text = box.SceneObject.AddComponent<UIText>();
        text.Text = content;
        var typer = box.SceneObject.AddComponent<CharForEach>();
        typer.letterPause = 0.1f;
        typer.setStart();
        return typer;
    }

    string Shown(CharForEach typer) => typer.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Steps 0.05 s at a time. The small margin stops rounding from adding a step, so 0.1 s is two
    /// steps and 0.3 s is six.
    /// </summary>
    void Wait(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) Gearwick.Engine.GameLoop.Step(0.05f);
    }

    [Fact]
    public void TheTypewriterTypesPagesAndColourTagsOneStepAtATime()
    {
        var typer = Typewriter("Hi|<color=#FF0000>Yo</color>");
        // The first letter appears in setStart itself, before any frame. Letters still to come
        // stay in the string, wrapped in a white colour tag.
        Assert.Equal("H<color=#FFFFFF>i</color>", Shown(typer));
        Assert.False(typer.isTextFullyDisplayed());
        Wait(0.1f);
        Assert.Equal("Hi", Shown(typer));
        Assert.True(typer.isTextFullyDisplayed());
        Assert.False(typer.isLastText());

        typer.displayNextText();
        // The opening tag takes a step of its own: the red pair is still empty here, and "Y" moves
        // into it after the next pause.
        Assert.Equal("<color=#FF0000></color><color=#FFFFFF>Yo</color>", Shown(typer));
        Wait(0.1f);
        Assert.Equal("<color=#FF0000>Y</color><color=#FFFFFF>o</color>", Shown(typer));
        Wait(0.2f);
        Assert.Equal("<color=#FF0000>Yo</color>", Shown(typer));
        Assert.True(typer.isLastText());

        typer.displayNextText(); // past the last page: stays
        Assert.Equal("<color=#FF0000>Yo</color>", Shown(typer));
    }

    [Fact]
    public void FinishTextShowsThePageAtOnceAndAnUnclosedTagIsOrdinaryText()
    {
        // The "<" has no closing ">", so it is typed as a letter, while the "|" used elsewhere
        // splits the content into pages.
        var typer = Typewriter("a<b and more");
        Wait(0.1f);
        Assert.Equal("a<<color=#FFFFFF>b and more</color>", Shown(typer));
        typer.finishText();
        Assert.Equal("a<b and more", Shown(typer));
        Assert.True(typer.isTextFullyDisplayed());
        // Three more pauses must change nothing, so finishText also ends the typing that was under
        // way.
        Wait(0.3f);
        Assert.Equal("a<b and more", Shown(typer));
        typer.finishText();
        Assert.Equal("a<b and more", Shown(typer));
    }

    [Fact]
    public void AWorldTextShowsItsKeyAndFontAdaptersKeepTheDefaultWhenNoAssetIsPackaged()
    {
        Language(("HELLO", "Hello"));
        var o = new SceneObject("w");
        // The object stays inactive until the three components are on it, so none of them wakes
        // before the others exist.
        o.SetActive(false);
        var world = o.AddComponent<Gearwick.Engine.Text.WorldText>();
        o.AddComponent<SdfText>().StringKey = "hello";
        o.AddComponent<SdfFontAdapter2>();
        o.SetActive(true);
        Gearwick.Engine.GameLoop.Step(0.02f);
        Assert.Equal("Hello", world.Text);
        // With no packaged asset to find, the adapter leaves FontAsset unset and does not fail.
        Assert.Null(world.FontAsset);
    }
}
