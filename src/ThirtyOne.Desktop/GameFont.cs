using System.Text;
using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.Ui;
using Image = Raylib_cs.Image;

namespace ThirtyOne.Desktop;

/// The game's one font, holding every character any text of the game can show.
internal sealed unsafe class GameFont : IDisposable
{
    // About twice the largest text on a full-HD window, so titles stay smooth when scaled.
    private const int LoadSize = 96;
    // Empty texels around each glyph, so filtering and the first mipmaps never mix neighbours.
    private const int Padding = 4;
    private const int AtlasWidth = 1024;
    // An opaque block below the glyphs, aligned so the mipmaps keep it whole: shapes are drawn
    // from it, which lets them share one batch with the text.
    private const int WhiteSize = 16;
    private const string FileName = "ThirtyOne-Sans.ttf";
    private const string Signs = "♠♥♦♣×–…‹›";

    // Raylib looks glyphs up by a linear scan; this map makes layout cheap.
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly int _missing;
    private readonly bool _own;

    private GameFont(Font font, bool own)
    {
        Font = font;
        _own = own;
        for (int i = 0; i < font.GlyphCount; i++) _glyphOf[font.Glyphs[i].Value] = i;
        _missing = _glyphOf.GetValueOrDefault('?');
    }

    public Font Font { get; }

    /// One texel in the middle of the atlas's opaque block, for SetShapesTexture; empty without the font.
    public Rectangle White { get; private init; }

    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out var i) ? i : _missing;

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Rectangle Atlas(int index) => Font.Recs[index];

    /// Horizontal advance in font pixels (at the loaded size).
    public float Advance(int index) => Font.Glyphs[index].AdvanceX != 0 ? Font.Glyphs[index].AdvanceX : Font.Recs[index].Width;

    /// The glyphs rasterised and packed with their mipmaps, ready to upload. Touches no window or
    /// GL state, so it runs on a worker while the window opens.
    public sealed class Prepared
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Image Atlas;
        internal Rectangle White;
        internal string Path = "";
    }

    public static Prepared? Prepare()
    {
        var path = FindFile();
        if (path == null) return null;
        var codepoints = Codepoints();
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var atlas = Pack(glyphs, codepoints.Length, out var recs, out var white);
        // Texts are drawn from the atlas alone; the glyph bitmaps are done with.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Mipmaps keep small text smooth; made here rather than by the GL driver, which is slow
        // at it in software and keeps a second copy while it works.
        Raylib.ImageMipmaps(&atlas);
        return new Prepared { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas, White = white, Path = path };
    }

    /// On the main thread, with the window open: uploads the atlas (raylib's built-in font when there is none).
    public static GameFont Load(Prepared? prepared, ILog log)
    {
        if (prepared == null)
        {
            log.Warn($"{FileName} not found or unreadable; texts use raylib's built-in font");
            return new GameFont(Raylib.GetFontDefault(), own: false);
        }
        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        CoverageSwizzle.ShowAsAlpha(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        log.Log($"font {prepared.Path}: {prepared.Count} glyphs, atlas {prepared.Atlas.Width}x{prepared.Atlas.Height}");
        Raylib.UnloadImage(prepared.Atlas);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return new GameFont(font, own: true) { White = prepared.White };
    }

    /// Shelf packing, tallest glyphs first, into an atlas just as tall as it needs to be.
    /// One byte of coverage a texel, shown as white with that alpha (half the memory of raylib's
    /// own grey-and-alpha atlases, same texels on screen).
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs, out Rectangle white)
    {
        var order = Enumerable.Range(0, count).OrderByDescending(i => glyphs[i].Image.Height).ThenBy(i => i).ToArray();
        var place = new (int x, int y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            place[i] = (x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int whiteY = (y + shelf + WhiteSize - 1) / WhiteSize * WhiteSize;
        int height = whiteY + WhiteSize;
        var pixels = (byte*)Raylib.MemAlloc((uint)(AtlasWidth * height));
        new Span<byte>(pixels, AtlasWidth * height).Clear();
        for (int row = whiteY; row < height; row++)
            for (int col = 0; col < WhiteSize; col++)
                pixels[row * AtlasWidth + col] = 255;
        white = new Rectangle(WhiteSize / 2 - 0.5f, whiteY + WhiteSize / 2 - 0.5f, 1, 1);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (px, py) = place[i];
            recs[i] = new Rectangle(px, py, image.Width, image.Height);
            // LoadFontData gives one byte of coverage per pixel.
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)image.Data;
            for (int row = 0; row < image.Height; row++)
                for (int col = 0; col < image.Width; col++)
                    pixels[(py + row) * AtlasWidth + px + col] = src[row * image.Width + col];
        }
        var atlas = new Image
        {
            Data = pixels,
            Width = AtlasWidth,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        return CoverageSwizzle.Available ? atlas : WithAlpha(atlas);
    }

    /// Raylib's own form, white with the coverage as alpha, for a GL that cannot swizzle.
    private static Image WithAlpha(Image coverage)
    {
        int n = coverage.Width * coverage.Height;
        var src = (byte*)coverage.Data;
        var pixels = (byte*)Raylib.MemAlloc((uint)(n * 2));
        for (int p = 0; p < n; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = src[p];
        }
        Raylib.UnloadImage(coverage);
        return coverage with { Data = pixels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// Every distinct character of the game's texts in all languages, printable ASCII and the signs.
    private static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var rune in Signs.EnumerateRunes()) set.Add(rune.Value);
        foreach (var texts in TextTable.Build().Values)
            foreach (var text in texts)
                foreach (var rune in text.EnumerateRunes())
                    if (!Rune.IsControl(rune)) set.Add(rune.Value);
        return [.. set];
    }

    /// Next to the executable (copied by the build), else in the source tree above it.
    private static string? FindFile()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", FileName);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var inTree = Path.Combine(dir.FullName, "assets", "fonts", FileName);
            if (File.Exists(inTree)) return inTree;
        }
        return null;
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(Font); // raylib never unloads its built-in font
    }
}
