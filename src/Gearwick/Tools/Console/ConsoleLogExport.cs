/*
 * Formats the log, game info and save files into one in-memory string and touches the disk only at
 * the end, so an exception while formatting leaves any earlier file at the path as it was. The
 * caller passes a copy of the log, so lines logged during the export are not in the page.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Gearwick.Data;
using Gearwick.Engine;

namespace Gearwick.Tools.Console;

/// <summary>
/// Writes the console's log as one HTML page: the game info as a table, the log lines (time, type,
/// text, stack trace) and the save files, every text escaped. Called by <see cref="DebugConsole"/>; main thread.
/// </summary>
public static class ConsoleLogExport
{
    public static string Write(string path, IReadOnlyList<ConsoleEntry> entries, IReadOnlyList<(string Name, string Value)> info,
        IReadOnlyList<(string Name, string Contents)> saves)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Gearwick log</title>\n")
            .Append("<style>body{font-family:monospace}.Warning{color:#a60}.Error,.Exception,.Assert{color:#c00}pre{margin:0 0 0 2em}</style>\n")
            .Append("</head><body>\n<h1>Gearwick log</h1>\n<table class=\"info\">\n");
        foreach (var (name, value) in info)
            html.Append("<tr><th>").Append(E(name)).Append("</th><td>").Append(E(value)).Append("</td></tr>\n");
        html.Append("</table>\n<ol class=\"log\">\n");
        foreach (var entry in entries)
        {
            // The type's text serves as both CSS class and visible label, so it must match the
            // selectors in the style block to be coloured. The invariant culture keeps ":" as the
            // time separator, as in 09:05:07.042.
            html.Append("<li class=\"").Append(entry.Type).Append("\"><span class=\"time\">")
                .Append(entry.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append("</span> <span class=\"type\">")
                .Append(entry.Type).Append("</span> <span class=\"message\">").Append(E(entry.Message)).Append("</span>");
            if (entry.StackTrace.Length > 0) html.Append("<pre>").Append(E(entry.StackTrace)).Append("</pre>");
            html.Append("</li>\n");
        }
        html.Append("</ol>\n");
        foreach (var (name, contents) in saves)
            html.Append("<h2 class=\"save\">").Append(E(name)).Append("</h2>\n<pre class=\"save\">").Append(E(contents)).Append("</pre>\n");
        html.Append("</body></html>\n");

        // A relative path resolves against the current directory; callers get the absolute one,
        // which the console's Save command then attaches to its mail.
        string full = Path.GetFullPath(path);
        HostFiles.ReplaceFile(full, html.ToString());
        return full;
    }

    /// <summary>
    /// Turns "a&lt;b" into "a&amp;lt;b", so logged markup shows as text; null adds nothing to the
    /// page.
    /// </summary>
    static string E(string text) => WebUtility.HtmlEncode(text);
}
