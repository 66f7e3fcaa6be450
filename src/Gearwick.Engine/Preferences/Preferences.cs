/*
 * Forwards each static call to one shared store, which is created on first use from the persistent
 * data folder's path. When the folders change, the store is detached and saved if dirty, and the
 * next call opens a new one at the new path. A reference kept from Store therefore goes stale
 * after a folder change.
 */
namespace Gearwick.Engine;

/// <summary>
/// The application's preferences: one <see cref="PreferenceStore"/> in the persistent data folder
/// ("preferences.json"). Unsaved changes are saved when the folders change and when the process exits.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    static readonly object Gate = new();
    static PreferenceStore? _store;

    static Preferences()
    {
        Application.FoldersChanged += Rebind;
        // Reads the field and not Store, so a run that never touched preferences creates no store
        // on exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveIfDirty(_store);
    }

    /// <summary>The store over the current persistent data folder.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= new PreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();

    static void Rebind()
    {
        PreferenceStore? old;
        // Only the swap happens under the lock; the save follows outside it, so callers of Store
        // don't wait for the file.
        lock (Gate)
        {
            old = _store;
            _store = null;
        }
        SaveIfDirty(old);
    }

    static void SaveIfDirty(PreferenceStore? store)
    {
        // The pattern is also false for null, which covers a store that was never opened.
        if (store is { IsDirty: true }) store.Save();
    }
}
