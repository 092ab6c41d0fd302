using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// ALSA prints its complaints (no card, unknown PCM) straight to stderr while the sound device
/// is probed; this sends them to the log file instead, so a machine without sound gets one warning.
internal static unsafe class AlsaMessages
{
    private static ILog? _log;
    private static IntPtr _library;

    public static void RouteTo(ILog log)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _library)) return;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var setHandler)) return;
        _log = log;
        // Kept loaded for good: the handler lives inside the library the sound backend uses too.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
    }

    // The C handler is variadic; the trailing arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        _log?.Log($"alsa: {new string(function)} ({new string(file)}:{line}): {new string(format)} [{error}]");
    }
}
