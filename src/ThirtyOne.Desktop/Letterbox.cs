using System.Numerics;
using Raylib_cs;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Desktop;

/// The canvas scaled to fit the window and centred; maps canvas units (y up) to window pixels (y down).
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    private const float CanvasW = GameScene.CanvasWidth, CanvasH = GameScene.CanvasHeight;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // A minimised window can report zero; keep the mapping invertible.
        float w = Math.Max(windowWidth, 1), h = Math.Max(windowHeight, 1);
        float scale = MathF.Min(w / CanvasW, h / CanvasH);
        return new Letterbox(scale, (w - CanvasW * scale) / 2, (h - CanvasH * scale) / 2);
    }

    public float PixelX(float canvasX) => OffsetX + canvasX * Scale;
    public float PixelY(float canvasY) => OffsetY + (CanvasH - canvasY) * Scale;

    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - OffsetX) / Scale, CanvasH - (pixel.Y - OffsetY) / Scale);

    /// A canvas rectangle given by centre and size, as a window rectangle (top-left, size).
    public Rectangle ToPixels(Vector2 centre, Vector2 size) =>
        new(PixelX(centre.X - size.X / 2), PixelY(centre.Y + size.Y / 2), size.X * Scale, size.Y * Scale);

    public Rectangle Canvas => new(OffsetX, OffsetY, CanvasW * Scale, CanvasH * Scale);
}
