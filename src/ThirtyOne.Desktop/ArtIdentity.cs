using System.Runtime.InteropServices;
using System.Text;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// The part of the card art cache's key that the layout does not give.
internal static class ArtIdentity
{
    /// This build: every file shipped beside the game, by name, size and time. Reads no GL state,
    /// so it is found on the start-up worker while the window opens.
    public static string Build()
    {
        var files = new DirectoryInfo(AppContext.BaseDirectory);
        var shipped = files.EnumerateFiles().Concat(files.EnumerateDirectories("assets").SelectMany(d => d.EnumerateFiles()));
        if (System.Environment.ProcessPath is { } exe) shipped = shipped.Append(new FileInfo(exe));
        ulong sum = 0;
        foreach (var f in shipped.OrderBy(f => f.FullName, StringComparer.Ordinal))
            sum = ArtCache.Combine(sum, ArtCache.Checksum(Encoding.UTF8.GetBytes($"{f.FullName} {f.Length} {f.LastWriteTimeUtc.Ticks}")));
        return $"game {GameVersion.Text} build {sum:x16}";
    }

    /// What beside the layout changes the pictures: the build (from Build) and the GL driver that
    /// draws them. Needs the GL context.
    public static string Find(string build) => $"{build}; gl {Gl.Text(Gl.Vendor)}, {Gl.Text(Gl.Renderer)}, {Gl.Text(Gl.Version)}";

    /// glGetString from the system's GL library, which raylib's context already uses.
    private static unsafe class Gl
    {
        public const int Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;
        private static readonly delegate* unmanaged<int, byte*> GetString = Find();

        public static string Text(int name) =>
            GetString == null ? "unknown" : Marshal.PtrToStringUTF8((nint)GetString(name)) ?? "unknown";

        private static delegate* unmanaged<int, byte*> Find() => (delegate* unmanaged<int, byte*>)GlProc.Find("glGetString");
    }
}
