using System.Diagnostics;

namespace Gearwick.ServiceHost;

/// <summary>
/// Shows a notification through the desktop's notification service on the session bus (with the
/// system's gdbus program), when there is a session bus. Called from the schedule's timer.
/// </summary>
public sealed class DesktopNotifier
{
    public bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>True when the desktop took it; false without a session bus or when the call failed.</summary>
    public bool Show(string title, string body)
    {
        if (!Available) return false;
        var psi = new ProcessStartInfo("gdbus") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument goes to the program as it stands: no shell sees the texts.
        foreach (string a in new[]
                 {
                     "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
                     "--method", "org.freedesktop.Notifications.Notify", "Gearwick", "0", "", Quote(title), Quote(body), "[]", "{}", "5000",
                 })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return false;
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A GVariant string literal of the text.</summary>
    static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
