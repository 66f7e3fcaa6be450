/// <summary>Settings of the host utilities; built-in values live here so a build can change them.</summary>
public static class UtilSettings
{
    /// <summary>The salt of the login verification digest.</summary>
    public static string VerifySalt = "com.gearwick.game.sid";

    /// <summary>How long each blocking POST waits for the answer.</summary>
    public static int PostTimeoutMilliseconds = 3000;
}
