using System.Buffers;
using Raylib_cs;
using ArtCache = ThirtyOne.Engine.ArtCache;
using PictureSlots = ThirtyOne.Engine.PictureSlots;

namespace ThirtyOne.Desktop;

/// <summary>Card faces, the back and the icons, drawn once into one atlas texture at the size they are shown.
/// This side owns what lives on the graphics card; the painters say what the pictures look like.
/// With a cache file behind it the atlas has slots for the pictures on screen only, filled from
/// the file as they come and a row more when a frame needs it; without one, a cell for every picture.</summary>
internal sealed class CardArt : IDisposable
{
    /// <summary>Sprite index of the card back; 0..35 are faces by card id.</summary>
    public const int Back = 36;
    public const int SoundOn = 40, SoundOff = 41, Coin = 42;

    private const int SpriteCount = 43;

    // Source-over into a premultiplied target: colour weighted by its alpha, alpha accumulated.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly InkShader _ink = new();
    private readonly CardPainter _cards;
    private readonly IconPainter _icons;
    private readonly string _fontKey;
    // Every sprite in one texture, so the cards on the table go out in one draw call.
    private Texture2D _atlas;
    private readonly Rectangle[] _sources = new Rectangle[SpriteCount];
    // Empty texels around each sprite, so filtering never pulls in a neighbour.
    private const int Gutter = 1;
    // A picture is painted supersampled a third at a time: its target is a third of the size.
    private const int Strips = 3;
    // A grid of card-sized cells: the 37 cards, then the icons.
    private const int Columns = 8;
    private const int Cells = Back + 1 + Coin - SoundOn + 1;
    private const int Rows = (Cells + Columns - 1) / Columns;
    // The menu and a deal show about a dozen pictures; a showdown at a full table needs a third row.
    private const int FirstSlotRows = 2;

    // Set while the atlas has slots rather than a cell for every picture.
    private PictureSlots? _slots;
    private ArtCache? _source;
    private ArtCache.Layout? _layout;
    private readonly ulong[] _sums = new ulong[Cells];
    // The finished entry being made the cache file, read from once it is.
    private Task _kept = Task.CompletedTask;

    public CardArt(Font font)
    {
        // The letters come from the font's atlas, which holds the languages shown first.
        _fontKey = $"font atlas {font.Texture.Width}x{font.Texture.Height}, {font.GlyphCount} glyphs";
        _cards = new CardPainter(font, _ink);
        _icons = new IconPainter(font, _ink);
    }

    // The menu's fan first, then what the table shows first, then the rest: the menu is complete
    // after a few pictures, and the others follow a few a frame while input goes on.
    private static readonly int[] Order = [15, 16, 17, Back, SoundOn, SoundOff, Coin, .. Enumerable.Range(0, 36).Where(i => i is < 15 or > 17)];

    private readonly bool[] _baked = new bool[SpriteCount];
    private readonly bool[] _wanted = new bool[SpriteCount];
    private int _next = Order.Length;
    private Group _faces, _iconSet;

    /// One size of pictures and its supersampled target, kept until its last picture is drawn.
    private struct Group
    {
        public int OutW, OutH, Ss, Left;
        public float Units;
        public Color Edge;
        public RenderTexture2D Big;
    }

