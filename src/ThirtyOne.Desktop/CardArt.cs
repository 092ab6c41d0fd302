using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>Card faces, the back and the icons, drawn once into render textures at the size they are shown.</summary>
internal sealed class CardArt : IDisposable
{
    /// <summary>Sprite index of the card back; 0..35 are faces by card id.</summary>
    public const int Back = 36;
    public const int SoundOn = 40, SoundOff = 41, Coin = 42;

    private const int SpriteCount = 43;

    // Everything is laid out on a 200 x 290 card and a 100 x 100 icon, then scaled to pixels.
    private const float W = 200f, H = 290f, IconUnits = 100f;

    // Source-over into a premultiplied target: colour weighted by its alpha, alpha accumulated.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static readonly string[] RankLabels = ["6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    private static readonly Color RedInk = new(178, 20, 36, 255);
    private static readonly Color BlackInk = new(24, 24, 30, 255);
    private static readonly Color Paper = new(255, 254, 250, 255);
    private static readonly Color EdgeGrey = new(138, 138, 144, 255);

    private static readonly Color Navy = new(22, 34, 84, 255);
    private static readonly Color NavyDark = new(13, 21, 58, 255);
    private static readonly Color Burgundy = new(112, 22, 48, 255);
    private static readonly Color Gold = new(214, 174, 86, 255);
    private static readonly Color Cream = new(246, 236, 210, 255);

