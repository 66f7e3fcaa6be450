/*
 * Tests the command line from two sides. Some tests start the whole program through AppProcess and
 * judge its exit code and printed text; the others call AppOptions.Parse in the test process and
 * look at the options or the error it gives back. The help test compares two lists, one cut from
 * the --help output by HelpLine and one from the README table by ReadmeRow, so an option added or
 * renamed in one place has to change in the other.
 */
using System.Text.RegularExpressions;

namespace Gearwick.App.Tests;

/// <summary>The game's command line: its help, its errors and the README's table of options.</summary>
public partial class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_on_one_line_as_the_readme_does()
    {
        var r = AppProcess.Run(["--help"]);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // Dropping the angle brackets gives the README's spelling: "--frames <N>" in the help
        // becomes "--frames N". The value's name is part of the comparison, not just the option's.
        var help = HelpLine().Matches(r.Output).Select(m => m.Groups[1].Value.Replace("<", "").Replace(">", "")).ToList();
        Assert.Contains("--headless", help);
        Assert.Contains("--help", help);

        // Every option line carries its description on the same line.
        Assert.All(HelpLine().Matches(r.Output), m => Assert.False(string.IsNullOrWhiteSpace(m.Groups[2].Value), m.Value));

        string readme = File.ReadAllText(Path.Combine(AppProcess.RepositoryRoot(), "README.md"));
        // The table runs from its "| option" header to the first blank line after it. Both
        // searches need the heading and header text exactly as written here, and the blank line is
        // looked for as two bare line feeds.
        string table = readme[readme.IndexOf("## Options of the game", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n\n", table.IndexOf("| option", StringComparison.Ordinal), StringComparison.Ordinal)];
        var documented = ReadmeRow().Matches(table).Select(m => m.Groups[1].Value).ToList();
        // Both lists are sorted, so the order of rows is free, but an option listed twice on one
        // side still fails.
        Assert.Equal(help.Order(), documented.Order());
    }

    [Theory]
    [InlineData("unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData("positive whole number", "--frames", "many")]
    [InlineData("HOST:PORT", "--headless", "--game-server", "nowhere")]
    [InlineData("invert", "--effect", "sepia")]
    [InlineData("unrecognized", "--headless", "stray")]
    [InlineData("--type needs FRAME:TEXT", "--headless", "--type", "5:a", "--type", "b")]
    public void A_wrong_command_line_is_a_clear_error_with_exit_code_2(string message, params string[] args)
    {
        var r = AppProcess.Run(args, environment: AppProcess.NoDisplay);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--help", r.Error);
        Assert.DoesNotContain("probe:", r.Output); // nothing started
    }

    // "  --frames <N>   stop after N frames" → "--frames N"; the short aliases of --help are left out.
    [GeneratedRegex(@"^\s+(?:-\S+, )*(--[a-z-]+(?: <[^>]+>)?)\s{2,}(\S.*)$", RegexOptions.Multiline)]
    private static partial Regex HelpLine();

    // "| `--frames N` (`-h`) | ..." → "--frames N"
    [GeneratedRegex(@"^\| `(--[^`]+)`", RegexOptions.Multiline)]
    private static partial Regex ReadmeRow();

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--click", "1,2")]
    [InlineData("--click", "1,2,3", "--click", "4,5")]
    [InlineData("--content-src", "a", "--content", "b")]
    [InlineData("--game-server", "localhost")]
    [InlineData("--game-server", "127.0.0.1:0")]
    [InlineData("--game-server", ":7070")]
    [InlineData("--game-server")]
    [InlineData("--bogus")]
    public void Wrong_options_are_refused_with_usage(params string[] args)
    {
        // A refusal is a null result together with a non-empty error; neither alone is enough.
        var options = AppOptions.Parse(args, out var error);
        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Options_are_read()
    {
        // Values come as the next argument or, as in "--data=d", after an equals sign. Repeated
        // --click and --type options add up in the order given.
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "7", "--screenshot", "s.png", "--content", "c", "--data=d", "--click", "10,20,3",
            "--click", "30,40,9", "--key", "68,5", "--game-server", "localhost:7071", "--type", "5:ab", "--type", "9:c{enter}" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(7, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(new[] { (10f, 20f, 3), (30f, 40f, 9) }, o.Clicks);
        Assert.Equal(new[] { (68, 5) }, o.Keys);
        Assert.Equal(new[] { (5, "ab"), (9, "c{enter}") }, o.Typing);
        Assert.False(o.Probes);
        // Needs a parse of its own, since --content-src beside the --content above would be
        // refused.
        Assert.Equal("my-game", AppOptions.Parse(new[] { "--content-src", "my-game" }, out _)!.ContentSource);
        Assert.Equal("localhost:7071", o.GameServer);
    }
}
