using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// The Windows build is a windowed program, so it starts without a console; started from a
/// command prompt it writes its lines (the version, the help, warnings) to that prompt's console.
internal static partial class ParentConsole
{
    private const int ParentProcess = -1;

    public static void Attach()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
