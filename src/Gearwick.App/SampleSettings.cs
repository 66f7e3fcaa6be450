using System.Globalization;

namespace Gearwick.App;

/// <summary>
/// Settings of the Lua sample game that the program decides; Lua reads them as SampleSettings.NAME.
/// </summary>
public static class SampleSettings
{
    public const string DefaultGameServer = "127.0.0.1:7070";

    /// <summary>The game server as HOST:PORT (the command line's --game-server, else the default).</summary>
    public static string GameServer { get; set; } = DefaultGameServer;

    /// <summary>True for HOST:PORT with a non-empty host and a port from 1 to 65535.</summary>
    public static bool IsServerAddress(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        return int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535;
    }
}
