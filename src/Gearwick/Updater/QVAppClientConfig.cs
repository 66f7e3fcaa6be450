using Gearwick.Engine;

/// <summary>
/// The client configuration built into the program (the packaged text resource "clientconfig-default"):
/// application id, client version and the content set the package ships. Read once per update run on
/// the main thread.
/// </summary>
public sealed class QVAppClientConfig(string appID, string clientVersion, string hotfixUrl, string resState, string packageMode, string exportMode)
{
    public const string ResourceName = "clientconfig-default";

    public string app_id = appID;
    public string client_version = clientVersion;
    public string hotfix_url = hotfixUrl;
    public string res_state = resState;
    public string package_mode = packageMode;
    public string export_mode = exportMode;

    /// <summary>Reads the record from JSON text; throws when it is not a JSON object.</summary>
    public static QVAppClientConfig FromJson(string json)
    {
        var m = JsonFields.Read(json);
        return new QVAppClientConfig(m.Get("app_id"), m.Get("client_version"), m.Get("hotfix_url"), m.Get("res_state"),
            m.Get("package_mode"), m.Get("export_mode"));
    }

    /// <summary>The packaged resource's text, or null when it is missing.</summary>
    public static string? ReadResource() => PackagedResources.Load<TextAsset>(ResourceName)?.Text;
}

/// <summary>The service part of the client configuration (same resource, other keys). Main thread.</summary>
public sealed class ClientConfig
{
    public string url = "";
    public string url_backup = "";
    public string channel_name = "";
    public string app_name = "";

    /// <summary>A new record read from "clientconfig-default" (empty fields when it is missing or not an object).</summary>
    public static ClientConfig FallBackConfig
    {
        get
        {
            var config = new ClientConfig();
            try
            {
                if (QVAppClientConfig.ReadResource() is not { } text) return config;
                var m = JsonFields.Read(text);
                config.url = m.Get("url");
                config.url_backup = m.Get("url_backup");
                config.channel_name = m.Get("channel_name");
                config.app_name = m.Get("app_name");
            }
            catch (System.Text.Json.JsonException e)
            {
                EngineLog.LogError("clientconfig-default is not a JSON object: " + e.Message);
            }
            return config;
        }
    }

    public override string ToString() =>
        "url = " + url + "\nurl_backup = " + url_backup + "\nchannel_name = " + channel_name + "\napp_name = " + app_name;
}
