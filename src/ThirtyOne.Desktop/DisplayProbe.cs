using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// Whether a window can open at all. Raylib 5.5 carries on after GLFW fails to start and then
/// crashes natively, so on X11 systems the display is opened once by hand first. The probe's
/// connection stays open until the window is up: closing the only client of an X server makes
/// it reset, and unloading Xlib makes GLFW load it again, which together cost tens of milliseconds.
internal sealed unsafe class DisplayProbe : IDisposable
{
    private IntPtr _x11, _display, _close;

    private DisplayProbe() { }

    public const string NoDisplay = "no display found (set DISPLAY to run the game)";

    /// An open probe when a display answers, else null with the reason in one line.
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return probe;
        // Raylib's GLFW speaks X11 only (Wayland through XWayland), so DISPLAY is what counts.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = NoDisplay;
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out probe._x11))
        {
            problem = "cannot load libX11.so.6, which the window needs (install the libx11-6 package)";
            return null;
        }
        if (NativeLibrary.TryGetExport(probe._x11, "XOpenDisplay", out var open) &&
            NativeLibrary.TryGetExport(probe._x11, "XCloseDisplay", out probe._close))
            probe._display = ((delegate* unmanaged<sbyte*, IntPtr>)open)(null);
        if (probe._display != IntPtr.Zero)
        {
            // Known from the connection's setup: no round trip.
            if (NativeLibrary.TryGetExport(probe._x11, "XDefaultScreen", out var screen) &&
                NativeLibrary.TryGetExport(probe._x11, "XDisplayWidth", out var width) &&
                NativeLibrary.TryGetExport(probe._x11, "XDisplayHeight", out var height) &&
                NativeLibrary.TryGetExport(probe._x11, "XDefaultDepth", out var depth))
            {
                int n = ((delegate* unmanaged<IntPtr, int>)screen)(probe._display);
                probe.ScreenSize = (((delegate* unmanaged<IntPtr, int, int>)width)(probe._display, n), ((delegate* unmanaged<IntPtr, int, int>)height)(probe._display, n));
                probe.ScreenDepth = ((delegate* unmanaged<IntPtr, int, int>)depth)(probe._display, n);
            }
            return probe;
        }
        probe.Dispose();
        problem = $"cannot open display \"{display}\" (DISPLAY): no X server answers there or it refuses this user";
        return null;
    }

    /// The size of the X screen (every monitor together), or null where it is not known.
    public (int Width, int Height)? ScreenSize { get; private set; }

    /// Bits per pixel of the X screen's windows, or null where it is not known.
    public int? ScreenDepth { get; private set; }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)_close)(_display);
        if (_x11 != IntPtr.Zero) NativeLibrary.Free(_x11);
        _display = _x11 = IntPtr.Zero;
    }
}
