using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// GL functions that raylib does not wrap, from the library the window's context already uses:
/// on Linux through GLX (loaded by the window library), so no second GL library is mapped in.
internal static unsafe class GlProc
{
    /// The function's address, or 0 when no GL library offers it.
    public static nint Find(string name)
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var found = ((delegate* unmanaged<byte*, nint>)getProc)(p);
                if (found != 0) return found;
            }
        }
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0;
    }
}
