using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// A typewriter over the UI text of its object: the text is split into pages at '|', and each page is
/// typed one character (or one colour tag) every <see cref="letterPause"/> seconds. The untyped rest is
/// already laid out in <see cref="bgColor"/>, so lines do not move while typing. Driven by Lua and its
/// own frame task, on the main thread.
/// </summary>
public partial class CharForEach : Behaviour
{
    const string CloseColor = "</color>";

    public float letterPause = 0.4f;
    public string bgColor = "FFFFFF";

    UIText? text;
    int segmentIndex = -1;
    string[] segments = Array.Empty<string>();
    readonly StringBuilder showContent = new(512);
    readonly StringBuilder allContent = new(512);
    readonly StringBuilder mark = new(32);
    string colorMark = "";
    int contentIndex;
    TaskHandle? m_Typing;

    [GeneratedRegex("<color=#.{6}>")]
    private static partial Regex ColorOpenPattern();

    string Page => segmentIndex >= 0 && segmentIndex < segments.Length ? segments[segmentIndex] : "";

    /// <summary>Takes the UI text of this object and starts typing its first page.</summary>
    public void setStart()
    {
        text = GetComponent<UIText>();
        displayFirstText();
    }

    public void displayFirstText()
    {
        segments = (text?.Text ?? "").Split('|');
        segmentIndex = 0;
        displayText();
    }

    /// <summary>Types the next page; past the last page it does nothing.</summary>
    public void displayNextText()
    {
        if (isLastText()) return;
        segmentIndex++;
        displayText();
    }

    public bool isLastText() => segmentIndex >= segments.Length - 1;

    public bool isTextFullyDisplayed() => contentIndex >= Page.Length;

    /// <summary>Shows the rest of the page at once.</summary>
    public void finishText()
    {
        if (isTextFullyDisplayed()) return;
        StopTyping();
        contentIndex = Page.Length;
        Show(Page);
    }

    void displayText()
    {
        StopTyping();
        showContent.Clear();
        allContent.Clear();
        colorMark = "";
        Show("");
        contentIndex = 0;
        m_Typing = StartTask(Typing());
    }

    void StopTyping()
    {
        m_Typing?.Stop();
        m_Typing = null;
    }

    void Show(string shown)
    {
        if (Alive(text)) text!.Text = shown;
    }

    IEnumerator Typing()
    {
        if (isTextFullyDisplayed()) yield break;
        string page = Page;
        contentIndex = 0;
        while (contentIndex < page.Length)
        {
            TypeOne(page);
            Show(Compose(page));
            yield return new WaitSeconds(letterPause);
        }
    }

    void TypeOne(string page)
    {
        int close = page[contentIndex] == '<' ? page.IndexOf('>', contentIndex) : -1;
        // A '<' that no '>' closes is an ordinary character.
        if (close < 0)
        {
            showContent.Append(page[contentIndex]);
            contentIndex++;
            return;
        }
        mark.Clear().Append(page, contentIndex, close - contentIndex + 1);
        string tag = mark.ToString();
        if (tag == CloseColor) colorMark = "";
        else if (tag.StartsWith("<color", StringComparison.Ordinal)) colorMark = tag;
        showContent.Append(tag);
        contentIndex += tag.Length;
    }

    string Compose(string page)
    {
        allContent.Clear().Append(showContent);
        if (colorMark.Length > 0) allContent.Append(CloseColor);
        if (contentIndex < page.Length)
        {
            string rest = ColorOpenPattern().Replace(page[contentIndex..], "").Replace(CloseColor, "", StringComparison.Ordinal);
            allContent.Append("<color=#").Append(bgColor).Append('>').Append(rest).Append(CloseColor);
        }
        return allContent.ToString();
    }
}
