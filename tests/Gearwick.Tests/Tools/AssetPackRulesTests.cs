using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;
using Packer.Work;

namespace Gearwick.Tests.Tools;

[Collection(CoreGlobalState.Name)]
public sealed class AssetPackRulesTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("UI/Common.Icons.ab", "common_icons", true)]
    [InlineData("UI/Common.Icons.ab", "Common_Icons", true)]
    [InlineData("UI/Common.Icons.ab", "hud, common_icons", false)]
    [InlineData("ui/common.icons.ab", "hud,common_icons", true)]
    [InlineData("a/b/Panel.ab", "panel", true)]
    [InlineData("Panel", "panel", true)]
    [InlineData("  Panel.png ", "panel", true)]
    [InlineData("x/ Panel.png", "panel", true)]
    [InlineData("x/Panel.prefab.json", "panel_prefab", true)]
    [InlineData("x/Panel.ab", "", false)]
    public void IsGroupComparesTheNormalisedNameWithTheEntries(string name, string files, bool expected) =>
        Assert.Equal(expected, new AssetsGroup { abname = "g", files = files }.isGroup(name));

    [Fact]
    public void RuleListsSplitAtCommasAndAreCached()
    {
        var empty = new AssetPackRule();
        Assert.Equal(new[] { "meta", "dll", "" }, empty.getSuffixFilters());
        Assert.Null(empty.getFileFilters());
        Assert.Null(empty.getFileFolders());
        Assert.Null(empty.getIncludeKeys());
        Assert.Null(empty.getIncludeSuffix());

        var rule = new AssetPackRule { filterSuffix = "psd,txt", filterFile = "a.png,b.png", filterFolder = "old", includeKey = "icon", includeSuffix = "png,jpg" };
        Assert.Equal(new[] { "meta", "dll", "psd", "txt" }, rule.getSuffixFilters());
        Assert.Equal(new[] { "a.png", "b.png" }, rule.getFileFilters());
        Assert.Equal(new[] { "old" }, rule.getFileFolders());
        Assert.Equal(new[] { "icon" }, rule.getIncludeKeys());
        Assert.Equal(new[] { "png", "jpg" }, rule.getIncludeSuffix());
        rule.filterSuffix = "changed";
        Assert.Same(rule.getSuffixFilters(), rule.getSuffixFilters());
        Assert.Equal("psd", rule.getSuffixFilters()[2]);
    }

    [Fact]
    public void ConfigurationLoadsAndItsOutputFoldersGoBelowThePlatformFolder()
    {
        string file = temp.File("project/ProjectConfig/AssetPackCfg.json", """
            { "absBundleOutterPath": "bundle", "absScriptOutterPath": "script", "absAudioOutterPath": "audio",
              "absVideoOutterPath": "video", "absDatabaseOutterPath": "db", "absConfigOutterPath": "config",
              "manifest": "bundle", "rules": [ { "ruleId": 1, "AssetPath": "UI", "filterSuffix": "psd" } ],
              "combines": [ { "AssetPath": "UI/icons", "MaxCombine": 2, "Rule": 1 } ],
              "groups": [ { "abname": "common", "files": "a,b" } ], "removePaths": [ "UI/old" ] }
            """);
        var setting = AssetPackSetting.Load(file);
        setting.Resolve(temp["out"]);
        Assert.Equal(temp["out"] + "/win", setting.absOutterPath);
        Assert.Equal(temp["out"] + "/win/bundle", setting.absBundleOutterPath);
        Assert.Equal(temp["out"] + "/win/db", setting.absDatabaseOutterPath);
        Assert.Equal("UI", Assert.Single(setting.rules).AssetPath);
        Assert.Equal(new[] { "meta", "dll", "psd" }, setting.rules[0].getSuffixFilters());
        Assert.Equal(2, Assert.Single(setting.combines).MaxCombine);
        Assert.Equal(new[] { "a", "b" }, Assert.Single(setting.groups).getFiles());
        Assert.Equal("UI/old", Assert.Single(setting.removePaths));
    }

    [Theory]
    [InlineData("{ \"rules\": [ { \"ruleId\": 1, \"AssetPath\": \"../outside\" } ] }", "AssetPath")]
    [InlineData("{ \"rules\": [ { \"ruleId\": 1, \"AssetPath\": \"UI\" }, { \"ruleId\": 1, \"AssetPath\": \"lang\" } ] }", "rule 1 is given twice")]
    [InlineData("{ \"rules\": [ { \"ruleId\": \"one\", \"AssetPath\": \"UI\" } ] }", "ruleId")]
    [InlineData("{ \"absBundleOutterPath\": \"/etc\" }", "absBundleOutterPath")]
    [InlineData("{ \"combines\": [ { \"AssetPath\": \"UI\", \"MaxCombine\": 0, \"Rule\": 1 } ] }", "MaxCombine")]
    [InlineData("{ \"rules\": [ ", "AssetPackCfg.json")]
    [InlineData("[]", "AssetPackCfg.json")]
    public void ABadConfigurationNamesTheFileAndTheFault(string json, string expected)
    {
        string file = temp.File("ProjectConfig/AssetPackCfg.json", json);
        var e = Assert.Throws<InvalidDataException>(() => AssetPackSetting.Load(file));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheProjectConfigurationIsReadBesideTheDataFolder()
    {
        var saved = Application.Folders;
        var logged = new List<string>();
        LogHandler onLog = (m, _, _) => logged.Add(m);
        EngineLog.MessageLogged += onLog;
        try
        {
            Application.UseFolders(new AppFolders(temp.Folder("game/Assets"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
            Assert.Null(AssetPackSetting.getCfgPath());
            Assert.Contains(logged, l => l.StartsWith("getCfgPath: config file is not exist! path = ", StringComparison.Ordinal));
            temp.File("game/ProjectConfig/AssetPackCfg.json", "{ \"absBundleOutterPath\": \"bundle\" }");
            var setting = AssetPackSetting.Reset();
            Assert.Same(setting, AssetPackSetting.Instance);
            Assert.Equal(temp["game"] + "/win/bundle", setting.absBundleOutterPath);
        }
        finally
        {
            EngineLog.MessageLogged -= onLog;
            Application.UseFolders(saved);
        }
    }
}
