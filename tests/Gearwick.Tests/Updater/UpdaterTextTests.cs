/*
 * Checks which text table, content state and remote list name a new TWBundleUpdater ends up with,
 * given the stored language, the settings file and the static package state. xUnit builds the
 * class anew for each case, so each one gets its own UpdaterWorld with temporary folders and reset
 * settings, and Dispose puts the shared engine state back. Tests arrange preferences, settings and
 * resources first and only then call Make, because the updater is judged on what it finds from its
 * creation on.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Updater;

/// <summary>The language tables, the player settings and the list name they choose.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class UpdaterTextTests : IDisposable
{
    readonly UpdaterWorld _w = new();

    public void Dispose() => _w.Dispose();

    static TWBundleUpdater Make() => new SceneObject("u").AddComponent<TWBundleUpdater>();

    [Theory]
    [InlineData(-1, "Checking for updates...")]
    [InlineData(40, "正在检查更新...")]
    [InlineData(41, "正在檢查更新...")]
    [InlineData(22, "アップデートを確認しています...")]
    [InlineData(15, "Suche nach Aktualisierungen...")]
    [InlineData(12, "Checking for updates...")]
    public void AStoredLanguageChoiceWinsAndEveryTableHoldsEveryKey(int langType, string startText)
    {
        // -1 is this test's own mark for "nothing stored": the preference stays unwritten and
        // English is expected.
        if (langType != -1) Preferences.SetInt("lang_type", langType);
        var u = Make();
        Assert.Equal(startText, u.GetStringByName("START_UPDATE"));
        Assert.Equal("NO_SUCH_KEY", u.GetStringByName("NO_SUCH_KEY"));
        // An empty safe table would pass this loop unnoticed; the count of 16 tips below rules
        // that out.
        foreach (string key in u.localizedTextSafe.Keys) Assert.True(u.localizedText.ContainsKey(key), key + " missing");
        Assert.Equal(16, u.localizedTextSafe.Keys.Cast<string>().Count(k => k.StartsWith("LOADING_TIP_", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMissingTableOrBadSettingsDoNotStopTheUpdater()
    {
        // The copy holds EN.json alone, so language 22, which gives Japanese text in the theory
        // above, has no table here and English must step in.
        string resources = Path.Combine(_w.Root, "res-copy");
        Directory.CreateDirectory(Path.Combine(resources, "UpdaterLang"));
        File.Copy(Path.Combine(PackagedResources.Root, "UpdaterLang", "EN.json"), Path.Combine(resources, "UpdaterLang", "EN.json"));
        PackagedResources.Root = resources;
        Preferences.SetInt("lang_type", 22);
        UpdaterWorld.WriteFile(TWPlayerSettings.GetDataFilePath(TWPlayerSettings.FileName)!, "{not json");
        var u = Make();
        Assert.Equal("Checking for updates...", u.GetStringByName("START_UPDATE"));
        Assert.Equal("min", u.userResState);
        // Errors is an array, so this matches one whole logged message, not a part of one.
        Assert.Contains("读取语言文件失败", _w.Errors);

        // This folder is never created, so even English is missing and the key itself comes back.
        PackagedResources.Root = Path.Combine(_w.Root, "empty");
        Assert.Equal("START_UPDATE", Make().GetStringByName("START_UPDATE"));
    }

    [Theory]
    [InlineData("", null, "bundlelist.binary")]
    [InlineData("min", null, "bundlelist.min.binary")]
    [InlineData("min", "{\"locale\":\"EN\",\"res_state\":\"\"}", "bundlelist.min.binary")]
    [InlineData("min", "{\"locale\":\"EN\",\"res_state\":\"full\"}", "bundlelist.binary")]
    [InlineData("min", "{\"locale\":\"EN\",\"res_state\":\"min\"}", "bundlelist.min.binary")]
    public void TheContentSetPicksTheListName(string packageState, string? settings, string list)
    {
        if (settings != null) TWPlayerSettings.SetString(settings);
        TWBundleUpdater.initResState = packageState;
        try
        {
            Assert.Equal(list, Make().GetRemoteBundleInfoFileName());
        }
        finally
        {
            // UpdaterWorld.Dispose does not reset this static, so a leftover "min" would reach
            // later tests.
            TWBundleUpdater.initResState = "";
        }
    }

    [Fact]
    public void SettingsAreSavedWholeAndReadBack()
    {
        Assert.Null(TWPlayerSettings.Instance);
        Assert.Contains("No settings on disk", _w.Log);
        TWPlayerSettings.SetString("{\"locale\":\"DE\",\"res_state\":\"min\"}");
        // Without this reset the next assertion could pass on a value still held in memory.
        TWPlayerSettings.Reset();
        Assert.Equal("{\"locale\":\"DE\",\"res_state\":\"min\"}", TWPlayerSettings.Instance);
        string folder = Path.GetDirectoryName(TWPlayerSettings.GetDataFilePath(TWPlayerSettings.FileName))!;
        // Exactly one file may remain, so a temporary file left by saving fails the test.
        Assert.Equal(new[] { TWPlayerSettings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("url = \nurl_backup = \nchannel_name = desktop\napp_name = Gearwick", ClientConfig.FallBackConfig.ToString());
    }
}
