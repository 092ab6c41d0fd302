/*
 * Reads window sizes and pixels through Xlib over one display connection, opened in the
 * constructor and closed by Dispose. Windows lists the candidates with their sizes, and a caller
 * passes one of them to Look, which reduces its pixels to a hash and a lit flag. Comparing hashes
 * from two calls tells whether the picture changed. The pixel buffer is shared by the calls of an
 * instance, so calls to Look must not overlap.
 */
using System.Runtime.InteropServices;

namespace ThirtyOne.Bench;

/// What the X server shows, read straight from it: the top-level windows that are viewable and
/// the pixels of one of them. Errors (a window gone between two calls) are ignored, not fatal.
internal sealed unsafe class XScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2, IsViewable = 2;

    private readonly IntPtr _display;
    private readonly IntPtr _root;
    private byte[] _pixels = [];

    public XScreen()
    {
        // A null name makes Xlib take the display from the DISPLAY variable.
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        // Xlib's default handler ends the process on a protocol error. The replacement holds for
        // the whole process, not just this connection.
        XSetErrorHandler(&IgnoreError);
        _root = XDefaultRootWindow(_display);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// Viewable children of the root with their sizes.
    public List<(IntPtr window, int width, int height)> Windows()
    {
        var found = new List<(IntPtr, int, int)>();
        if (XQueryTree(_display, _root, out _, out _, out var children, out uint count) == 0) return found;
        var list = (IntPtr*)children;
        // A window destroyed since the query makes the attribute call return 0 and is skipped.
        for (int i = 0; i < count; i++)
            if (XGetWindowAttributes(_display, list[i], out var a) != 0 && a.map_state == IsViewable) found.Add((list[i], a.width, a.height));
        // The list belongs to the caller and must be released with XFree; it is null when the root
        // has no children.
        if (children != IntPtr.Zero) _ = XFree(children);
        return found;
    }

    /// A hash of the window's pixels and whether any pixel is not black; null when it cannot be read.
    public (ulong hash, bool lit)? Look(IntPtr window, int width, int height)
    {
        var image = (XImage*)XGetImage(_display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == null) return null;
        try
        {
            // Whole rows, including any padding at their ends.
            int bytes = image->bytes_per_line * image->height;
            if (_pixels.Length < bytes) _pixels = new byte[bytes];
            new ReadOnlySpan<byte>((void*)image->data, bytes).CopyTo(_pixels);
            // Hashing goes by 8-byte words, so up to 7 bytes at the end are left out: of 1004
            // bytes, 1000 are read.
            var words = MemoryMarshal.Cast<byte, ulong>(_pixels.AsSpan(0, bytes - bytes % 8));
            ulong hash = 14695981039346656037UL, any = 0;
            foreach (ulong w in words)
            {
                hash = (hash ^ w) * 1099511628211UL;
                // The mask drops the top byte of each 32-bit half, so with 32-bit pixels an opaque
                // black pair, FF000000FF000000, still counts as black. The hash above takes the
                // word unmasked.
                any |= w & 0x00FFFFFF00FFFFFFUL;
            }
            return (hash, any != 0);
        }
        finally { _ = XDestroyImage((IntPtr)image); }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>
    /// Only the leading fields of Xlib's structure, in its order. That is enough because the struct
    /// is read through Xlib's own pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    /// <summary>
    /// Xlib fills this one in memory supplied by the caller, so it must keep every field; a shorter
    /// struct would let Xlib write past its end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr window, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
}
