using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// On a 24-bit X screen Mesa offers each framebuffer format a second time with 10-bit colour
/// (840 formats in all with software GL). The window library reads a dozen attributes of every
/// format, twice, and each read walks the whole list, so the window opens tens of milliseconds
/// later for formats it never picks: the game asks for 8-bit colour, which such a screen always
/// has. While the window opens Mesa is told to leave them out, through its environment options.
internal static partial class MesaFormats
{
    private const string Option = "allow_rgb10_configs";
    // Mesa tells the console about an option taken from the environment unless it is to be silent.
    private const string Debug = "MESA_DEBUG";
    private static readonly List<string> Set = [];

    /// Before the window opens and before another thread reads the environment. A user who set
    /// the option has it as given.
    public static void Leave10Bit(int? screenDepth)
    {
        if (screenDepth != 24 || !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Option) != null) return;
        try
        {
            if (setenv(Option, "false", 0) == 0) Set.Add(Option);
            if (Environment.GetEnvironmentVariable(Debug) == null && setenv(Debug, "silent", 0) == 0) Set.Add(Debug);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the formats stay as they are.
        }
    }

    /// Once the window is up, the environment as it was, for anything the game starts.
    public static void Restore()
    {
        foreach (var name in Set) _ = unsetenv(name);
        Set.Clear();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
