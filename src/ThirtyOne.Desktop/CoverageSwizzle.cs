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

    private static delegate* unmanaged<int, int, int*, void> Find() =>
        (delegate* unmanaged<int, int, int*, void>)GlProc.Find("glTexParameteriv");
}
