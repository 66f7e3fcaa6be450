/*
 * Runs the packer's command line with --host on small content folders and checks the tree it
 * leaves under "win": bundles, scripts, audio files with their index, and the database. Each
 * layout test writes its files with Write, calls Program.Main, and then compares directory
 * listings and file bytes, so an extra file fails a test as surely as a missing one. The other
 * tests pin the exit codes for wrong arguments and for help, and the list of scripts that lack the
 * ".bytes" ending.
 */
using Gearwick.Engine;
using Gearwick.Packer;

namespace Gearwick.Packing.Tests;

/// <summary>The packer's --host form lays content out where the game reads it (the run script uses it; the tests pack the same way).</summary>
public class HostLayoutTests : PackerFolders
{
    public HostLayoutTests() : base("gw-host-") { }

    void Write(string relative, string text)
    {
        string path = Path.Combine(Root, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bundles_go_to_win_bundle_and_the_scripts_to_win_script(bool withScripts)
    {
        Write("UI/panel.txt", "panel");
        Write("db/game.db", "tables");
        if (withScripts) Write("script/Assets/Lua64Stream/main.lua.bytes", "function main() end");
        string output = Path.Combine(Root, "out");

        Assert.Equal(0, Gearwick.Packer.Program.Main(new[] { "--host", Path.Combine(Root, "content"), output }));

        string bundles = Path.Combine(output, "win", "bundle");
        // The whole expected listing: "UI" gives ui.ab, while the db and script folders add no
        // bundle here, whether or not scripts were written.
        var expected = new[] { "assetinfo", "bundle", "ui.ab" };
        Assert.Equal(expected, Directory.GetFiles(bundles).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The data database is a file the game opens, not a bundle.
        Assert.Equal("tables", File.ReadAllText(Path.Combine(output, "win", "db", "game.db")));
        string scripts = Path.Combine(output, "win", "script", "script.ab");
        Assert.Equal(withScripts, File.Exists(scripts));
        // Without script content the file must not exist at all, so there is nothing left to open.
        if (!withScripts) return;
        var bundle = Bundle.Open(scripts);
        Assert.NotNull(bundle);
        // The asset name is the path below the script folder, in lower case.
        try { Assert.Equal(new[] { "assets/lua64stream/main.lua.bytes" }, bundle.GetAllAssetNames()); }
        finally { bundle.Unload(true); }
    }

    [Fact]
    public void Sound_banks_go_to_win_audio_with_an_index_of_their_names_and_make_no_bundle()
    {
        Write("UI/panel.txt", "panel");
        Write("audio/Music.bank", "{}");
        Write("audio/Master.bank", "{}");
        Write("audio/click.wav", "RIFF");
        string output = Path.Combine(Root, "out");

        Assert.Equal(0, Gearwick.Packer.Program.Main(new[] { "--host", Path.Combine(Root, "content"), output }));

        string audio = Path.Combine(output, "win", "audio");
        Assert.Equal(new[] { "Master.bank", "Music.bank", "click.wav", "index.bank" },
            Directory.GetFiles(audio).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A little-endian int32 count, then for each bank the byte length of its name and the
        // name. Two banks give 2, then 6 "Master", then 5 "Music": sorted, although Music was
        // written first, and without ".bank". The wav file and the index itself are not listed.
        byte[] expected = { 2, 0, 0, 0, 6, 0, 0, 0, (byte)'M', (byte)'a', (byte)'s', (byte)'t', (byte)'e', (byte)'r',
            5, 0, 0, 0, (byte)'M', (byte)'u', (byte)'s', (byte)'i', (byte)'c' };
        Assert.Equal(expected, File.ReadAllBytes(Path.Combine(audio, "index.bank")));
        Assert.False(File.Exists(Path.Combine(output, "win", "bundle", "audio.ab")));
    }

    [Theory]
    [InlineData("--host")]
    [InlineData("--host", "content")]
    [InlineData("--host", "a", "b", "c")]
    [InlineData("--flat", "a", "b")]
    [InlineData("a", "b", "--server", "s")]             // --server needs --host
    [InlineData("--host", "a", "b", "--patch", "p")]    // --patch needs --server
    [InlineData("--host", "a", "b", "--server")]
    public void Wrong_arguments_are_refused_with_2(params string[] args)
    {
        // The code must be 2, not the 1 of a failed pack, so the arguments have to be refused
        // before the folders they name are looked at: none of them is created here.
        Assert.Equal(2, Gearwick.Packer.Program.Main(args));
    }

    [Fact]
    public void Help_gives_0() => Assert.Equal(0, Gearwick.Packer.Program.Main(["--help"]));

    [Fact]
    public void A_script_without_bytes_is_named_in_a_warning()
    {
        Write("script/Assets/Lua64Stream/main.lua.bytes", "require 'Board'");
        Write("script/Assets/Lua64Stream/app/Board.lua", "return {}");
        Write("script/Assets/Lua64Stream/app/Gear.lua.bytes", "return {}");
        // Only Board.lua lacks the ending. It is named relative to the content folder, with
        // forward slashes and in its source case.
        Assert.Equal(new[] { "script/Assets/Lua64Stream/app/Board.lua" },
            HostLayout.ScriptsWithoutBytes(Path.Combine(Root, "content"), PackRules.For(Path.Combine(Root, "content"))));
    }
}
