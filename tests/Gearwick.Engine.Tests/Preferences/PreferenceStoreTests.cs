/*
 * Checks that PreferenceStore keeps typed values in a JSON file and that the application-wide
 * Preferences follow the persistent folder. A store reads its file when constructed and writes it
 * in Save, so tests open another store on the same path to see what really reached the disk. Each
 * test works in its own temporary folder, made in the constructor and deleted in Dispose.
 */
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesSurviveARestartOverTheSameFile()
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("lang_type", 15);
        first.SetFloat("TaichiTroasCache", 0.1f);
        // JSON has no number for NaN or infinity, so these two need a form of their own in the
        // file.
        first.SetFloat("nan", float.NaN);
        first.SetFloat("inf", float.NegativeInfinity);
        first.SetString("PLAYER_SETTINGS", "{\"sound\":true,\"music\":false}");
        first.SetString("unicode", "中文 ü \"quoted\"");
        Assert.True(first.Save());
        Assert.False(first.IsDirty);

        var second = new PreferenceStore(FilePath);
        Assert.Equal(15, second.GetInt("lang_type"));
        Assert.Equal(0.1f, second.GetFloat("TaichiTroasCache"));
        Assert.True(float.IsNaN(second.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
        Assert.Equal("{\"sound\":true,\"music\":false}", second.GetString("PLAYER_SETTINGS"));
        Assert.Equal("中文 ü \"quoted\"", second.GetString("unicode"));
    }

    [Fact]
    public void UnsavedChangesDoNotReachTheFile()
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("a", 1);
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }

    [Fact]
    public void MissingKeysAndWrongTypesGiveTheDefault()
    {
        var s = new PreferenceStore(FilePath);
        // A key holds one value together with its type. Text is not converted, so reading it as a
        // number gives the default, and the SetInt below replaces the text rather than being
        // stored beside it.
        s.SetString("k", "text");
        Assert.Equal((-1, 2.5f, "text", "d"), (s.GetInt("k", -1), s.GetFloat("k", 2.5f), s.GetString("k"), s.GetString("missing", "d")));
        Assert.Equal(0, s.GetInt("missing"));
        s.SetInt("k", 7); // the newest type wins
        Assert.Equal((7, "d"), (s.GetInt("k"), s.GetString("k", "d")));
    }

    [Fact]
    public void DeleteAndDeleteAllRemoveKeysAcrossASave()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("a", 1); s.SetInt("b", 2); s.SetInt("c", 3);
        s.DeleteKey("a");
        s.Save();
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal((false, true), (reopened.HasKey("a"), reopened.HasKey("b")));
        // DeleteAll has to reach keys that were loaded from the file, not just those set through
        // this store.
        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("b"));
    }

    /// <summary>
    /// Each row breaks in its own way: no JSON, a value that does not match its type, an unknown
    /// type, a root that is not an object, and text that is cut off.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\":{\"type\":\"int\",\"value\":\"x\"}}")]
    [InlineData("{\"a\":{\"type\":\"blob\",\"value\":1}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":")]
    public void ACorruptFileIsLoggedAndReadAsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var logged = new List<string>();
        LogHandler h = (m, _, t) => { if (t == LogType.Warning) logged.Add(m); };
        // The handler has to be attached before the constructor runs, because the file is read
        // there. The event is static, so the handler is removed even if the constructor throws.
        EngineLog.MessageLogged += h;
        PreferenceStore s;
        try { s = new PreferenceStore(FilePath); }
        finally { EngineLog.MessageLogged -= h; }

        Assert.False(s.HasKey("a"));
        Assert.Single(logged);
        s.SetInt("a", 4);
        Assert.True(s.Save());
        Assert.Equal(4, new PreferenceStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void SaveLeavesNoTemporaryFileBehind()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("a", 1);
        s.Save();
        // The second save has an existing file to replace, which the first did not.
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void TheApplicationStoreLivesInThePersistentFolderAndFollowsIt()
    {
        var old = Application.Folders;
        string a = Path.Combine(_dir, "a"), b = Path.Combine(_dir, "b");
        try
        {
            Application.UseFolders(old with { PersistentDataPath = a });
            // Preferences alone would mean this test namespace, hence the full name. Save is not
            // called, so the value is still pending when the folders change.
            global::Gearwick.Engine.Preferences.SetInt("x", 5);
            Application.UseFolders(old with { PersistentDataPath = b }); // saves what was pending
            Assert.False(global::Gearwick.Engine.Preferences.HasKey("x"));
            Assert.Equal(5, new PreferenceStore(Path.Combine(a, global::Gearwick.Engine.Preferences.FileName)).GetInt("x"));
        }
        finally { Application.UseFolders(old); }
    }
}
