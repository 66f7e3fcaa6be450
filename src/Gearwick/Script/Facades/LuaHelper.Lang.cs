using System.Globalization;
using Gearwick.Engine;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

/// <summary>
/// The localised text table: one text per non-empty line of "Assets/lang/{name}.txt", addressed by
/// line index, and keys from "Assets/lang/StringEnums.txt" naming the same lines. Placeholders
/// "{1}", "{2}"... are filled in ascending order; a negative id inserts the text of that number.
/// </summary>
public static partial class LuaHelper
{
    internal const string LangFileFormat = AppConst.LangDir + "/{0}.txt";
    internal const string KeyFileName = "StringEnums";
    internal const string UnknownText = "unknow";
    const string LangLogModule = "LuaHelper";

    static readonly char[] LineBreaks = ['\r', '\n'];

    public static string[]? langArray;
    public static Dictionary<string, int> strDict = new(StringComparer.Ordinal);

    /// <summary>Reads a text asset by its path; the resource manager's synchronous load unless replaced (tests).</summary>
    internal static Func<string, string> LangTextReader = LangAssets.ReadThroughResourceManager;

    /// <summary>
    /// Loads the language and the key file. Nothing changes unless both load and every key is
    /// unique, so a failed load keeps the previous table whole.
    /// </summary>
    public static void loadLangPackage(string name)
    {
        string[] texts = SplitLines(LangTextReader(string.Format(LangFileFormat, name)));
        string[] keys = SplitLines(LangTextReader(string.Format(LangFileFormat, KeyFileName)));
        var dict = new Dictionary<string, int>(keys.Length, StringComparer.Ordinal);
        for (int i = 0; i < keys.Length; i++)
        {
            if (!dict.TryAdd(keys[i], i))
                throw new InvalidDataException("the key \"" + keys[i] + "\" is given twice in " + KeyFileName + ", at lines " + dict[keys[i]] + " and " + i);
        }
        if (texts.Length != keys.Length)
        {
            // Keys name lines by position: one line too few or too many moves every later text to another key.
            GameLog.Warning(LangLogModule, "Lang: " + name + ".txt has " + texts.Length + " lines but " + KeyFileName + ".txt has "
                + keys.Length + "; each key takes the text on its own line, so every text after the first missing or extra line is shifted");
        }
        langArray = texts;
        strDict = dict;
    }

    static string[] SplitLines(string text) => text.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);

    static string[] Texts => langArray ?? throw new InvalidOperationException("no language is loaded");

    /// <summary>The text of the key (looked up in upper case), or "unknow".</summary>
    public static string getTextStr(string key) =>
        strDict.TryGetValue(key.ToUpperInvariant(), out int index) ? Texts[index] : UnknownText;

    public static string getTextStr(int index) => Texts[index];

    public static void setTextStr(UIText text, int index) => text.Text = Texts[index];

    public static void setTextStr(UIText text, int index, int id1) => text.Text = Fill(Texts[index], id1);

    public static void setTextStr(UIText text, int index, int id1, int id2) => text.Text = Fill(Texts[index], id1, id2);

    public static void setTextStr(UIText text, int index, int id1, int id2, int id3) => text.Text = Fill(Texts[index], id1, id2, id3);

    public static void setTextStrS(UIText text, int index, string s1, string? s2 = null, string? s3 = null) =>
        text.Text = FillS(Texts[index], s1, s2, s3);

    public static void setTextStrWithNewLine(UIText text, int index) => text.Text = NewLines(Texts[index]);

    public static void setTextStrWithNewLine(UIText text, int index, int id1) => text.Text = NewLines(Fill(Texts[index], id1));

    public static void setTextStrWithNewLine(UIText text, int index, int id1, int id2) => text.Text = NewLines(Fill(Texts[index], id1, id2));

    public static void setTextStrWithNewLine(UIText text, int index, int id1, int id2, int id3) =>
        text.Text = NewLines(Fill(Texts[index], id1, id2, id3));

    public static void setTextStrWithNewLineS(UIText text, int index, string s1, string? s2 = null, string? s3 = null) =>
        text.Text = NewLines(FillS(Texts[index], s1, s2, s3));

    /// <summary>Placeholder p filled with ids[p-1] (a negative id inserts that text), then line breaks when asked.</summary>
    public static void setTextStrEx(UIText text, int index, int[] ids, bool newLine)
    {
        string s = Fill(Texts[index], ids);
        text.Text = newLine ? NewLines(s) : s;
    }

    /// <summary>Placeholder p replaced by strs[p-1] as it is (no number test), then line breaks when asked.</summary>
    public static void setTextStrExS(UIText text, int index, string[] strs, bool newLine)
    {
        string s = Texts[index];
        for (int p = 1; p <= strs.Length; p++) s = s.Replace(Placeholder(p), strs[p - 1]);
        text.Text = newLine ? NewLines(s) : s;
    }

    public static void setTMPTextStr(WorldText text, int index) => text.Text = Texts[index];

    /// <summary>Every placeholder replaced: a negative id by text number -id, otherwise by the id's digits.</summary>
    public static string replaceStr(string text, string placeholder, int id) =>
        text.Replace(placeholder, id < 0 ? Texts[-id] : id.ToString(CultureInfo.InvariantCulture));

    /// <summary>A value that reads as an integer is treated as <see cref="replaceStr"/> does; any other text is inserted as it is.</summary>
    public static string replaceStrS(string text, string placeholder, string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
            ? replaceStr(text, placeholder, id)
            : text.Replace(placeholder, s);

    static string Placeholder(int p) => "{" + p.ToString(CultureInfo.InvariantCulture) + "}";

    static string Fill(string text, params int[] ids)
    {
        for (int p = 1; p <= ids.Length; p++) text = replaceStr(text, Placeholder(p), ids[p - 1]);
        return text;
    }

    static string FillS(string text, params string?[] values)
    {
        for (int p = 1; p <= values.Length && values[p - 1] is { } s; p++) text = replaceStrS(text, Placeholder(p), s);
        return text;
    }

    /// <summary>Each back-slash followed by "n" becomes a line break.</summary>
    static string NewLines(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
