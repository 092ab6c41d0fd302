/*
 * Paints one card, face or back, in a fixed 200 x 290 space with y growing downwards. Paint
 * chooses between DrawBack and DrawFace; a face gets its blank, two corner indices and then pips,
 * an ace or a court picture, depending on its rank. Shapes are painted over one another, so the
 * order of calls decides what stays visible. Push and Pop bracket each temporary move, turn or
 * scale and must stay paired, or later shapes land in the wrong place.
 */
using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>The 36 faces and the back, on a 200 x 290 card.</summary>
internal sealed partial class CardPainter(Font font, InkShader ink) : Sketch(font, ink)
{
    /// <summary>
    /// Many positions below are plain numbers chosen for this size, such as the pip rows and the
    /// court's side pips, so changing W or H moves only part of the design.
    /// </summary>
    public const float W = 200f, H = 290f;

    /// <summary>The colour round a card's outline; empty texels take it so filtering leaves no dark fringe.</summary>
    public static readonly Color EdgeGrey = new(138, 138, 144, 255);

    private static readonly string[] RankLabels = ["6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    private static readonly Color RedInk = new(178, 20, 36, 255);
    private static readonly Color BlackInk = new(24, 24, 30, 255);
    private static readonly Color Paper = new(255, 254, 250, 255);

    private static readonly Color Navy = new(22, 34, 84, 255);
    private static readonly Color NavyDark = new(13, 21, 58, 255);
    private static readonly Color Burgundy = new(112, 22, 48, 255);
    private static readonly Color Gold = new(214, 174, 86, 255);
    private static readonly Color Cream = new(246, 236, 210, 255);

    /// <summary>Paints a face (0..35, by card id) or the back (<see cref="CardArt.Back"/>).</summary>
    public void Paint(int sprite)
    {
        if (sprite == CardArt.Back)
            DrawBack();
        else
            DrawFace(sprite);
    }

    private void DrawFace(int id)
    {
        // Ids run suit by suit, nine ranks each: id 23 gives suit 2 and rank 5, the jack of
        // spades. Suits 0 and 1, diamonds and hearts, are the red ones.
        int suit = id / 9, rank = id % 9;
        Color ink = suit < 2 ? RedInk : BlackInk;
        DrawBlank();
        DrawIndex(rank, suit, ink);
        // With the origin at the far corner and a half turn, a point (x, y) lands at (200 - x, 290
        // - y), so the same call fills the opposite corner upside down.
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
        // The inset of 1.8 is also taken off the radius, 12 to 10.2, which keeps the grey edge
        // equally wide round the corners.
        RoundRect(1.8f, 1.8f, W - 3.6f, H - 3.6f, 10.2f, Paper);
    }

    private void DrawIndex(int rank, int suit, Color ink)
    {
        string label = RankLabels[rank];
        Text(label, 19.5f, 24.5f, 28f, ink, 29f, 1.2f);
        // The label's overhang pushes the pip down, so a character reaching below the line does
        // not run into it.
        Pip(suit, new Vector2(19.5f, 55.5f + Overhang(label, 28f) * 0.8f), 22f, ink);
    }

    private void DrawPips(int count, int suit, Color ink)
    {
        const float mid = W / 2f;
        // Nine and ten need four rows, so their pips are a little smaller and spread further.
        bool tall = count >= 9;
        float left = tall ? 58f : 60f, right = W - left, size = tall ? 34f : 38f;
        // Both sets of rows mirror about the card's middle at 145, for example 58 and 232. Two
        // columns give six pips from three rows or eight from four; the switch adds the rest.
        float[] rows = tall ? [58f, 114.67f, 175.33f, 232f] : [62f, 145f, 228f];
        var spots = new List<Vector2>();
        foreach (float y in rows)
        {
            spots.Add(new Vector2(left, y));
            spots.Add(new Vector2(right, y));
        }
        // Six needs nothing more. The extra pips for seven, eight and ten sit halfway between two
        // rows, such as 103.5 between 62 and 145; nine puts its one in the centre.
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
        // The margin of 1 in the test below keeps pips at exactly 145 upright. A turned pip has
        // the origin moved to its own centre first, so it turns in place.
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
        // The pip is 92 tall and reaches about 46 from the centre, well inside this thin ring.
        RingFull(c, 66f, 67.2f, Fade(ink, 0.35f));
        Pip(suit, c, 92f, ink);
    }

    /// <summary>
    /// Handles ranks 5 to 7; the last arm of the switch is the king's, so any other rank would get
    /// his colours.
    /// </summary>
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
        // The frame is a full rectangle below, and this smaller one leaves 2.6 of it showing.
        RoundRect(x + 2.6f, y + 2.6f, w - 5.2f, h - 5.2f, 5f, fill);
        RectLines(x + 6f, y + 6f, w - 12f, h - 12f, 1.2f, frame);

        CourtHalf(rank, suit, ink);
        Push(W, H, 180f);
        CourtHalf(rank, suit, ink);
        Pop();

        // Drawn after both halves, so the line and the medallion lie on top where they meet. The
        // central pip belongs to neither half and is drawn once, upright.
        Line(new Vector2(x + 6f, H / 2f), new Vector2(x + w - 6f, H / 2f), 1.4f, frame);
        Vector2 c = new(W / 2f, H / 2f);
        Circle(c, 16.5f, frame);
        Circle(c, 14.2f, Paper);
        Pip(suit, c, 18.5f, ink);
    }

