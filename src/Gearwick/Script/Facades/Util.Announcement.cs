using System.Text;

public static partial class Util
{
    const string TitleMarker = "[TITLE:";

    /// <summary>
    /// The title of "[TITLE:text]body": the text behind the marker up to the first "]" after it,
    /// entities decoded; null without a marker or a closing bracket.
    /// </summary>
    public static string? ExtractAnnoncementTitle(string content)
    {
        int marker = content.IndexOf(TitleMarker, StringComparison.Ordinal);
        if (marker < 0) return null;
        int start = marker + TitleMarker.Length;
        int close = content.IndexOf(']', start);
        if (close < 0) return null;
        return DecodeEntities(content[start..close]);
    }

    /// <summary>Everything behind the title's "]", entities decoded; the whole text unchanged without a marker.</summary>
    public static string? ExtractAnnoncementBody(string content)
    {
        int marker = content.IndexOf(TitleMarker, StringComparison.Ordinal);
        if (marker < 0) return content;
        int close = content.IndexOf(']', marker + TitleMarker.Length);
        if (close < 0) return null;
        return DecodeEntities(content[(close + 1)..]);
    }

    static readonly (string Entity, string Text)[] Entities =
    [
        ("&nbsp;", " "), ("&lt;", "<"), ("&gt;", ">"), ("&amp;", "&"), ("&quot;", "\""), ("&apos;", "'"), ("<br />", "\n"),
    ];

    /// <summary>
    /// Each entity replaced once, in one pass over the text, so that "&amp;lt;" becomes "&lt;" and not "<".
    /// </summary>
    internal static string DecodeEntities(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            bool matched = false;
            if (text[i] is '&' or '<')
            {
                foreach (var (entity, replacement) in Entities)
                {
                    if (string.CompareOrdinal(text, i, entity, 0, entity.Length) != 0) continue;
                    sb.Append(replacement);
                    i += entity.Length;
                    matched = true;
                    break;
                }
            }
            if (!matched) sb.Append(text[i++]);
        }
        return sb.ToString();
    }
}
