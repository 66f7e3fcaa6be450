using Gearwick.Data;
using Gearwick.Engine;

/// <summary>The player's own choices in the settings file; the updater reads only <see cref="res_state"/>.</summary>
public sealed class TWPlayerSetting
{
    public string locale = "";
    /// <summary>"min": the player keeps the reduced content set.</summary>
    public string res_state = "";

    /// <summary>The record in the text, or null when the text is not a JSON object (logged).</summary>
    public static TWPlayerSetting? FromJson(string json)
    {
        try
        {
            var m = JsonFields.Read(json);
            return new TWPlayerSetting { locale = m.Get("locale"), res_state = m.Get("res_state") };
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.LogWarning("PLAYER_SETTINGS is not a settings object, it is ignored: " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// Holder of the player settings file "PLAYER_SETTINGS" in the writable data folder: its text is read
/// once and cached; <see cref="Save"/> replaces the file through a temporary file. Main thread only.
/// </summary>
public static class TWPlayerSettings
{
    public const string FileName = "PLAYER_SETTINGS";

    static string? m_instance;
    static string? s_Platform;

    /// <summary>The settings text, or null when there is none on disk yet (then read again next time).</summary>
    public static string? Instance
    {
        get
        {
            if (m_instance != null) return m_instance;
            string? path = GetDataFilePath(FileName);
            try
            {
                m_instance = path == null ? null : File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_instance = null;
            }
            if (m_instance == null) EngineLog.Log("No settings on disk");
            return m_instance;
        }
    }

    public static void SetString(string val)
    {
        m_instance = val;
        Save();
    }

    /// <summary>Writes the cached text; a failure is logged and leaves the old file whole.</summary>
    public static void Save()
    {
        string? path = GetDataFilePath(FileName);
        if (path == null || m_instance == null) return;
        try
        {
            HostFiles.ReplaceFile(path, m_instance);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("PLAYER_SETTINGS could not be saved: " + e.Message);
        }
    }

    /// <summary>
    /// {persistent folder}/{platform}/{name}. Like the content root, the desktop program keeps it in the
    /// persistent folder, never beside the install folder (which may not be writable).
    /// </summary>
    public static string? GetDataFilePath(string strFileName) => Application.Platform switch
    {
        RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXEditor
            or RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer =>
            Application.PersistentDataPath + "/" + GetRuntimePlatformString() + "/" + strFileName,
        _ => null,
    };

    public static string GetRuntimePlatformString() => s_Platform ??= PatcherUtils.GetRuntimePlatformString();

    /// <summary>Forgets the cached text and platform (tests).</summary>
    internal static void Reset()
    {
        m_instance = null;
        s_Platform = null;
    }
}
