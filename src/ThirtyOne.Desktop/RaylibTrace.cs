using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// Sends raylib's own warnings and errors to our log file, so the console stays clean.
internal static unsafe class RaylibTrace
{
    private static ILog? _log;

    public static void RouteTo(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        _log?.Log("raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
    }
}
