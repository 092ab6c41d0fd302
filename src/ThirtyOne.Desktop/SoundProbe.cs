using System.Runtime.InteropServices;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// Asks a short-lived copy of the game whether a sound device answers. Probing loads the sound
/// server's and ALSA's libraries, and the server's client library can never be unloaded: without a
/// device they would stay in the game's memory for nothing (a few megabytes); this way only a
/// device that answers brings them in. Linux only (spawned through libc, which costs the game
/// nothing more); elsewhere the game probes itself.
internal static unsafe partial class SoundProbe
{
    public const string Option = "--probe-sound";
    // A probe that hangs (a sound server that never replies) counts as no device.
    private const int LimitMs = 3000, PollMs = 5;
    private const int WNoHang = 1, SigKill = 9, ORdWr = 2;

    /// In the copy: opens and closes the device, quietly; exit code 0 when it answered.
    public static int Run()
    {
        // What ALSA and the sound server print while probing is theirs to keep.
        int nothing = open("/dev/null", ORdWr);
        if (nothing >= 0)
        {
            _ = dup2(nothing, 1);
            _ = dup2(nothing, 2);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return 1;
        Raylib.CloseAudioDevice();
        return 0;
    }

    /// True when the copy found a device, or when no copy could be asked (the game then probes
    /// itself, as it would without this step).
    public static bool DeviceAnswers()
    {
        var exe = Environment.ProcessPath;
        if (!OperatingSystem.IsLinux() || exe == null || Path.GetFileNameWithoutExtension(exe) == "dotnet") return true;
        try
        {
            int pid = Spawn(exe);
            if (pid <= 0) return true;
            for (int waited = 0; waited < LimitMs; waited += PollMs)
            {
                int status;
                int done = waitpid(pid, &status, WNoHang);
                if (done == pid) return (status & 0x7F) == 0 && (status >> 8 & 0xFF) == 0;
                if (done < 0) return true;
                Thread.Sleep(PollMs);
            }
            _ = kill(pid, SigKill);
            _ = waitpid(pid, null, 0);
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static int Spawn(string exe)
    {
        var path = Marshal.StringToCoTaskMemUTF8(exe);
        var option = Marshal.StringToCoTaskMemUTF8(Option);
        try
        {
            var argv = stackalloc nint[] { path, option, 0 };
            var environ = *(nint*)NativeLibrary.GetExport(NativeLibrary.GetMainProgramHandle(), "environ");
            int pid;
            return posix_spawn(&pid, path, 0, 0, argv, environ) == 0 ? pid : -1;
        }
        finally
        {
            Marshal.FreeCoTaskMem(path);
            Marshal.FreeCoTaskMem(option);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int posix_spawn(int* pid, nint path, nint fileActions, nint attributes, nint* argv, nint envp);

    [LibraryImport("libc")]
    private static partial int waitpid(int pid, int* status, int options);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
