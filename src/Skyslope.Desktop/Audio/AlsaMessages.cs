using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyslope.Desktop.Audio;

/// <summary>
/// On a Linux machine without a sound card ALSA prints a screen of "cannot find card" lines while raylib looks for a
/// device; the game says it once in its own words instead. This holds ALSA's messages back for the length of that
/// search and gives ALSA its own printer back afterwards. Elsewhere (no ALSA library) it does nothing.
/// </summary>
static unsafe class AlsaMessages
{
    static delegate* unmanaged[Cdecl]<IntPtr, int> _setHandler;
    static bool _looked;

    /// <summary>Holds ALSA's error messages back until <see cref="Restore"/>.</summary>
    public static void Hush()
    {
        var set = SetHandler();
        if (set != null) set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    /// <summary>Gives ALSA back its own message printer.</summary>
    public static void Restore()
    {
        var set = SetHandler();
        if (set != null) set(IntPtr.Zero);
    }

    static delegate* unmanaged[Cdecl]<IntPtr, int> SetHandler()
    {
        if (_looked) return _setHandler;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return null;
        _setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
        return _setHandler;
    }

    // ALSA's handler is variadic: file, line, function, error code, then a format and its arguments. A callee that
    // reads only the fixed arguments is safe with a variadic caller on the platforms ALSA runs on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
