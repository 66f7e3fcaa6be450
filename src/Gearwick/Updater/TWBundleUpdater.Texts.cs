using System.Collections;
using System.Globalization;
using Gearwick.Engine;
using TW3;

public partial class TWBundleUpdater
{
    /// <summary>Folder of the packaged language tables ("UpdaterLang/EN" and the rest).</summary>
    public const string LangFolder = "UpdaterLang";

    /// <summary>
    /// Picks the text tables when the component is made: a stored "lang_type" preference of a supported
    /// language wins; otherwise the device language when supported, except simplified Chinese, which
    /// falls to English. A missing table or settings file never stops the updater: English, or the keys.
    /// </summary>
    void ChooseLanguage()
    {
        string? settings = TWPlayerSettings.Instance;
        localizedTextSafe = GetDict("EN") ?? new Hashtable();
        int sys = (int)Application.SystemLanguage;
        int pref = Preferences.GetInt("lang_type", -1);
        if (pref == -1 || !supportLang.ContainsKey(pref))
            pref = sys == 40 ? 10 : supportLang.ContainsKey(sys) ? sys : 10;
        userResState = settings == null ? "min" : TWPlayerSetting.FromJson(settings)?.res_state ?? "min";

        string table = supportLang[pref];
        if (table == "EN")
        {
            localizedText = localizedTextSafe;
            return;
        }
        var chosen = GetDict(table);
        if (chosen == null) EngineLog.LogError("读取语言文件失败");
        localizedText = chosen ?? localizedTextSafe;
    }

    /// <summary>The table "UpdaterLang/{lang}" as a hash table, or null when it is missing or not a JSON object.</summary>
    public Hashtable? GetDict(string lang)
    {
        var asset = PackagedResources.Load<TextAsset>(LangFolder + "/" + lang);
        return asset == null ? null : TWHashTabelJson.JsonDecode(asset.Text) as Hashtable;
    }

    /// <summary>The chosen language's text, else the English one, else the key itself.</summary>
    public string GetStringByName(string key)
    {
        if (localizedText.ContainsKey(key)) return (localizedText[key] as string)!;
        if (localizedTextSafe.ContainsKey(key)) return (localizedTextSafe[key] as string)!;
        return key;
    }

    /// <summary>The text of the key formatted with the arguments; a text whose placeholders do not fit is shown as it stands.</summary>
    protected string FormatText(string key, params object[] args)
    {
        string text = GetStringByName(key) ?? key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
