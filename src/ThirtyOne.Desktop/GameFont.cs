using System.Text;
using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Desktop;

/// The game's one font, holding every character any text of the game can show.
internal sealed unsafe class GameFont : IDisposable
{
    // About twice the largest text on a full-HD window, so titles stay smooth when scaled.
    private const int LoadSize = 96;
    private const string FileName = "ThirtyOne-Sans.ttf";
    private const string Signs = "♠♥♦♣×–…‹›";

    // Raylib looks glyphs up by a linear scan; this map makes layout cheap.
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly int _missing;

    private GameFont(Font font)
    {
        Font = font;
        for (int i = 0; i < font.GlyphCount; i++) _glyphOf[font.Glyphs[i].Value] = i;
        _missing = _glyphOf.GetValueOrDefault('?');
    }

    public Font Font { get; private set; }

    /// Mipmaps keep small text smooth; building them is slow on software GL, so it waits for the first frame.
    public void AddMipmaps()
    {
        var font = Font;
        var atlas = font.Texture;
        Raylib.GenTextureMipmaps(ref atlas);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        font.Texture = atlas;
        Font = font;
    }

    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out var i) ? i : _missing;

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Rectangle Atlas(int index) => Font.Recs[index];

    /// Horizontal advance in font pixels (at the loaded size).
    public float Advance(int index) => Font.Glyphs[index].AdvanceX != 0 ? Font.Glyphs[index].AdvanceX : Font.Recs[index].Width;

    public static GameFont Load(ILog log)
    {
        var path = FindFile();
        if (path == null)
        {
            log.Warn($"{FileName} not found; texts use raylib's built-in font");
            return new GameFont(Raylib.GetFontDefault());
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (font.GlyphCount != codepoints.Length)
            log.Warn($"{path}: {font.GlyphCount} of {codepoints.Length} characters loaded");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        log.Log($"font {path}: {font.GlyphCount} glyphs, atlas {font.Texture.Width}x{font.Texture.Height}");
        return new GameFont(font);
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

    public void Dispose() => Raylib.UnloadFont(Font); // raylib never unloads its built-in font
}
