namespace Gearwick.App.Tests;

/// <summary>
/// The sample's text tables stay in step with their keys: a table with a line too few (the patched
/// content-next/ copy included) shows empty texts for the keys past its end. Their texts fit the boxes
/// that show them.
/// </summary>
public class SampleContentTests
{
    public static TheoryData<string> LanguageTables() => new(
        Directory.EnumerateFiles(Path.Combine(AppProcess.RepositoryRoot(), "content", "lang"), "*.txt")
            .Concat(Directory.EnumerateFiles(Path.Combine(AppProcess.RepositoryRoot(), "content-next", "lang"), "*.txt"))
            .Where(f => Path.GetFileName(f) != "StringEnums.txt")
            .Select(f => Path.GetRelativePath(AppProcess.RepositoryRoot(), f)));

    [Theory]
    [MemberData(nameof(LanguageTables))]
    public void Each_language_table_has_a_text_for_every_key(string table)
    {
        string[] Lines(string path) => File.ReadAllText(path).TrimEnd('\n').Split('\n');
        var keys = Lines(Path.Combine(AppProcess.RepositoryRoot(), "content", "lang", "StringEnums.txt"));
        var texts = Lines(Path.Combine(AppProcess.RepositoryRoot(), table));
        Assert.True(keys.Length == texts.Length, $"{table}: {texts.Length} texts for {keys.Length} keys");
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), table + " has an empty text"));
    }

    [Theory]
    [InlineData("en.txt")]
    [InlineData("fr.txt")]
    public void The_title_screen_shows_its_tip_whole_in_each_language(string table)
    {
        // The tip is the table's line of the key TIP; its box is the prefab's "Tip".
        var keys = File.ReadAllLines(Path.Combine(AppProcess.RepositoryRoot(), "content", "lang", "StringEnums.txt"));
        string tip = File.ReadAllLines(Path.Combine(AppProcess.RepositoryRoot(), "content", "lang", table))[Array.IndexOf(keys, "TIP")];
        string json = File.ReadAllText(Path.Combine(AppProcess.RepositoryRoot(), "content", "UI", "prefabs", "SamplePanel.prefab.json"));
        var panel = Gearwick.Engine.EngineObject.Instantiate(Gearwick.Engine.Prefab.FromJson("SamplePanel", json));
        try
        {
            var text = panel.GetComponentsInChildren<Gearwick.Engine.UI.UIText>(true).Single(t => t.SceneObject.Name == "Tip");
            text.Text = tip;
            Assert.True(text.VisibleCharacterCount == tip.Length, $"{table}: only \"{tip[..text.VisibleCharacterCount]}\" of \"{tip}\" shows");
        }
        finally { Gearwick.Engine.EngineObject.DestroyImmediate(panel); }
    }
}
