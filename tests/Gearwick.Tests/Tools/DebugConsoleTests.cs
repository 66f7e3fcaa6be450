using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;
using Gearwick.Tests.Script;
using Gearwick.Tools.Console;
using MimeKit;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Tests.Tools;

/// <summary>The debug console driven as a developer drives it: keys and typed text into its window, effects out.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class DebugConsoleTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly AppFolders savedFolders = Application.Folders;
    readonly ScriptedInputSource keys = new(800, 600);
    readonly List<(string Message, LogType Type)> logged = new();
    readonly LogHandler onLog;
    readonly DebugConsoleView view;

    public DebugConsoleTests()
    {
        GameLoop.Reset();
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
        DebugConsole.Reset();
        Physics2D.Gravity = Physics2D.DefaultGravity;
        In.Reset(keys);
        In.Update();
        onLog = (m, _, t) => { lock (logged) logged.Add((m, t)); };
        EngineLog.MessageLogged += onLog;
        new SceneObject("Demo").AddComponent<ConsoleSimpleDemo>();
        view = SceneObject.Find(DebugConsoleView.ObjectName)!.GetComponent<DebugConsoleView>()!;
        Frame();
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= onLog;
        DebugConsole.Reset();
        Physics2D.Gravity = Physics2D.DefaultGravity;
        GameLoop.Reset();
        In.Reset(new ScriptedInputSource());
        Application.UseFolders(savedFolders);
        temp.Dispose();
    }

    void Frame()
    {
        In.Update();
        GameLoop.Step(1f / 60f);
    }

    void Press(KeyCode key)
    {
        keys.PressKey(key);
        Frame();
        keys.ReleaseKey(key);
        Frame();
    }

    /// <summary>Opens the console if needed, types the line and presses Enter.</summary>
    void Run(string line)
    {
        if (!DebugConsole.IsVisible) Press(DebugConsole.ToggleKey);
        keys.Type(line);
        Frame();
        Press(KeyCode.Enter);
    }

    List<string> Messages()
    {
        lock (logged) return logged.Select(l => l.Message).ToList();
    }

    [Fact]
    public void TheToggleKeyShowsAndHidesTheWindowAndOnlyAVisibleConsoleTakesText()
    {
        keys.Type("DoFunc");
        Frame();
        Assert.Equal("", view.CommandLine);
        Press(DebugConsole.ToggleKey);
        Assert.True(DebugConsole.IsVisible);
        keys.Type("DoFuncx");
        Frame();
        Press(KeyCode.Backspace);
        Assert.Equal("DoFunc", view.CommandLine);
        Press(DebugConsole.ToggleKey);
        Assert.False(DebugConsole.IsVisible);
    }

    [Theory]
    [InlineData("DoFunc", "DoFunc")]
    [InlineData("dofunc", "DoFunc")]
    [InlineData("LoadLevel Level2", "现在传入的参数名称：'Level2'!")]
    [InlineData("LoadLevel \"Main Menu\"", "现在传入的参数名称：'Main Menu'!")]
    [InlineData("DynamicParamsMethod1 7 a b c", "Dynamic params method called with args: 7  then a,b,c")]
    [InlineData("DynamicParamsMethod1 -2", "Dynamic params method called with args: -2  then ")]
    public void CommandsTypedIntoTheConsoleLogTheirLines(string line, string expected)
    {
        Run(line);
        var messages = Messages();
        Assert.Contains("> " + line, messages);
        Assert.Equal(expected, messages[messages.IndexOf("> " + line) + 1]);
        Assert.Equal(line, DebugConsole.History[^1]);
    }

    [Fact]
    public void GravityReadsAndSetsTheVerticalPartOfTheTwoDimensionalGravity()
    {
        Physics2D.Gravity = new Vector2(3f, -9.81f);
        Run("Gravity");
        Assert.Equal("-9.81", Messages()[^1]);
        Run("Gravity -2.5");
        Assert.Equal(new Vector2(0f, -2.5f), Physics2D.Gravity);
        Assert.Equal("-2.5", Messages()[^1]);
    }

    [Theory]
    [InlineData("Teleport 1 2", "unknown command \"Teleport\"")]
    [InlineData("Gravity down", "is not a number")]
    [InlineData("DynamicParamsMethod1 seven", "is not a whole number")]
    [InlineData("LoadLevel", "usage: LoadLevel")]
    [InlineData("DoFunc extra", "usage: DoFunc")]
    public void AWrongLineIsAWarningNotACrash(string line, string expected)
    {
        Run(line);
        var last = logged[^1];
        Assert.Equal(LogType.Warning, last.Type);
        Assert.Contains(expected, last.Message);
        Assert.Equal(Physics2D.DefaultGravity, Physics2D.Gravity);
    }

    [Theory]
    [InlineData("Lo", new[] { "LoadLevel" })]
    [InlineData("d", new[] { "DoFunc", "DynamicParamsMethod1" })]
    [InlineData("LoadLevel Le", new[] { "LoadLevel Level1", "LoadLevel Level2", "LoadLevel Level3" })]
    [InlineData("LoadLevel ma", new[] { "LoadLevel Map", "LoadLevel \"Main Menu\"" })]
    [InlineData("LoadLevel Map ", new string[0])]
    [InlineData("DoFunc ", new string[0])]
    [InlineData("", new[] { "DoFunc", "DynamicParamsMethod1", "Gravity", "LoadLevel", "Save" })]
    public void CompletionsOfferCommandNamesAndLevelNames(string line, string[] expected) =>
        Assert.Equal(expected, DebugConsole.Complete(line));

    [Fact]
    public void TabCompletesTheCommandLineAndUpWalksTheHistory()
    {
        Press(DebugConsole.ToggleKey);
        keys.Type("LoadL");
        Frame();
        Press(KeyCode.Tab);
        Assert.Equal("LoadLevel ", view.CommandLine);
        keys.Type("Intro");
        Frame();
        Press(KeyCode.Tab);
        Assert.Equal("LoadLevel \"Intro Movie\"", view.CommandLine);
        Press(KeyCode.Enter);
        Assert.Contains("现在传入的参数名称：'Intro Movie'!", Messages());
        Run("DoFunc");
        Press(KeyCode.Up);
        Assert.Equal("DoFunc", view.CommandLine);
        Press(KeyCode.Up);
        Assert.Equal("LoadLevel \"Intro Movie\"", view.CommandLine);
        Press(KeyCode.Down);
        Assert.Equal("DoFunc", view.CommandLine);
    }

    [Fact]
    public void SaveExportsTheLogAsHtmlAndMailsItIntoTheOutbox()
    {
        EngineLog.LogWarning("a <b>bold</b> & strange line");
        Run("Save");
        Assert.Contains("Save", Messages());
        string html = Assert.Single(Directory.GetFiles(temp["cache"], "log_*.htm"));
        Assert.Matches(@"/log_\d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d\.htm$", html);
        string page = File.ReadAllText(html);
        Assert.Contains("a &lt;b&gt;bold&lt;/b&gt; &amp; strange line", page);
        Assert.Contains("<th>Current level</th><td>Level Name</td>", page);
        Assert.Contains("<th>Score</th><td>42</td>", page);
        Assert.Contains("SaveFile.txt", page);
        Assert.Contains("Your Save File Contents", page);

        string eml = Assert.Single(Directory.GetFiles(Path.Combine(temp["cache"], ConsoleMail.OutboxFolder), "*.eml"));
        var message = MimeMessage.Load(eml);
        Assert.Equal(ConsoleCommandList.DeveloperAddress, Assert.Single(message.To.Mailboxes).Address);
        Assert.Equal(html, message.TextBody!.Trim());
        var attachment = Assert.IsType<MimePart>(Assert.Single(message.Attachments));
        Assert.Equal("application/octet-stream", attachment.ContentType.MimeType);
        Assert.Equal(Path.GetFileName(html), attachment.FileName);
        using var content = new MemoryStream();
        attachment.Content!.DecodeTo(content);
        Assert.Equal(File.ReadAllBytes(html), content.ToArray());
    }

    [Fact]
    public void TheShowConsoleButtonOpensTheConsole()
    {
        new SceneObject("Button").AddComponent<ShowConsole>();
        Frame();
        var r = ShowConsole.ButtonRect;
        keys.MousePosition = new Vector2(r.X + r.Width / 2, 600 - (r.Y + r.Height / 2));
        keys.PressButton();
        Frame();
        keys.ReleaseButton();
        Frame();
        Assert.True(DebugConsole.IsVisible);
    }

    [Fact]
    public void LuaHelperSwitchesTheConsoleAndTheCollectionLog()
    {
        LuaHelper.SetDebugConsole(true);
        Assert.True(DebugConsole.IsVisible);
        Assert.Equal(1, DebugConsole.TouchDetectorMode);
        LuaHelper.SetDebugConsole(false);
        Assert.False(DebugConsole.IsVisible);
        LuaHelper.SetLog(1); // no Lua state: nothing to switch, no failure
        using var host = new ScriptTestHost();
        host.Lua.DoString("LuaHelper.SetLog(2)");
        Assert.True(host.Lua.Translator.LogCollections);
        host.Lua.DoString("LuaHelper.SetLog(0)");
        Assert.False(host.Lua.Translator.LogCollections);
    }
}
