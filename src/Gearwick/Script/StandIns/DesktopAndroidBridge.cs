using System.Diagnostics;
using System.Text.RegularExpressions;
using Gearwick.Engine;

namespace Gearwick.Script.StandIns;

/// <summary>
/// The desktop's answer to the system bridge: a configured API level, the desktop's URL handlers
/// (asked through xdg-mime, arguments passed as a list, never through a shell) and a restart that
/// launches the program again with the same arguments.
/// </summary>
public sealed partial class DesktopAndroidBridge : IAndroidBridge
{
    /// <summary>The API level reported to scripts (a recent phone by default).</summary>
    public int SdkInt { get; set; } = 33;

    /// <summary>Schemes a desktop always has a handler for.</summary>
    static readonly HashSet<string> BuiltInSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "file" };

    public bool CanOpenUrl(string url)
    {
        string? scheme = SchemeOf(url);
        if (scheme is null) return false;
        if (BuiltInSchemes.Contains(scheme)) return true;
        return !string.IsNullOrWhiteSpace(QueryHandler(scheme));
    }

    /// <summary>The scheme of an address ("fb://x", "mailto:a") or of a bare scheme text ("fb").</summary>
    internal static string? SchemeOf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        int colon = text.IndexOf(':');
        string scheme = colon >= 0 ? text[..colon] : text.Trim();
        return SchemePattern().IsMatch(scheme) ? scheme.ToLowerInvariant() : null;
    }

    static string? QueryHandler(string scheme)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-mime")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("query");
            info.ArgumentList.Add("default");
            info.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var process = Process.Start(info);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void RestartApplication()
    {
        if (!Application.Restart()) throw new InvalidOperationException("the program could not be started again");
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*$")]
    private static partial Regex SchemePattern();
}
