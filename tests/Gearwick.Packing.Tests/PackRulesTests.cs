/*
 * Packs whole content folders through HostLayout or the command line and checks how
 * ProjectConfig/AssetPackCfg.json decides which files are packed and into which bundles. One test
 * packs the repository's own content twice and compares the two trees byte for byte; the others
 * write a small folder with its own rules and read the bundles, the manifest or the error text
 * back. AssetNames and Manifest open a finished bundle and close it again, while RunPacker runs
 * the command line and captures what it writes to the error stream.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Packer;

namespace Gearwick.Packing.Tests;

/// <summary>The asset-pack rules driving the packer, over real content folders.</summary>
public sealed class PackRulesTests : PackerFolders
{
    public PackRulesTests() : base("gw-rules-") { }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Gearwick.slnx. The
    /// tests that use it must therefore run from inside the repository tree: past the root, dir is
    /// null and the next line throws.
    /// </summary>
    static string RepositoryContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gearwick.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>
    /// Keyed by path relative to the root, so that trees under different roots can be compared
    /// entry by entry.
    /// </summary>
    static Dictionary<string, byte[]> Tree(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);

    static string[] AssetNames(string bundlePath)
    {
        var bundle = Bundle.Open(bundlePath)!;
        // ToArray takes the names out before the finally block unloads the bundle.
        try { return bundle.GetAllAssetNames().Order(StringComparer.Ordinal).ToArray(); }
        finally { bundle.Unload(true); }
    }

    static BundleManifest Manifest(string bundles)
    {
        var bundle = Bundle.Open(Path.Combine(bundles, BundleManifest.BundleFileName))!;
        // The manifest is handed out after its bundle is unloaded, so callers depend on its
        // dependency answers still working then.
        try { return bundle.LoadAsset<BundleManifest>(bundle.GetAllAssetNames()[0])!; }
        finally { bundle.Unload(true); }
    }

    [Fact]
    public void TheSampleContentPacksToTheSameBytesTwice()
    {
        string first = Path.Combine(Root, "one"), second = Path.Combine(Root, "two");
        HostLayout.Pack(RepositoryContent(), first);
        // Writes into the same tree, so the packaged list falls under the byte comparison too.
        UpdatePacker.WritePackagedList(first);
        HostLayout.Pack(RepositoryContent(), second);
        UpdatePacker.WritePackagedList(second);
        var a = Tree(first);
        var b = Tree(second);
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        Assert.Contains(Path.Combine("win", "script", "script.ab"), a.Keys);
        Assert.Contains(Path.Combine("win", "bundle", "ui.ab"), a.Keys);
        // Makes sure the sample really plays the video; otherwise the comparison could pass
        // without covering the generated video.
        Assert.True(SampleVideo.IsUsedBy(RepositoryContent()));
        foreach (var (name, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[name]), name + " differs");
        // The rules folder steers the packing and must not be shipped, neither as a bundle nor as
        // loose files.
        Assert.DoesNotContain(a.Keys, k => k.Contains("projectconfig", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void RulesChooseTheFilesGroupsAndCombinesChooseTheBundles()
    {
        // Rule 1 drops by suffix, file name and folder; rules 2 and 3 keep only what matches. The
        // combine splits the output of rule 2 into bundles of at most two files, the group pulls
        // one file out of UI into a bundle of its own, and removePaths drops a whole folder.
        Put("ProjectConfig/AssetPackCfg.json", """
            { "absBundleOutterPath": "ab", "absScriptOutterPath": "lua",
              "rules": [ { "ruleId": 1, "AssetPath": "UI", "filterSuffix": "psd", "filterFile": "notes.png", "filterFolder": "drafts" },
                         { "ruleId": 2, "AssetPath": "UI/icons", "includeSuffix": "png" },
                         { "ruleId": 3, "AssetPath": "lang", "includeKey": "en" } ],
              "combines": [ { "AssetPath": "UI/icons", "MaxCombine": 2, "Rule": 2 } ],
              "groups": [ { "abname": "shared", "files": "common_title" } ],
              "removePaths": [ "UI/old" ] }
            """);
        // Each file holds its own path as text, so even panel.prefab.json is not valid JSON; only
        // names are read back, never the contents.
        foreach (string file in new[] { "UI/panel.prefab.json", "UI/art.psd", "UI/notes.png", "UI/drafts/d.png", "UI/old/o.png",
                     "UI/Common.Title.png", "UI/icons/a.png", "UI/icons/b.png", "UI/icons/c.png", "UI/icons/readme.txt",
                     "lang/en.txt", "lang/de.txt", "script/main.lua.bytes", "Lobby/x.txt" })
            Put(file, file);
        Put("Lobby/bundle.json", "{\"dependencies\":[\"UI\"]}");

        HostLayout.Pack(ContentDir, OutputDir);

        // "ab" and, further down, "lua" come from the two output paths in the rules and replace
        // the usual "bundle" and "script".
        string bundles = Path.Combine(OutputDir, "win", "ab");
        // Only the panel is left: art.psd, notes.png and drafts fall to rule 1, old to
        // removePaths, Common.Title.png goes to the group, and icons has its own rule. That rule
        // takes png only, and readme.txt does not fall back into ui.ab.
        Assert.Equal(new[] { "panel.prefab.json" }, AssetNames(Path.Combine(bundles, "ui.ab")));
        // The group says "common_title" and the file is Common.Title.png, so matching must ignore
        // case and treat the dot as an underscore. The asset keeps its dot.
        Assert.Equal(new[] { "common.title.png" }, AssetNames(Path.Combine(bundles, "shared.ab")));
        // Three icons at two per bundle give a and b in number 0 and c in number 1. The names stay
        // relative to UI, hence the "icons/" in front.
        Assert.Equal(new[] { "icons/a.png", "icons/b.png" }, AssetNames(Path.Combine(bundles, "ui_icons_0.ab")));
        Assert.Equal(new[] { "icons/c.png" }, AssetNames(Path.Combine(bundles, "ui_icons_1.ab")));
        Assert.Equal(new[] { "en.txt" }, AssetNames(Path.Combine(bundles, "lang.ab")));
        Assert.True(File.Exists(Path.Combine(OutputDir, "win", "lua", "script.ab")));
        // The sample's video is made only for content that plays it.
        Assert.False(Directory.Exists(Path.Combine(OutputDir, "win", "video")));
        // Whoever needs the folder UI needs the bundles its assets went to.
        Assert.Equal(new[] { "shared.ab", "ui.ab", "ui_icons_0.ab", "ui_icons_1.ab" },
            Manifest(bundles).GetAllDependencies("lobby.ab").Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A path that climbs out of the content folder, a combine that refers to rule 9 when only rule
    /// 1 exists, and a "rules" value that is not a list.
    /// </summary>
    [Theory]
    [InlineData("{ \"rules\": [ { \"ruleId\": 1, \"AssetPath\": \"../../etc\" } ] }")]
    [InlineData("{ \"rules\": [ { \"ruleId\": 1, \"AssetPath\": \"UI\" } ], \"combines\": [ { \"AssetPath\": \"UI\", \"MaxCombine\": 2, \"Rule\": 9 } ] }")]
    [InlineData("{ \"rules\": 5 }")]
    public void ABadRuleFailsThePackNamingTheFile(string config)
    {
        Put("UI/a.txt", "a");
        Put("ProjectConfig/AssetPackCfg.json", config);
        var (code, errors) = RunPacker("--host", ContentDir, OutputDir);
        Assert.Equal(1, code);
        Assert.Contains("packing failed: " + Path.Combine(ContentDir, "ProjectConfig", "AssetPackCfg.json") + ": ", errors);
        // The rules must be rejected before output is written, so that a bad file leaves no
        // half-made bundle folder.
        Assert.False(Directory.Exists(Path.Combine(OutputDir, "win", "bundle")));
    }

    [Fact]
    public void EachIgnoredKeySetToAnotherValueIsNamedOnceAndChangesNothing()
    {
        Put("UI/a.txt", "a");
        // Some keys must stay silent: absVideoOutterPath already has the value the packer keeps,
        // and "manifest" and replaceShaderKeywordPaths are empty. The other four ignored keys each
        // give one warning.
        Put("ProjectConfig/AssetPackCfg.json", """
            { "absAudioOutterPath": "sounds", "absVideoOutterPath": "video", "aBInfoSuffix": "unity3d", "manifest": "",
              "svn": "https://example.invalid/repo", "depExcludes": ["UI/shared"], "replaceShaderKeywordPaths": [],
              "rules": [ { "ruleId": 1, "AssetPath": "UI" } ] }
            """);
        var (code, errors) = RunPacker("--host", ContentDir, OutputDir);
        Assert.Equal(0, code);
        string file = Path.Combine(ContentDir, "ProjectConfig", "AssetPackCfg.json");
        // Keeps only the warning lines, since the error stream may carry other text; trimming also
        // removes the carriage return of Windows line ends.
        var warnings = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("packer: warning: ", StringComparison.Ordinal)).ToArray();
        // Compared unsorted: the warnings must come in this order, which is also the order of the
        // keys in the rules above.
        Assert.Equal(new[]
        {
            $"packer: warning: {file}: \"absAudioOutterPath\" is \"sounds\", but this packer ignores it and keeps \"audio\"",
            $"packer: warning: {file}: \"aBInfoSuffix\" is \"unity3d\", but this packer ignores it and keeps \"ab\"",
            $"packer: warning: {file}: \"svn\" is \"https://example.invalid/repo\", but this packer ignores it and keeps its own layout",
            $"packer: warning: {file}: \"depExcludes\" lists 1 entry, but this packer ignores it",
        }, warnings);
        // The pack still succeeds, and into the default "bundle" folder, since no key here names
        // another.
        Assert.True(File.Exists(Path.Combine(OutputDir, "win", "bundle", "ui.ab")));

        // The sample's own rules set nothing the packer ignores.
        Assert.Empty(PackRules.For(RepositoryContent()).Warnings);
    }

    [Fact]
    public void AnUnreadableAssetFailsThePackNamingTheFile()
    {
        Put("UI/a.txt", "a");
        // A link to nothing is listed as a file but cannot be read (for every user, root included).
        string locked = Path.Combine(ContentDir, "UI", "locked.txt");
        // The target is never created. On Windows, making a symbolic link can need extra rights,
        // and the test then fails here and not in the packer.
        File.CreateSymbolicLink(locked, Path.Combine(Root, "gone.txt"));
        var (code, errors) = RunPacker("--host", ContentDir, OutputDir);
        Assert.Equal(1, code);
        Assert.Contains(locked + ": cannot read the asset", errors);
    }

    static (int, string) RunPacker(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var oldOut = Console.Out; var oldErr = Console.Error;
        Console.SetOut(output); Console.SetError(errors);
        // The tuple is evaluated from left to right, so the packer has finished before the error
        // text is read. Standard output is captured only to keep it out of the test run.
        try { return (Program.Main(args), errors.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }
}
