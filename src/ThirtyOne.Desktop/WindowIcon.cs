using Raylib_cs;

namespace ThirtyOne.Desktop;

/// The game's icon on its window: the title bar and the task switcher pick the size they draw.
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128];

    /// The icon images decoded (no window needed, so on a worker while the window opens).
    public static Image[] Load()
    {
        var images = new List<Image>();
        foreach (int size in Sizes)
        {
            using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"icon-{size}.png");
            if (stream == null) continue;
            var png = new byte[stream.Length];
            stream.ReadExactly(png);
            var image = Raylib.LoadImageFromMemory(".png", png);
            if (image.Width == 0) continue;
            // GLFW takes the icons as 8-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return [.. images];
    }

    /// Puts the images on the window and frees them.
    public static unsafe void Apply(Image[] images, ThirtyOne.Engine.ILog log)
    {
        if (images.Length == 0)
        {
            log.Log("no window icon: the icon images are missing from the build");
            return;
        }
        fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }
}