    /// Sets the size of the pictures and lets the old art go; then Load or Render.
    public void Resize(int cardWidthPx, int cardHeightPx, int iconPx)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cardWidthPx, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardHeightPx, 8);
        // An icon shares a card's cell in the atlas.
        ArgumentOutOfRangeException.ThrowIfLessThan(iconPx, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iconPx, cardWidthPx);
        Unload();

        // Render textures have no MSAA: draw at 4x (2x for very large cards) and box-filter down.
        int ss = cardHeightPx * 4 <= 2600 ? 4 : 2;
        _faces = new Group { OutW = cardWidthPx, OutH = cardHeightPx, Ss = ss, Left = Back + 1, Units = CardPainter.W, Edge = CardPainter.EdgeGrey };
        _iconSet = new Group { OutW = iconPx, OutH = iconPx, Ss = ss, Left = Coin - SoundOn + 1, Units = IconPainter.Size, Edge = new Color(0, 0, 0, 255) };
        Lost = false;
    }

    /// Starts drawing the art at the size: a blank atlas now, the pictures by DrawNext. With a
    /// cache behind it (slotted, and Keeping set) the pictures go to the file and only those
    /// on screen into the atlas.
    public void Render(ArtCache? slotted, ArtCache.Layout? layout)
    {
        Unload();
        bool slots = slotted != null && layout != null && Keeping != null && !_slotsFailed;
        _atlas = BlankAtlas(slots ? FirstSlotRows : Rows);
        if (slots && _atlas.Id != 0) UseSlots(slotted!, layout!);
        Array.Clear(_baked);
        Array.Clear(_wanted);
        _next = _atlas.Id == 0 ? Order.Length : 0;
    }

    private void UseSlots(ArtCache cache, ArtCache.Layout layout)
    {
        _slots = new PictureSlots(Cells, FirstSlotRows * Columns);
        _source = cache;
        _layout = layout;
    }

    /// Every picture is drawn: the entry goes to the cache file, where the slots read from next.
    public void FinishKeeping()
    {
        if (Keeping is not { } keeping) return;
        if (_slots != null)
            for (int cell = 0; cell < Cells; cell++) _sums[cell] = keeping.Sum(cell);
        _kept = keeping.Finish();
        Keeping = null;
    }

    private int CellWidth => _faces.OutW + 2 * Gutter;
    private int CellHeight => _faces.OutH + 2 * Gutter;

    private Texture2D BlankAtlas(int rows)
    {
        var atlas = BlankTexture(Columns * CellWidth, rows * CellHeight);
        // Drawn at this size or half of it: bilinear alone is enough, and mipmaps would cost
        // a third more memory and a second texture fetch for every card pixel.
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        return atlas;
    }

    /// The atlas's pieces (each picture with its gutter) in cell order, for the cache; key names
    /// what else changes the pixels.
    public ArtCache.Layout Layout(string key)
    {
        var pieces = new (int, int)[Cells];
        for (int cell = 0; cell < Cells; cell++)
        {
            var g = cell <= Back ? _faces : _iconSet;
            pieces[cell] = (g.OutW + 2 * Gutter, g.OutH + 2 * Gutter);
        }
        return new ArtCache.Layout($"{key}; {_fontKey}; cards {_faces.OutW}x{_faces.OutH}, icons {_iconSet.OutW}, {_faces.Ss}x", pieces);
    }

    /// Art from the cache (after Resize), once the whole entry proved intact; each picture goes
    /// into the atlas when it is first drawn. False when the cache had none for this layout or a
    /// damaged one: then Render.
    public bool Load(ArtCache cache, ArtCache.Layout layout)
    {
        if (_slotsFailed || !cache.Load(layout, static (_, _) => { }, _sums)) return false;
        _atlas = BlankAtlas(FirstSlotRows);
        if (_atlas.Id == 0) return false;
        UseSlots(cache, layout);
        Array.Fill(_baked, true);
        _next = Order.Length;
        return true;
    }

    /// True when the cache file (or the entry being written) no longer gives a picture: the art
    /// must be drawn again, from then on with a cell for every picture.
    public bool Lost
    {
        get => _lost;
        private set
        {
            _lost = value;
            _slotsFailed |= value;
        }
    }

    private bool _lost, _slotsFailed;

    /// Marks a new frame: the slots drawn in the last one may now give way.
    public void NextFrame() => _slots?.NextFrame();

    private static int CellOf(int sprite) => sprite <= Back ? sprite : Back + 1 + sprite - SoundOn;

    /// The slot holding the picture, brought in from the cache file if it is not in; -1 when it
    /// is still to be drawn or the file failed. Runs while the frame is drawn: a slot given way
    /// was not drawn in it.
    private int SlotFor(PictureSlots slots, int sprite)
    {
        int cell = CellOf(sprite);
        int slot = slots.Draw(cell);
        if (slot >= 0 || !_baked[sprite]) return slot;
        slot = NewSlot(slots, cell);
        if (Fetch(cell, slot)) return slot;
        Lost = true;
        return -1;
    }

    private int NewSlot(PictureSlots slots, int cell)
    {
        int slot = slots.Take(cell);
        if (slot >= 0) return slot;
        AddRow(slots);
        return slots.Take(cell);
    }

    /// A row more for a frame that shows more pictures than there are slots: the old atlas goes
    /// first (what was drawn with it so far goes out now), and its pictures come again from the file.
    private void AddRow(PictureSlots slots)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_atlas);
        int rows = slots.Count / Columns + 1;
        _atlas = BlankAtlas(rows);
        slots.Grow(rows * Columns);
        for (int slot = 0; slot < slots.Count; slot++)
            if (slots.Holder(slot) is >= 0 and var cell && !Fetch(cell, slot)) Lost = true;
    }

    // Pictures come back from the file all game as the cards on screen change: one delegate, told
    // the slot through a field, rather than a closure per picture.
    private int _fetchSlot;
    private ReadOnlySpanAction<byte, int>? _upload;

    private bool Fetch(int cell, int slot)
    {
        if (_atlas.Id == 0) return false;
        _fetchSlot = slot;
        var put = _upload ??= (pixels, piece) => Upload(_fetchSlot, pixels, _layout!.Pieces[piece]);
        if (Keeping is { } keeping) return keeping.Reload(cell, put);
        // The file's rename is on a worker, and normally long done.
        _kept.Wait();
        return _source!.Reload(_layout!, cell, _sums[cell], put);
    }

    private unsafe void Upload(int cell, ReadOnlySpan<byte> pixels, (int Width, int Height) size)
    {
        fixed (byte* data = pixels) Raylib.UpdateTextureRec(_atlas, Place(cell, size), data);
    }

    /// Where the cache gets each picture as it is drawn.
    public ArtCache.Writer? Keeping { get; set; }

    private Rectangle Place(int cell, (int Width, int Height) size) =>
        new(cell % Columns * CellWidth, cell / Columns * CellHeight, size.Width, size.Height);

    /// Whether pictures are still to be drawn.
    public bool Drawing => _next < Order.Length;

    /// Draws the next picture still missing (outside BeginDrawing).
    public void DrawNext()
    {
        while (_next < Order.Length && _baked[Order[_next]]) _next++;
        if (_next < Order.Length) Draw(Order[_next++]);
    }

    /// A picture asked for before its turn comes first.
    public void Want(int sprite)
    {
        if (Drawing && !_baked[sprite]) _wanted[sprite] = true;
    }

    /// Draws every picture asked for and still missing.
    public void DrawWanted()
    {
        for (int sprite = 0; sprite < SpriteCount; sprite++)
            if (_wanted[sprite] && !_baked[sprite]) Draw(sprite);
        Array.Clear(_wanted);
    }

    private void Draw(int sprite)
    {
        if (sprite >= SoundOn) Bake(ref _iconSet, _icons, _icons.Paint, sprite);
        else Bake(ref _faces, _cards, _cards.Paint, sprite);
        _baked[sprite] = true;
    }

    /// False until the art has been drawn, and when the driver refused its texture.
    public bool Ready => _atlas.Id != 0;

    /// The atlas and where the sprite lies in it, while a frame is drawn; false while the picture
    /// is still to be drawn.
    public bool TryGet(int sprite, out Texture2D atlas, out Rectangle source)
    {
        if (sprite < 0 || sprite >= SpriteCount || (sprite > Back && sprite < SoundOn))
            throw new ArgumentOutOfRangeException(nameof(sprite), sprite, "No such sprite.");
        atlas = default;
        source = default;
        if (_atlas.Id == 0) return false;
        if (_slots is { } slots)
        {
            int slot = SlotFor(slots, sprite);
            if (slot < 0) return false;
            var g = sprite <= Back ? _faces : _iconSet;
            var place = Place(slot, (g.OutW, g.OutH));
            source = new Rectangle(place.X + Gutter, place.Y + Gutter, g.OutW, g.OutH);
        }
        else if (_baked[sprite]) source = _sources[sprite];
        else return false;
        atlas = _atlas;
        return true;
    }

    public void Dispose()
    {
        Unload();
        _ink.Dispose();
    }

    private void Unload()
    {
        if (_atlas.Id != 0)
            Raylib.UnloadTexture(_atlas);
        _atlas = default;
        _slots = null;
        _source = null;
        _layout = null;
        _lost = false;
        _next = Order.Length;
        FreeTargets(ref _faces);
        FreeTargets(ref _iconSet);
    }

    private static void FreeTargets(ref Group group)
    {
        if (group.Big.Id != 0) Raylib.UnloadRenderTexture(group.Big);
        group.Big = default;
    }

    private void Bake(ref Group g, Sketch sketch, Action<int> paint, int sprite)
    {
        int outW = g.OutW, outH = g.OutH;
        int stripH = (outH + Strips - 1) / Strips;
        if (g.Big.Id == 0)
        {
            _ink.Load();
            g.Big = ColourTarget(outW * g.Ss, stripH * g.Ss);
        }
        RenderTexture2D big = g.Big;
        float px = big.Texture.Width / g.Units;
        Image img = Raylib.GenImageColor(outW, outH, new Color(0, 0, 0, 0));
        for (int top = 0; top < outH; top += stripH)
            BakeStrip(big, img, sketch, paint, sprite, px, g.Ss, top, Math.Min(stripH, outH - top));

        Unpremultiply(img, g.Edge);
        // The gutter takes the edge colour too, fully transparent.
        Raylib.ImageResizeCanvas(ref img, outW + 2 * Gutter, outH + 2 * Gutter, Gutter, Gutter, g.Edge with { A = 0 });
        int cell = CellOf(sprite);
        unsafe
        {
            var pixels = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            bool kept = Keeping is { } keeping && img.Format == PixelFormat.UncompressedR8G8B8A8 && keeping.Put(cell, pixels);
            if (_slots is not { } slots)
            {
                var place = Place(cell, (img.Width, img.Height));
                Raylib.UpdateTextureRec(_atlas, place, img.Data);
                _sources[sprite] = new Rectangle(place.X + Gutter, place.Y + Gutter, outW, outH);
            }
            // Only what is on screen goes into a slot now; the rest comes from the file when shown.
            else if (!kept) Lost = true;
            else if (_wanted[sprite]) Upload(NewSlot(slots, cell), pixels, (img.Width, img.Height));
        }
        Raylib.UnloadImage(img);
        // The supersampled target goes as soon as its last picture is drawn, the ink with the last of all.
        if (--g.Left == 0) FreeTargets(ref g);
        if (_faces.Left == 0 && _iconSet.Left == 0) _ink.Dispose();
    }

    /// Output rows top..top+rows of the picture: painted supersampled, read back and box-filtered
    /// into their place in img.
    private static unsafe void BakeStrip(RenderTexture2D big, Image img, Sketch sketch, Action<int> paint, int sprite, float px, int ss, int top, int rows)
    {
        var transparent = new Color(0, 0, 0, 0);
        sketch.Begin(px, top * ss);

        // Premultiplied alpha throughout, so the downscale does not bleed colour from empty texels.
        Raylib.BeginTextureMode(big);
        Raylib.ClearBackground(transparent);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Shapes get drawn under rotations; winding must not matter.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, -top * ss, 0f);
        Rlgl.Scalef(px, px, 1f);
        paint(sprite);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Filtered here rather than through a mipmap chain and a second target: software GL
        // compiles shaders for those once and keeps what compiling them touched, 4 MB at 1920x1080.
        Image hi = Raylib.LoadImageFromTexture(big.Texture);
        if (hi.Data != null && hi.Format == PixelFormat.UncompressedR8G8B8A8 && img.Data != null)
            BoxFilter((byte*)hi.Data, hi.Width, hi.Height, (byte*)img.Data, img.Width, ss, top, rows);
        Raylib.UnloadImage(hi);
    }

    /// Each output texel is the mean of its ss x ss texels. A render texture's rows lie bottom up:
    /// the strip's painted rows are the last of the read-back, in reverse order.
    private static unsafe void BoxFilter(byte* hi, int hiW, int hiH, byte* lo, int loW, int ss, int top, int rows)
    {
        int n = ss * ss, half = n / 2, width = loW * 4;
        int* sums = stackalloc int[width];
        for (int y = 0; y < rows; y++)
        {
            new Span<int>(sums, width).Clear();
            for (int dy = 0; dy < ss; dy++)
            {
                byte* src = hi + (hiH - 1 - (y * ss + dy)) * hiW * 4;
                for (int x = 0; x < width; x += 4)
                    for (int dx = 0; dx < ss; dx++, src += 4)
                    {
                        sums[x] += src[0];
                        sums[x + 1] += src[1];
                        sums[x + 2] += src[2];
                        sums[x + 3] += src[3];
                    }
            }
            byte* dst = lo + (top + y) * width;
            for (int i = 0; i < width; i++) dst[i] = (byte)((sums[i] + half) / n);
        }
    }

    /// A render target without the depth buffer raylib's own gives: flat 2D art needs none,
    /// and at four times a card's size it would cost as much memory as the picture.
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        var texture = BlankTexture(width, height);
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(fbo) ? new RenderTexture2D { Id = fbo, Texture = texture } : Fallback(fbo, texture, width, height);
    }

    /// An RGBA texture of the size with nothing drawn in it yet; id 0 when the driver refuses it.
    private static unsafe Texture2D BlankTexture(int width, int height) => new()
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static RenderTexture2D Fallback(uint fbo, Texture2D texture, int width, int height)
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(texture.Id);
        return Raylib.LoadRenderTexture(width, height);
    }

    // Back to straight alpha for ordinary blending. Empty texels take the edge colour so bilinear
    // sampling does not pull a dark fringe into the outline.
    private static unsafe void Unpremultiply(Image img, Color edge)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Data == null)
            return;
        byte* p = (byte*)img.Data;
        int n = img.Width * img.Height;
        for (int i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            if (a == 255)
                continue;
            if (a == 0)
            {
                p[0] = edge.R;
                p[1] = edge.G;
                p[2] = edge.B;
                continue;
            }
            p[0] = (byte)Math.Min(255, (p[0] * 255 + a / 2) / a);
            p[1] = (byte)Math.Min(255, (p[1] * 255 + a / 2) / a);
            p[2] = (byte)Math.Min(255, (p[2] * 255 + a / 2) / a);
        }
    }
}
