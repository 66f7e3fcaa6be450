namespace Gearwick.Data;

/// <summary>
/// The keys used when a script passes no key of its own. They are settings: the environment variables
/// GEARWICK_AES_KEY and GEARWICK_DES_KEY override the build's defaults, and the host may set them.
/// Texts enciphered with a default key can only be read back with the same setting. Never logged.
/// </summary>
public static class CipherKeys
{
    public const string AesKeyVariable = "GEARWICK_AES_KEY";
    public const string DesKeyVariable = "GEARWICK_DES_KEY";

    const string DefaultAesKey = "(73+#BXQvog!!u%)";
    const string DefaultDesKey = "<%Tm91q>";

    public static string AESKey { get; set; } = FromEnvironment(AesKeyVariable) ?? DefaultAesKey;

    public static string DESKey { get; set; } = FromEnvironment(DesKeyVariable) ?? DefaultDesKey;

    static string? FromEnvironment(string name)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }
}