    // Font atlases are small next to a card's big letters: re-threshold the upscaled coverage so edges stay crisp.
    private const string InkFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float edge;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a;
            float k = smoothstep(threshold - edge, threshold + edge, a);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * k);
        }
        """;

    private readonly Font _font;
    private Shader _ink;
    private bool _inkLoaded;
    private int _inkEdgeLoc = -1, _inkThresholdLoc = -1;
    // Every sprite in one texture, so the cards on the table go out in one draw call.
    private Texture2D _atlas;
    private readonly Rectangle[] _sources = new Rectangle[SpriteCount];
    // Empty texels around each sprite, so filtering never pulls in a neighbour.
    private const int Gutter = 2;
    // A grid of card-sized cells: the 37 cards, then the icons.
    private const int Columns = 8;
    private const int Cells = Back + 1 + Coin - SoundOn + 1;
    private const int Rows = (Cells + Columns - 1) / Columns;
    private readonly Stack<float> _pxStack = new();

    // Pixels per local unit under the current transform; picks circle segment counts.
    private float _px = 1f;
    private float _capRatio = 0.7f, _capTop;

    public CardArt(Font font)
    {
        _font = font;
    }

    public void Render(int cardWidthPx, int cardHeightPx)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cardWidthPx, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardHeightPx, 8);
        Unload();
        MeasureCapitals();
        LoadInkShader();

        // Render textures have no MSAA: draw at 4x (2x for very large cards) and box-filter down
        // through the mipmap chain, which a power-of-two factor hits exactly.
        int ss = cardHeightPx * 4 <= 2600 ? 4 : 2;
        int iconPx = Math.Max(8, (int)MathF.Round(cardWidthPx * 0.6f));
        _atlas = BlankTexture(Columns * (cardWidthPx + 2 * Gutter), Rows * (cardHeightPx + 2 * Gutter));
        // Drawn at this size or half of it: bilinear alone is enough, and mipmaps would cost
        // a third more memory and a second texture fetch for every card pixel.
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);

        Bake(cardWidthPx, cardHeightPx, ss, W, EdgeGrey, sprite => sprite == Back ? DrawBack : () => DrawFace(sprite),
            [.. Enumerable.Range(0, 36), Back]);
        Bake(iconPx, iconPx, ss, IconUnits, new Color(0, 0, 0, 255), sprite => sprite switch
        {
            SoundOn => () => DrawSpeaker(false),
            SoundOff => () => DrawSpeaker(true),
            _ => DrawCoin,
        }, [SoundOn, SoundOff, Coin]);
    }

    /// False until the art has been drawn, and when the driver refused its texture.
    public bool Ready => _atlas.Id != 0;

    /// The atlas and where the sprite lies in it.
    public Texture2D Get(int sprite, out Rectangle source)
    {
        if (sprite < 0 || sprite >= SpriteCount || (sprite > Back && sprite < SoundOn))
            throw new ArgumentOutOfRangeException(nameof(sprite), sprite, "No such sprite.");
        if (_atlas.Id == 0)
            throw new InvalidOperationException("Card art has not been rendered yet.");
        source = _sources[sprite];
        return _atlas;
    }

    public void Dispose()
    {
        Unload();
        if (_inkLoaded)
            Raylib.UnloadShader(_ink);
        _inkLoaded = false;
        _ink = default;
    }

    private unsafe void LoadInkShader()
    {
        if (_inkLoaded)
            return;
        byte[] code = System.Text.Encoding.UTF8.GetBytes(InkFragmentShader + "\0");
        Shader shader;
        fixed (byte* fs = code)
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        // A failed compile hands back the default shader; then text is drawn as is.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return;
        _ink = shader;
        _inkLoaded = true;
        _inkEdgeLoc = Raylib.GetShaderLocation(shader, "edge");
        _inkThresholdLoc = Raylib.GetShaderLocation(shader, "threshold");
    }

    private void Unload()
    {
        if (_atlas.Id != 0)
            Raylib.UnloadTexture(_atlas);
        _atlas = default;
    }

    private unsafe void Bake(int outW, int outH, int ss, float units, Color edge, Func<int, Action> painter, int[] sprites)
    {
        RenderTexture2D big = ColourTarget(outW * ss, outH * ss);
        RenderTexture2D small = Raylib.LoadRenderTexture(outW, outH);
        var transparent = new Color(0, 0, 0, 0);
        foreach (int sprite in sprites)
        {
            _pxStack.Clear();
            _px = big.Texture.Width / units;

            // Premultiplied alpha throughout, so the downscale does not bleed colour from empty texels.
            Raylib.BeginTextureMode(big);
            Raylib.ClearBackground(transparent);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            // Shapes get drawn under rotations; winding must not matter.
            Rlgl.DisableBackfaceCulling();
            Rlgl.PushMatrix();
            Rlgl.Scalef(_px, _px, 1f);
            painter(sprite)();
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            Texture2D hi = big.Texture;
            Raylib.GenTextureMipmaps(ref hi);
            Raylib.SetTextureFilter(hi, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(hi, TextureWrap.Clamp);

            // Drawing one render texture into another flips it, so the read-back below comes out upright.
            Raylib.BeginTextureMode(small);
            Raylib.ClearBackground(transparent);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(hi, new Rectangle(0f, 0f, hi.Width, hi.Height), new Rectangle(0f, 0f, outW, outH),
                Vector2.Zero, 0f, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            Image img = Raylib.LoadImageFromTexture(small.Texture);
            Unpremultiply(img, edge);
            // The gutter takes the edge colour too, fully transparent.
            Raylib.ImageResizeCanvas(ref img, outW + 2 * Gutter, outH + 2 * Gutter, Gutter, Gutter, edge with { A = 0 });
            int cell = sprite >= SoundOn ? Back + 1 + sprite - SoundOn : sprite;
            int cellW = _atlas.Width / Columns, cellH = _atlas.Height / Rows;
            var place = new Rectangle(cell % Columns * cellW, cell / Columns * cellH, img.Width, img.Height);
            Raylib.UpdateTextureRec(_atlas, place, img.Data);
            Raylib.UnloadImage(img);
            _sources[sprite] = new Rectangle(place.X + Gutter, place.Y + Gutter, outW, outH);
        }
        Raylib.UnloadRenderTexture(small);
        Raylib.UnloadRenderTexture(big);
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

    // ---- faces ----

    private void DrawFace(int id)
    {
        int suit = id / 9, rank = id % 9;
        Color ink = suit < 2 ? RedInk : BlackInk;
        DrawBlank();
        DrawIndex(rank, suit, ink);
        Push(W, H, 180f);
        DrawIndex(rank, suit, ink);
        Pop();
        if (rank <= 4)
            DrawPips(rank + 6, suit, ink);
        else if (rank == 8)
            DrawAce(suit, ink);
        else
            DrawCourt(rank, suit, ink);
    }

    private void DrawBlank()
    {
        RoundRect(0f, 0f, W, H, 12f, EdgeGrey);
        RoundRect(1.8f, 1.8f, W - 3.6f, H - 3.6f, 10.2f, Paper);
    }

    private void DrawIndex(int rank, int suit, Color ink)
    {
        string label = RankLabels[rank];
        Text(label, 19.5f, 24.5f, 28f, ink, 29f, 1.2f);
        Pip(suit, new Vector2(19.5f, 55.5f + Overhang(label, 28f) * 0.8f), 22f, ink);
    }

    private void DrawPips(int count, int suit, Color ink)
    {
        const float mid = W / 2f;
        // Nine and ten need four rows, so their pips are a little smaller and spread further.
        bool tall = count >= 9;
        float left = tall ? 58f : 60f, right = W - left, size = tall ? 34f : 38f;
        float[] rows = tall ? [58f, 114.67f, 175.33f, 232f] : [62f, 145f, 228f];
        var spots = new List<Vector2>();
        foreach (float y in rows)
        {
            spots.Add(new Vector2(left, y));
            spots.Add(new Vector2(right, y));
        }
        switch (count)
        {
            case 7:
                spots.Add(new Vector2(mid, 103.5f));
                break;
            case 8:
                spots.Add(new Vector2(mid, 103.5f));
                spots.Add(new Vector2(mid, 186.5f));
                break;
            case 9:
                spots.Add(new Vector2(mid, 145f));
                break;
            case 10:
                spots.Add(new Vector2(mid, 86.3f));
                spots.Add(new Vector2(mid, 203.7f));
                break;
        }
        foreach (Vector2 s in spots)
        {
            // The lower half faces the other way, as on a real deck.
            if (s.Y > H / 2f + 1f)
            {
                Push(s.X, s.Y, 180f);
                Pip(suit, Vector2.Zero, size, ink);
                Pop();
            }
            else
            {
                Pip(suit, s, size, ink);
            }
        }
    }

    private void DrawAce(int suit, Color ink)
    {
        Vector2 c = new(W / 2f, H / 2f);
        RingFull(c, 66f, 67.2f, Fade(ink, 0.35f));
        Pip(suit, c, 92f, ink);
    }

    private void DrawCourt(int rank, int suit, Color ink)
    {
        (Color fill, Color frame) = rank switch
        {
            5 => (new Color(226, 238, 246, 255), new Color(28, 72, 122, 255)),
            6 => (new Color(248, 228, 236, 255), new Color(112, 30, 84, 255)),
            _ => (new Color(250, 238, 204, 255), new Color(140, 28, 28, 255)),
        };
        const float x = 40f, y = 32f, w = W - 2f * x, h = H - 2f * y;
        RoundRect(x, y, w, h, 7f, frame);
        RoundRect(x + 2.6f, y + 2.6f, w - 5.2f, h - 5.2f, 5f, fill);
        RectLines(x + 6f, y + 6f, w - 12f, h - 12f, 1.2f, frame);

        CourtHalf(rank, suit, ink);
        Push(W, H, 180f);
        CourtHalf(rank, suit, ink);
        Pop();

        Line(new Vector2(x + 6f, H / 2f), new Vector2(x + w - 6f, H / 2f), 1.4f, frame);
        Vector2 c = new(W / 2f, H / 2f);
        Circle(c, 16.5f, frame);
        Circle(c, 14.2f, Paper);
        Pip(suit, c, 18.5f, ink);
    }

    private void CourtHalf(int rank, int suit, Color ink)
    {
        Ornament(rank, new Vector2(W / 2f, 59f));
        Text(RankLabels[rank], W / 2f, 99f - Overhang(RankLabels[rank], 38f) * 0.45f, 38f, ink, 60f, 1.5f);
        Pip(suit, new Vector2(62f, 99f), 17f, ink);
        Pip(suit, new Vector2(138f, 99f), 17f, ink);
    }

    // A small mark above the letter so the three courts differ at a glance.
    private void Ornament(int rank, Vector2 c)
    {
        Push(c.X, c.Y, 0f, 1.12f, 1.12f);
        switch (rank)
        {
            case 5:
                // Jack: crossed swords.
                Color steel = new(96, 112, 132, 255), hilt = new(190, 146, 52, 255);
                Sword(new Vector2(-15f, 13f), new Vector2(15f, -13f), steel, hilt);
                Sword(new Vector2(15f, 13f), new Vector2(-15f, -13f), steel, hilt);
                break;
            case 6:
                // Queen: a rose between two leaves.
                Color leaf = new(56, 122, 70, 255), petal = new(196, 52, 92, 255), petalDark = new(150, 30, 66, 255);
                Leaf(new Vector2(-11f, 2f), -1f, leaf);
                Leaf(new Vector2(11f, 2f), 1f, leaf);
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.PI * 2f * i / 5f - MathF.PI / 2f;
                    Circle(new Vector2(MathF.Cos(a) * 6.5f, MathF.Sin(a) * 6.5f), 6.2f, petalDark);
                }
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.PI * 2f * i / 5f - MathF.PI / 2f;
                    Circle(new Vector2(MathF.Cos(a) * 6f, MathF.Sin(a) * 6f), 5.2f, petal);
                }
                Circle(Vector2.Zero, 4.2f, new Color(232, 186, 60, 255));
                break;
            default:
                // King: a crown.
                Color gold = new(214, 164, 38, 255), goldDark = new(160, 112, 20, 255);
                Vector2[] outline =
                [
                    new(-19f, 9f), new(-21f, -9f), new(-10f, 0f), new(0f, -14f),
                    new(10f, 0f), new(21f, -9f), new(19f, 9f),
                ];
                Fan(new Vector2(0f, 5f), outline, gold, closed: true);
                Rect(-19f, 5f, 38f, 6f, goldDark);
                Circle(new Vector2(-21f, -10f), 2.6f, goldDark);
                Circle(new Vector2(0f, -15f), 2.8f, goldDark);
                Circle(new Vector2(21f, -10f), 2.6f, goldDark);
                Circle(new Vector2(0f, 8f), 2.4f, new Color(200, 30, 40, 255));
                Circle(new Vector2(-11f, 8f), 1.9f, new Color(40, 90, 190, 255));
                Circle(new Vector2(11f, 8f), 1.9f, new Color(40, 90, 190, 255));
                break;
        }
        Pop();
    }

    private void Sword(Vector2 grip, Vector2 tip, Color steel, Color hilt)
    {
        Vector2 dir = Vector2.Normalize(tip - grip);
        Vector2 side = new(-dir.Y, dir.X);
        Vector2 guard = grip + dir * 6f;
        Vector2 baseL = guard + side * 2.4f, baseR = guard - side * 2.4f;
        Tri(baseL, baseR, tip, steel);
        Line(grip, guard, 3f, hilt);
        RoundLine(guard + side * 5.5f, guard - side * 5.5f, 2.6f, hilt);
        Circle(grip, 2.6f, hilt);
    }

    private void Leaf(Vector2 at, float dir, Color col)
    {
        Vector2 tip = at + new Vector2(dir * 12f, -3f);
        Vector2 mid = (at + tip) / 2f;
        Vector2 n = new(0f, 3.6f);
        Fan(mid, [at, mid - n, tip, mid + n * 0.7f], col, closed: true);
    }

    // ---- back ----

    private void DrawBack()
    {
        DrawBlank();
        RoundRect(8f, 8f, W - 16f, H - 16f, 7f, Navy);

        const float lx = 16f, ly = 16f, lw = W - 32f, lh = H - 32f;
        const int cols = 8, rows = 9;
        const float cw = lw / cols, ch = lh / rows, gap = 1.9f;
        BeginClip(lx, ly, lw, lh);
        Rect(lx, ly, lw, lh, Burgundy);
        // Two interleaved rows of diamonds give a harlequin lattice with burgundy seams.
        for (int j = -1; j <= rows * 2 + 1; j++)
        {
            for (int i = -1; i <= cols; i++)
            {
                float cx = lx + (i + ((j & 1) == 0 ? 0.5f : 0f)) * cw;
                float cy = ly + (j + 1) * ch / 2f;
                Color c = (j & 1) == 0 ? Navy : NavyDark;
                Rhombus(new Vector2(cx, cy), cw / 2f - gap, ch / 2f - gap * 1.35f, c);
            }
        }
        for (int j = 0; j <= rows * 2; j++)
        {
            for (int i = 0; i <= cols; i++)
            {
                float cx = lx + (i + ((j & 1) == 0 ? 0f : 0.5f)) * cw;
                float cy = ly + j * ch / 2f;
                Circle(new Vector2(cx, cy), 1.5f, Gold);
            }
        }
        EndClip();
        RectLines(lx - 0.2f, ly - 0.2f, lw + 0.4f, lh + 0.4f, 1.6f, Gold);
        RectLines(lx - 4.6f, ly - 4.6f, lw + 9.2f, lh + 9.2f, 0.8f, Fade(Gold, 0.7f));
        foreach (Vector2 corner in new Vector2[] { new(lx, ly), new(lx + lw, ly), new(lx, ly + lh), new(lx + lw, ly + lh) })
            Rhombus(corner, 4.5f, 4.5f, Gold);

        // Central medallion with the four suits around a star.
        Vector2 c0 = new(W / 2f, H / 2f);
        Ellipse(c0, 45f, 59f, Fade(Gold, 0.8f));
        Ellipse(c0, 44f, 58f, Navy);
        Ellipse(c0, 41f, 55f, Gold);
        Ellipse(c0, 38.5f, 52.5f, Burgundy);
        Ellipse(c0, 34.5f, 48.5f, Gold);
        Ellipse(c0, 33.5f, 47.5f, Navy);
        Star(c0, 8, 17f, 7f, -MathF.PI / 2f, Gold);
        Circle(c0, 4f, Burgundy);
        Pip(2, c0 + new Vector2(0f, -31f), 13f, Cream);
        Pip(1, c0 + new Vector2(22f, 0f), 12f, Cream);
        Pip(3, c0 + new Vector2(0f, 31f), 13f, Cream);
        Pip(0, c0 + new Vector2(-22f, 0f), 13f, Cream);
    }

    // ---- icons ----

    private void DrawSpeaker(bool muted)
    {
        Color light = new(246, 242, 230, 255);
        Color shadow = new(0, 0, 0, 110);
        Color cross = new(232, 72, 72, 255);
        for (int pass = 0; pass < 2; pass++)
        {
            Vector2 o = pass == 0 ? new Vector2(2.5f, 3f) : Vector2.Zero;
            Color body = pass == 0 ? shadow : light;
            Push(o.X, o.Y);
            RoundRect(12f, 37f, 20f, 26f, 3f, body);
            Fan(new Vector2(36f, 50f), [new(28f, 37f), new(50f, 17f), new(53f, 20f), new(53f, 80f), new(50f, 83f), new(28f, 63f)], body, closed: true);
            if (muted)
            {
                Color x = pass == 0 ? shadow : cross;
                RoundLine(new Vector2(64f, 38f), new Vector2(88f, 62f), 8f, x);
                RoundLine(new Vector2(88f, 38f), new Vector2(64f, 62f), 8f, x);
            }
            else
            {
                Arc(new Vector2(52f, 50f), 16f, 7f, 48f, body);
                Arc(new Vector2(52f, 50f), 31f, 7f, 52f, body);
            }
            Pop();
        }
    }

    private void Arc(Vector2 c, float radius, float thick, float halfAngleDeg, Color col)
    {
        Ring(c, radius - thick / 2f, radius + thick / 2f, -halfAngleDeg, halfAngleDeg, col);
        float a = halfAngleDeg * MathF.PI / 180f;
        Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, thick / 2f, col);
        Circle(c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius, thick / 2f, col);
    }

    private void DrawCoin()
    {
        Vector2 c = new(50f, 50f);
        Circle(c + new Vector2(2.5f, 3.5f), 44f, new Color(0, 0, 0, 100));
        Circle(c, 44f, new Color(142, 96, 18, 255));
        Circle(c, 41.5f, new Color(242, 198, 76, 255));
        // Milled edge.
        for (int i = 0; i < 60; i++)
        {
            float a = MathF.PI * 2f * i / 60f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            Line(c + d * 36.5f, c + d * 41f, 1.3f, new Color(196, 146, 40, 255));
        }
        Circle(c, 35f, new Color(176, 124, 26, 255));
        Circle(c, 33f, new Color(226, 174, 50, 255));
        RingFull(c, 28.5f, 29.8f, new Color(182, 130, 30, 255));
        // Embossed star: dark offset below, light face on top.
        Star(c + new Vector2(1.2f, 1.6f), 5, 18f, 7.6f, -MathF.PI / 2f, new Color(150, 102, 18, 255));
        Star(c, 5, 18f, 7.6f, -MathF.PI / 2f, new Color(250, 216, 112, 255));
        // Shine.
        Ring(c, 37f, 40.5f, 196f, 252f, new Color(255, 255, 255, 150));
        Ring(c, 22f, 25f, 200f, 240f, new Color(255, 255, 255, 90));
        Star(c + new Vector2(-21f, -23f), 4, 8f, 1.8f, 0f, new Color(255, 255, 255, 220));
    }

    // ---- suits ----

    /// <summary>A suit symbol about <paramref name="size"/> units tall centred on <paramref name="c"/>.</summary>
    private void Pip(int suit, Vector2 c, float size, Color col)
    {
        Push(c.X, c.Y, 0f, size, size);
        switch (suit)
        {
            case 0:
                Diamond(col);
                break;
            case 1:
                Heart(col, flipped: false);
                break;
            case 2:
                Heart(col, flipped: true);
                Stem(col);
                break;
            default:
                Club(col);
                break;
        }
        Pop();
    }

    private void Diamond(Color col)
    {
        Vector2 top = new(0f, -0.5f), right = new(0.4f, 0f), bottom = new(0f, 0.5f), left = new(-0.4f, 0f);
        var pts = new List<Vector2>();
        AddCurve(pts, top, right, new Vector2(0.15f, -0.17f));
        AddCurve(pts, right, bottom, new Vector2(0.15f, 0.17f));
        AddCurve(pts, bottom, left, new Vector2(-0.15f, 0.17f));
        AddCurve(pts, left, top, new Vector2(-0.15f, -0.17f));
        Fan(Vector2.Zero, [.. pts], col, closed: true);
    }

    // Two lobes and a point; the spade is the same shape turned over.
    private void Heart(Color col, bool flipped)
    {
        float s = flipped ? -1f : 1f;
        const float lobeX = 0.245f, lobeY = -0.2f, r = 0.262f, tipY = 0.5f;
        Vector2 cl = new(-lobeX, s * lobeY), cr = new(lobeX, s * lobeY), tip = new(0f, s * tipY);
        if (flipped)
        {
            // Leave room below the lobes for the stem.
            cl.Y -= 0.12f;
            cr.Y -= 0.12f;
        }
        Circle(cl, r, col);
        Circle(cr, r, col);
        Vector2 pl = Tangent(cl, r, tip, -1f), pr = Tangent(cr, r, tip, 1f);
        Tri(tip, pr, cr, col);
        Tri(tip, cr, cl, col);
        Tri(tip, cl, pl, col);
    }

    private void Club(Color col)
    {
        const float r = 0.215f;
        Circle(new Vector2(0f, -0.265f), r, col);
        Circle(new Vector2(-0.25f, 0.07f), r, col);
        Circle(new Vector2(0.25f, 0.07f), r, col);
        Circle(new Vector2(0f, -0.02f), 0.15f, col);
        Stem(col);
    }

    private void Stem(Color col)
    {
        var pts = new List<Vector2> { new(-0.19f, 0.5f) };
        AddCurve(pts, new Vector2(-0.19f, 0.5f), new Vector2(0f, 0.05f), new Vector2(-0.03f, 0.42f));
        AddCurve(pts, new Vector2(0f, 0.05f), new Vector2(0.19f, 0.5f), new Vector2(0.03f, 0.42f));
        Fan(new Vector2(0f, 0.47f), [.. pts], col, closed: true);
    }

    // Point where a line from p touches the circle, on the outer side given by sideSign.
    private static Vector2 Tangent(Vector2 c, float r, Vector2 p, float sideSign)
    {
        Vector2 v = p - c;
        float d = v.Length();
        float alpha = MathF.Acos(Math.Clamp(r / d, -1f, 1f));
        float baseAngle = MathF.Atan2(v.Y, v.X);
        Vector2 a = c + new Vector2(MathF.Cos(baseAngle + alpha), MathF.Sin(baseAngle + alpha)) * r;
        Vector2 b = c + new Vector2(MathF.Cos(baseAngle - alpha), MathF.Sin(baseAngle - alpha)) * r;
        return (a.X * sideSign > b.X * sideSign) ? a : b;
    }

    private static void AddCurve(List<Vector2> pts, Vector2 a, Vector2 b, Vector2 control)
    {
        const int steps = 10;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            pts.Add(u * u * a + 2f * u * t * control + t * t * b);
        }
    }

    // ---- primitives in local units ----

    private void Push(float x, float y, float degrees = 0f, float sx = 1f, float sy = 1f)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0f);
        if (degrees != 0f)
            Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        if (sx != 1f || sy != 1f)
            Rlgl.Scalef(sx, sy, 1f);
        _pxStack.Push(_px);
        _px *= MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
    }

    private void Pop()
    {
        Rlgl.PopMatrix();
        _px = _pxStack.Pop();
    }

    private int Segments(float r) => Math.Clamp((int)(MathF.Sqrt(MathF.Max(r * _px, 1f)) * 6f), 12, 220);

    private void Circle(Vector2 c, float r, Color col) => Raylib.DrawCircleSector(c, r, 0f, 360f, Segments(r), col);

    private void Ellipse(Vector2 c, float rx, float ry, Color col)
    {
        Push(c.X, c.Y, 0f, rx, ry);
        Circle(Vector2.Zero, 1f, col);
        Pop();
    }

    private void Ring(Vector2 c, float inner, float outer, float startDeg, float endDeg, Color col)
    {
        int segs = Math.Max(4, (int)(Segments(outer) * MathF.Abs(endDeg - startDeg) / 360f));
        Raylib.DrawRing(c, inner, outer, startDeg, endDeg, segs, col);
    }

    private void RingFull(Vector2 c, float inner, float outer, Color col) => Ring(c, inner, outer, 0f, 360f, col);

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col) => Raylib.DrawTriangle(a, b, c, col);

    private static void Rect(float x, float y, float w, float h, Color col) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), col);

    private static void RectLines(float x, float y, float w, float h, float thick, Color col) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thick, col);

    private void RoundRect(float x, float y, float w, float h, float radius, Color col)
    {
        float roundness = Math.Clamp(2f * radius / MathF.Min(w, h), 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, Math.Max(4, Segments(radius) / 4), col);
    }

    private static void Line(Vector2 a, Vector2 b, float thick, Color col) => Raylib.DrawLineEx(a, b, thick, col);

    private void RoundLine(Vector2 a, Vector2 b, float thick, Color col)
    {
        Line(a, b, thick, col);
        Circle(a, thick / 2f, col);
        Circle(b, thick / 2f, col);
    }

    private static void Rhombus(Vector2 c, float halfW, float halfH, Color col)
    {
        Vector2 t = c + new Vector2(0f, -halfH), r = c + new Vector2(halfW, 0f);
        Vector2 b = c + new Vector2(0f, halfH), l = c + new Vector2(-halfW, 0f);
        Tri(t, r, b, col);
        Tri(t, b, l, col);
    }

    private static void Fan(Vector2 centre, Vector2[] pts, Color col, bool closed)
    {
        for (int i = 0; i + 1 < pts.Length; i++)
            Tri(centre, pts[i], pts[i + 1], col);
        if (closed && pts.Length > 2)
            Tri(centre, pts[^1], pts[0], col);
    }

    private static void Star(Vector2 c, int points, float outer, float inner, float rotation, Color col)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = rotation + MathF.PI * i / points;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Fan(c, pts, col, closed: true);
    }

    private void BeginClip(float x, float y, float w, float h)
    {
        // Scissor works in render-target pixels; this is only used at the card's top level.
        int px0 = (int)MathF.Floor(x * _px), py0 = (int)MathF.Floor(y * _px);
        int px1 = (int)MathF.Ceiling((x + w) * _px), py1 = (int)MathF.Ceiling((y + h) * _px);
        Raylib.BeginScissorMode(px0, py0, px1 - px0, py1 - py0);
    }

    private static void EndClip() => Raylib.EndScissorMode();

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    // ---- text ----

    // Cap height and top of "K", so labels can be sized and centred by their ink, whatever the font.
    private unsafe void MeasureCapitals()
    {
        _capRatio = 0.7f;
        _capTop = 0.15f * _font.BaseSize;
        if (_font.Glyphs == null || _font.Recs == null || _font.BaseSize <= 0)
            return;
        int gi = Raylib.GetGlyphIndex(_font, 'K');
        float top = _font.Glyphs[gi].OffsetY, height = _font.Recs[gi].Height;
        if (height <= 0f)
            return;
        _capTop = top;
        _capRatio = height / _font.BaseSize;
    }

    private unsafe void InkSpan(string s, float scale, float spacing, out float left, out float right, out float bottom)
    {
        left = float.MaxValue;
        right = float.MinValue;
        bottom = 0f;
        float pen = 0f;
        foreach (char ch in s)
        {
            int gi = Raylib.GetGlyphIndex(_font, ch);
            GlyphInfo g = _font.Glyphs[gi];
            Rectangle rec = _font.Recs[gi];
            left = MathF.Min(left, pen + g.OffsetX * scale);
            right = MathF.Max(right, pen + (g.OffsetX + rec.Width) * scale);
            bottom = MathF.Max(bottom, (g.OffsetY + rec.Height) * scale);
            pen += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }
        if (left > right)
            left = right = 0f;
    }

    /// <summary>How far a label's ink (the tail of a Q) hangs below its capitals.</summary>
    private unsafe float Overhang(string s, float capHeight)
    {
        if (_font.Glyphs == null || _font.BaseSize <= 0)
            return 0f;
        float scale = capHeight / _capRatio / _font.BaseSize;
        InkSpan(s, scale, 0f, out _, out _, out float bottom);
        return Math.Clamp(bottom - _capTop * scale - capHeight, 0f, capHeight * 0.4f);
    }

    /// <summary>Draws a label whose capitals are <paramref name="capHeight"/> tall, centred on its ink.</summary>
    private unsafe void Text(string s, float cx, float cy, float capHeight, Color col, float maxWidth, float weight)
    {
        if (_font.Glyphs == null || _font.BaseSize <= 0)
            return;
        float size = capHeight / _capRatio;
        float scale = size / _font.BaseSize;
        float spacing = 0f;
        InkSpan(s, scale, spacing, out float left, out float right, out _);
        float width = right - left;
        float squeeze = width > maxWidth ? maxWidth / width : 1f;
        if (_inkLoaded)
        {
            // Coverage ramps over one atlas texel; keep about one target pixel of it after upscaling.
            float texel = scale * _px;
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(_ink, _inkEdgeLoc, Math.Clamp(0.7f / texel, 0.03f, 0.5f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_ink, _inkThresholdLoc, 0.45f, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_ink);
        }
        Push(cx, cy, 0f, squeeze, 1f);
        Vector2 pos = new(-(left + right) / 2f, -capHeight / 2f - _capTop * scale);
        // The game font is light; smearing it round a small circle gives a bolder stroke that survives small sizes.
        if (weight > 0f)
        {
            for (int i = 0; i < 8; i++)
            {
                float a = MathF.PI * i / 4f;
                Raylib.DrawTextEx(_font, s, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * weight, size, spacing, col);
            }
        }
        Raylib.DrawTextEx(_font, s, pos, size, spacing, col);
        Pop();
        if (_inkLoaded)
            Raylib.EndShaderMode();
    }
}
