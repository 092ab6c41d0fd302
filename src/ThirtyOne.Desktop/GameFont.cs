using System.Text;
using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.Ui;
using Image = Raylib_cs.Image;

namespace ThirtyOne.Desktop;

/// The game's one font. Its atlas holds the characters all languages share and those of each
/// language shown so far: a game in English never rasterises nor keeps the Chinese glyphs. The
/// first atlas stays for the card art, which keeps the glyphs it was given.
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
    // Each language's characters start on a row that is a multiple of this, so their mipmaps are
    // the same whichever languages share the atlas.
    private const int SectionAlign = 32;
    private const string FileName = "ThirtyOne-Sans.ttf";
    private const string Signs = "♠♥♦♣×–…‹›";

    private static readonly Lazy<Characters> Sets = new(Characters.FromTable);

    // Raylib looks glyphs up by a linear scan; this map makes layout cheap.
    private readonly Dictionary<int, int> _glyphOf = new();
    private int _missing;
    private readonly bool _own;
    private readonly Font _first;
    private int _languages;

    private GameFont(Font font, bool own, int languages)
    {
        _own = own;
        _first = font;
        _languages = languages;
        Use(font);
    }

    public Font Font { get; private set; }

    /// One texel in the middle of the atlas's opaque block, for SetShapesTexture; empty without the font.
    public Rectangle White { get; private set; }

    /// Goes up whenever the atlas is replaced: glyph places laid out before are stale.
    public int Version { get; private set; }

    private void Use(Font font)
    {
        Font = font;
        _glyphOf.Clear();
        for (int i = 0; i < font.GlyphCount; i++) _glyphOf[font.Glyphs[i].Value] = i;
        _missing = _glyphOf.GetValueOrDefault('?');
    }

    /// Shapes are drawn from the atlas's opaque block, so they share one batch with the text.
    public void UseForShapes()
    {
        if (White.Width > 0) Raylib.SetShapesTexture(Font.Texture, White);
    }

    /// Before a frame is drawn: the first time a language is shown, a new atlas holding it and every
    /// language shown before replaces the current one (one longer frame). True when it did.
    public bool Follow(int language, ILog log)
    {
        if (!_own || (_languages & 1 << language) != 0) return false;
        var prepared = PrepareSet(_languages | 1 << language);
        if (prepared == null) return false;
        if (!SameFont(Font, _first)) Raylib.UnloadFont(Font);
        _languages = prepared.Languages;
        Use(Upload(prepared, log));
        White = prepared.White;
        Version++;
        UseForShapes();
        return true;
    }

    private static bool SameFont(Font a, Font b) => a.Texture.Id == b.Texture.Id && a.Recs == b.Recs;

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
        internal int Languages;
    }

    /// The glyphs of the given language and those all languages share.
    public static Prepared? Prepare(int language) => PrepareSet(1 << language);

    private static Prepared? PrepareSet(int languages)
    {
        var path = FindFile();
        if (path == null) return null;
        var (codepoints, sections) = Sets.Value.Of(languages);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var atlas = Pack(glyphs, sections, out var recs, out var white);
        // Texts are drawn from the atlas alone; the glyph bitmaps are done with.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Mipmaps keep small text smooth; made here rather than by the GL driver, which is slow
        // at it in software and keeps a second copy while it works.
        Raylib.ImageMipmaps(&atlas);
        return new Prepared { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas, White = white, Path = path, Languages = languages };
    }

    /// On the main thread, with the window open: uploads the atlas (raylib's built-in font when there is none).
    public static GameFont Load(Prepared? prepared, ILog log)
    {
        if (prepared == null)
        {
            log.Warn($"{FileName} not found or unreadable; texts use raylib's built-in font");
            return new GameFont(Raylib.GetFontDefault(), own: false, languages: -1);
        }
        return new GameFont(Upload(prepared, log), own: true, prepared.Languages) { White = prepared.White };
    }

    private static Font Upload(Prepared prepared, ILog log)
    {
        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        CoverageSwizzle.ShowAsAlpha(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // A glyph at the atlas's left edge must not pick up the right edge in the small mipmaps.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        log.Log($"font {prepared.Path}: {prepared.Count} glyphs, atlas {prepared.Atlas.Width}x{prepared.Atlas.Height}");
        Raylib.UnloadImage(prepared.Atlas);
        return new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
    }

    /// Shelf packing, tallest glyphs first, section after section (the shared characters, then each
    /// language's own), into an atlas just as tall as it needs to be, the opaque block at its foot.
    /// One byte of coverage a texel, shown as white with that alpha (half the memory of raylib's
    /// own grey-and-alpha atlases, same texels on screen).
    private static Image Pack(GlyphInfo* glyphs, List<int> sections, out Rectangle* recs, out Rectangle white)
    {
        int count = sections[^1];
        var place = new (int x, int y)[count];
        int y = 0;
        for (int section = 1; section < sections.Count; section++)
        {
            int x = 0, shelf = 0;
            var order = Enumerable.Range(sections[section - 1], sections[section] - sections[section - 1])
                .OrderByDescending(i => glyphs[i].Image.Height).ThenBy(i => i);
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
            y = Align(y + shelf, SectionAlign);
        }
        // One empty section's worth of rows first, so not even the small mipmaps mix it into a glyph.
        int whiteY = y + SectionAlign;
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

    private static int Align(int value, int step) => (value + step - 1) / step * step;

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

    /// The characters of the game's texts: those every language shows (printable ASCII, the signs,
    /// the texts alike in every language, such as the languages' own names) and each language's own.
    private sealed class Characters(int[] shared, int[][] own)
    {
        public static Characters FromTable()
        {
            var table = TextTable.Build();
            var shared = new SortedSet<int>();
            for (int c = 0x20; c <= 0x7E; c++) shared.Add(c);
            AddRunes(shared, Signs);
            var first = table[0];
            for (int id = 0; id < first.Count; id++)
                if (table.Values.All(texts => texts[id] == first[id])) AddRunes(shared, first[id]);
            var own = new int[table.Count][];
            foreach (var (language, texts) in table)
            {
                var set = new SortedSet<int>();
                foreach (var text in texts) AddRunes(set, text);
                set.ExceptWith(shared);
                own[language] = [.. set];
            }
            return new Characters([.. shared], own);
        }

        /// The codepoints of an atlas for a set of languages (bit i = language i; -1 every one),
        /// and where each section ends (starting with 0).
        public (int[] codepoints, List<int> sections) Of(int languages)
        {
            var codepoints = new List<int>(shared);
            var sections = new List<int> { 0, codepoints.Count };
            for (int language = 0; language < own.Length; language++)
            {
                if ((languages & 1 << language) == 0) continue;
                foreach (int c in own[language])
                    if (codepoints.IndexOf(c, sections[1]) < 0) codepoints.Add(c);
                if (codepoints.Count > sections[^1]) sections.Add(codepoints.Count);
            }
            return ([.. codepoints], sections);
        }

        private static void AddRunes(SortedSet<int> set, string text)
        {
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        }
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
        if (!_own) return; // raylib never unloads its built-in font
        if (!SameFont(Font, _first)) Raylib.UnloadFont(Font);
        Raylib.UnloadFont(_first);
    }
}
