using System.Runtime.InteropServices;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// Lets a one-channel texture be sampled as white with its channel as alpha. Raylib shows a
/// one-channel texture as grey; the texture swizzle (OpenGL 3.3) is set here through the
/// system's GL library, which raylib's context already uses.
internal static unsafe class CoverageSwizzle
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    /// Whether the GL library was found; without it the atlas keeps raylib's grey-and-alpha form.
    public static bool Available => TexParameteriv != null;

    public static void ShowAsAlpha(uint textureId)
    {
        if (!Available) return;
        int* mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(textureId);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        // Through the GLX library the window's context is made with, so no second GL library is loaded.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc))
        {
            fixed (byte* name = "glTexParameteriv\0"u8)
            {
                var found = ((delegate* unmanaged<byte*, nint>)getProc)(name);
                if (found != 0) return (delegate* unmanaged<int, int, int*, void>)found;
            }
        }
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var address))
            return (delegate* unmanaged<int, int, int*, void>)address;
        return null;
    }
}
