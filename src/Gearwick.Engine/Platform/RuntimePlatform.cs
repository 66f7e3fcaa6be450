namespace Gearwick.Engine;

/// <summary>
/// The platform the program runs on, in the engine's usual numbering. The Linux desktop program
/// reports <see cref="WindowsPlayer"/>: it is the desktop player, and every platform table that
/// has a row for the Windows player applies that row to it.
/// </summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}
