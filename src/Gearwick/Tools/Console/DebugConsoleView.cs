using System.Text;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

namespace Gearwick.Tools.Console;

/// <summary>
/// The debug console's window, drawn over the game in the GUI pass while <see cref="DebugConsole.IsVisible"/>:
/// the newest log lines (warnings yellow, errors red) above a command line. While it shows, typed text
/// goes to the command line; Enter runs it, Tab completes it (one match is taken, several are listed and
/// their common start taken), Up and Down walk the history, Escape hides the console.
/// <see cref="DebugConsole.ToggleKey"/> shows and hides it. One lives on the persistent object
/// "DebugConsole" made by <see cref="Install"/>. Main thread only.
/// </summary>
public sealed class DebugConsoleView : Behaviour
{
    public const string ObjectName = "DebugConsole";
    const int FontSize = 16;
    const float LineHeight = 19f;
    // The height of one log line at the font size, for the number of lines that fit.
    const float RowHeight = 16f;

    readonly StringBuilder m_Line = new();
    int m_HistoryIndex = -1;

    /// <summary>What is typed on the command line now.</summary>
    public string CommandLine => m_Line.ToString();

    /// <summary>Makes (once) the persistent object that carries the console's window and starts the log feed.</summary>
    public static DebugConsoleView Install()
    {
        DebugConsole.Attach();
        var existing = SceneObject.Find(ObjectName)?.GetComponent<DebugConsoleView>();
        if (existing is { IsAlive: true }) return existing;
        var holder = new SceneObject(ObjectName) { SurvivesSceneLoad = true, Hidden = true };
        return holder.AddComponent<DebugConsoleView>();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(DebugConsole.ToggleKey))
        {
            DebugConsole.IsVisible = !DebugConsole.IsVisible;
            return;
        }
        if (!DebugConsole.IsVisible) return;
        foreach (char c in Input.InputString)
            if (!char.IsControl(c)) m_Line.Append(c);
        if (Input.GetKeyDown(KeyCode.Backspace) && m_Line.Length > 0) m_Line.Length--;
        if (Input.GetKeyDown(KeyCode.Escape)) DebugConsole.IsVisible = false;
        else if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KeypadEnter)) Submit();
        else if (Input.GetKeyDown(KeyCode.Tab)) CompleteLine();
        else if (Input.GetKeyDown(KeyCode.Up)) WalkHistory(-1);
        else if (Input.GetKeyDown(KeyCode.Down)) WalkHistory(+1);
    }

    /// <summary>Runs what is typed and empties the command line.</summary>
    public void Submit()
    {
        string line = m_Line.ToString();
        m_Line.Clear();
        m_HistoryIndex = -1;
        DebugConsole.Execute(line);
    }

    /// <summary>Completes the command line: one match replaces it, several are listed and their common start taken.</summary>
    public void CompleteLine()
    {
        var matches = DebugConsole.Complete(m_Line.ToString());
        if (matches.Count == 0) return;
        if (matches.Count == 1)
        {
            Replace(matches[0] + (ConsoleCommands.Split(matches[0]).Count == 1 ? " " : ""));
            return;
        }
        EngineLog.Log(string.Join("  ", matches));
        string common = matches.Aggregate((a, b) => a[..CommonLength(a, b)]);
        if (common.Length > m_Line.Length) Replace(common);
    }

    void WalkHistory(int step)
    {
        var history = DebugConsole.History;
        if (history.Count == 0) return;
        m_HistoryIndex = m_HistoryIndex < 0 ? (step < 0 ? history.Count - 1 : -1) : m_HistoryIndex + step;
        if (m_HistoryIndex >= history.Count) m_HistoryIndex = -1;
        if (m_HistoryIndex < -1 || (m_HistoryIndex == -1 && step < 0)) m_HistoryIndex = 0;
        Replace(m_HistoryIndex < 0 ? "" : history[m_HistoryIndex]);
    }

    void Replace(string text)
    {
        m_Line.Clear();
        m_Line.Append(text);
    }

    static int CommonLength(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && char.ToLowerInvariant(a[n]) == char.ToLowerInvariant(b[n])) n++;
        return n;
    }

    protected override void OnGui()
    {
        if (!DebugConsole.IsVisible) return;
        float width = Screen.Width, height = Screen.Height * 0.6f;
        DevGui.Box(new Rect(0, 0, width, height));
        int rows = Math.Max(1, (int)((height - LineHeight * 2f - 8f) / RowHeight));
        var entries = DebugConsole.Entries;
        var text = new StringBuilder();
        foreach (var entry in entries.Skip(Math.Max(0, entries.Count - rows)))
        {
            if (text.Length > 0) text.Append('\n');
            string line = FirstLine(entry.Message).Replace("<", "<\u200B");
            text.Append(entry.Type switch
            {
                LogType.Warning => "<color=#ffd24a>" + line + "</color>",
                LogType.Error or LogType.Exception or LogType.Assert => "<color=#ff6060>" + line + "</color>",
                _ => line,
            });
        }
        DevGui.Label(new Rect(6, 4, width - 12, height - LineHeight * 2f), text.ToString(), FontSize, TextAnchor.LowerLeft, richText: true);
        DevGui.Box(new Rect(0, height - LineHeight * 1.6f, width, LineHeight * 1.6f), new Color(0.18f, 0.2f, 0.26f, 0.95f));
        DevGui.Label(new Rect(6, height - LineHeight * 1.5f, width - 12, LineHeight * 1.4f), "> " + m_Line + "_", FontSize, TextAnchor.MiddleLeft);
    }

    static string FirstLine(string message)
    {
        int newline = message.IndexOf('\n');
        return newline < 0 ? message : message[..newline];
    }
}
