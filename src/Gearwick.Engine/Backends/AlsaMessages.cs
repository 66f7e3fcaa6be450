using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gearwick.Engine.Backends;

/// <summary>
/// Keeps the ALSA library's own error prints off standard error: on a machine without a sound card
/// its configuration search prints some thirty lines before the audio device reports that it has none,
/// which the game already says in one line. The handler is process-wide; without libasound nothing is done.
/// </summary>
static unsafe class AlsaMessages
{
    static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA calls it with a printf format and its arguments after these; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
