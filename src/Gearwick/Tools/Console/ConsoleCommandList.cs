using System.Globalization;
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Tools.Console;

/// <summary>
/// The game's own debug-console commands, registered by <see cref="Initilize"/> under their member
/// names, with a save-file provider and a game-info provider added to the console's own. Main thread only.
/// </summary>
public static class ConsoleCommandList
{
    /// <summary>Where <see cref="Save"/> mails the exported log.</summary>
    public static string DeveloperAddress { get; set; } = "developer@gearwick.invalid";

    static readonly string[] Levels = { "Map", "Main Menu", "Level1", "Level2", "Level3", "Intro Movie", "Game Over Screen" };

    public static void Initilize()
    {
        DebugConsole.Commands.Register(typeof(ConsoleCommandList));
        DebugConsole.SaveFileProviders.Add(new SaveFiles());
        DebugConsole.GameInfoProviders.Add(new GameInfo());
    }

    /// <summary>Exports the log as HTML into the cache folder and mails it to the developer address; gives the mail's path.</summary>
    [ConsoleCommand]
    public static string Save()
    {
        EngineLog.Log("Save");
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        string path = DebugConsole.ExportHtml(Application.TemporaryCachePath + "/log_" + stamp + ".htm");
        return DebugConsole.SendMail(DeveloperAddress, Path.GetFileName(path), path, path, "application/octet-stream");
    }

    [ConsoleCommand]
    public static void DoFunc() => EngineLog.Log("DoFunc");

    /// <summary>The vertical part of the 2D gravity; setting it makes the gravity (0, value).</summary>
    [ConsoleCommand]
    public static float Gravity
    {
        get => Physics2D.Gravity.Y;
        set => Physics2D.Gravity = new Vector2(0f, value);
    }

    [ConsoleCommand]
    public static void LoadLevel([ConsoleCompletions(nameof(LevelAutocomplete))] string name) =>
        EngineLog.Log("现在传入的参数名称：'" + name + "'!");

    [ConsoleCommand]
    public static void DynamicParamsMethod1(int number, params string[] texts) =>
        EngineLog.Log("Dynamic params method called with args: " + number.ToString(CultureInfo.InvariantCulture) + "  then " + string.Join(",", texts));

    public static IEnumerable<string> LevelAutocomplete() => Levels;

    sealed class SaveFiles : ISaveFileProvider
    {
        public IEnumerable<(string, string)> GetSaveFiles() => new[] { ("SaveFile.txt", "Your Save File Contents") };
    }

    sealed class GameInfo : IGameInfoProvider
    {
        public IEnumerable<(string, string)> GetGameInfo() => new[] { ("Current level", "Level Name"), ("Score", "42") };
    }
}