    private void CourtHalf(int rank, int suit, Color ink)
    {
        Ornament(rank, new Vector2(W / 2f, 59f));
        // Here the overhang lifts the letter by part of its length, keeping it visually level with
        // the pips on either side, whose centres are also at 99.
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
                // Petals stand 72 degrees apart, starting at the top. The dark ones reach 12.7
                // from the centre and the light ones 11.2, leaving a dark rim. Two passes are
                // needed, since in a single loop a dark petal would cover part of its light
                // neighbour.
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
                // The band spans y from 5 to 11 over the crown's base, and the three jewels
                // centred on it at 8 have to come later.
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
        // Grip and tip must differ, as normalising a zero vector gives NaN. The blade starts at
        // the guard, 6 units along from the grip, and narrows from 4.8 wide to a point.
        Vector2 dir = Vector2.Normalize(tip - grip);
        Vector2 side = new(-dir.Y, dir.X);
        Vector2 guard = grip + dir * 6f;
        Vector2 baseL = guard + side * 2.4f, baseR = guard - side * 2.4f;
        Tri(baseL, baseR, tip, steel);
        Line(grip, guard, 3f, hilt);
        RoundLine(guard + side * 5.5f, guard - side * 5.5f, 2.6f, hilt);
        Circle(grip, 2.6f, hilt);
    }

    private static void Leaf(Vector2 at, float dir, Color col)
    {
        Vector2 tip = at + new Vector2(dir * 12f, -3f);
        Vector2 mid = (at + tip) / 2f;
        Vector2 n = new(0f, 3.6f);
        // The lower edge bulges only 0.7 as far as the upper one. For the right leaf, mid is (17,
        // 0.5) and the edges reach y = -3.1 and 3.02.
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
        // The lattice loops run past the panel's edges, so border diamonds are cut off here
        // instead of leaving gaps.
        BeginClip(lx, ly, lw, lh);
        Rect(lx, ly, lw, lh, Burgundy);
        // Two interleaved rows of diamonds give a harlequin lattice with burgundy seams.
        for (int j = -1; j <= rows * 2 + 1; j++)
        {
            for (int i = -1; i <= cols; i++)
            {
                // Even rows shift by half a cell, so each row's diamonds fit between those of the
                // next. The test also works for j = -1, whose lowest bit is set, making it an odd
                // row.
                float cx = lx + (i + ((j & 1) == 0 ? 0.5f : 0f)) * cw;
                float cy = ly + (j + 1) * ch / 2f;
                Color c = (j & 1) == 0 ? Navy : NavyDark;
                // A cell is 21 by about 28.7, so the half sizes come to 8.6 and 11.8. The factor
                // 1.35 is close to the cell's height over width, which keeps the diamonds in
                // nearly the same proportions.
                Rhombus(new Vector2(cx, cy), cw / 2f - gap, ch / 2f - gap * 1.35f, c);
            }
        }
        for (int j = 0; j <= rows * 2; j++)
        {
            for (int i = 0; i <= cols; i++)
            {
                // The dots sit on the diamonds' centres. The half shift falls on odd rows here
                // because cy uses j, where the loop above used j + 1.
                float cx = lx + (i + ((j & 1) == 0 ? 0f : 0.5f)) * cw;
                float cy = ly + j * ch / 2f;
                Circle(new Vector2(cx, cy), 1.5f, Gold);
            }
        }
        EndClip();
        // Drawn once clipping has ended, since these lines lie just outside the clipped area; the
        // first covers the lattice's cut edge.
        RectLines(lx - 0.2f, ly - 0.2f, lw + 0.4f, lh + 0.4f, 1.6f, Gold);
        RectLines(lx - 4.6f, ly - 4.6f, lw + 9.2f, lh + 9.2f, 0.8f, Fade(Gold, 0.7f));
        foreach (Vector2 corner in new Vector2[] { new(lx, ly), new(lx + lw, ly), new(lx, ly + lh), new(lx + lw, ly + lh) })
            Rhombus(corner, 4.5f, 4.5f, Gold);

        // Central medallion with the four suits around a star.
        Vector2 c0 = new(W / 2f, H / 2f);
        // Largest first: each ellipse hides all but a rim of the one before, so the order makes
        // the bands.
        Ellipse(c0, 45f, 59f, Fade(Gold, 0.8f));
        Ellipse(c0, 44f, 58f, Navy);
        Ellipse(c0, 41f, 55f, Gold);
        Ellipse(c0, 38.5f, 52.5f, Burgundy);
        Ellipse(c0, 34.5f, 48.5f, Gold);
        Ellipse(c0, 33.5f, 47.5f, Navy);
        Star(c0, 8, 17f, 7f, -MathF.PI / 2f, Gold);
        Circle(c0, 4f, Burgundy);
        // The top and bottom suits stand 31 from the centre and the side ones 22, following the
        // medallion, which is taller than it is wide.
        Pip(2, c0 + new Vector2(0f, -31f), 13f, Cream);
        Pip(1, c0 + new Vector2(22f, 0f), 12f, Cream);
        Pip(3, c0 + new Vector2(0f, 31f), 13f, Cream);
        Pip(0, c0 + new Vector2(-22f, 0f), 13f, Cream);
    }
}
