using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the audio device is opened: on a machine
/// without sound, libasound writes a dozen lines to stderr before the game can say, once, that it
/// runs silent. Its handler is set to one that drops them, and put back afterwards. Linux only;
/// without libasound nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static nint Setter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f) ? f : 0;
    }

    // ALSA calls its handler as (file, line, function, err, fmt, ...); the extra arguments of a
    // variadic call are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int err, nint format) { }

    /// <summary>Runs <paramref name="open"/> with ALSA's error lines dropped.</summary>
    public static T While<T>(Func<T> open)
    {
        var setter = Setter();
        if (setter == 0) return open();
        var set = (delegate* unmanaged[Cdecl]<nint, int>)setter;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
        try { return open(); }
        finally { set(0); }
    }
}
