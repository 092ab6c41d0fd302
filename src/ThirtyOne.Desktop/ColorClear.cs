using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ThirtyOne.Desktop;

/// Clears the window to a colour and nothing else. Raylib's clear takes the depth buffer too,
/// which 2D drawing never reads; in software GL that is a masked pass over every pixel of the
/// window (the stencil bits sharing each word stay), about as costly as the colour clear itself.
internal static unsafe class ColorClear
{
    private const uint GlColorBufferBit = 0x4000;

    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)GlProc.Find("glClear");

    public static void Clear(RColor color)
    {
        if (GlClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(GlColorBufferBit);
    }
}
