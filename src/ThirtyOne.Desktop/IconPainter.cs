/*
 * Draws each icon from flat shapes laid back to front, so the order of calls decides what stays
 * visible. Paint picks the icon; the speaker is drawn twice, first as an offset shadow and then in
 * colour, while the coin stacks ever smaller discs with details between them. Positions are
 * literal coordinates, and the drawing calls come from the Sketch base.
 */
using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>The sound switch and the coin, on a 100 x 100 square.</summary>
internal sealed class IconPainter(Font font, InkShader ink) : Sketch(font, ink)
{
    /// <summary>
    /// The drawing code uses literal coordinates, so changing this value alone does not rescale the
    /// icons.
    /// </summary>
    public const float Size = 100f;

    /// <summary>Paints <see cref="CardArt.SoundOn"/>, <see cref="CardArt.SoundOff"/> or <see cref="CardArt.Coin"/>.</summary>
    public void Paint(int sprite)
    {
        switch (sprite)
        {
            case CardArt.SoundOn:
                DrawSpeaker(false);
                break;
            case CardArt.SoundOff:
                DrawSpeaker(true);
                break;
            // Any value other than the two speakers ends up here, not just CardArt.Coin.
            default:
                DrawCoin();
                break;
        }
    }

    private void DrawSpeaker(bool muted)
    {
        Color light = new(246, 242, 230, 255);
        Color shadow = new(0, 0, 0, 110);
        Color cross = new(232, 72, 72, 255);
        for (int pass = 0; pass < 2; pass++)
        {
            // The shadow goes first, so that the second pass covers all but its offset edge.
            Vector2 o = pass == 0 ? new Vector2(2.5f, 3f) : Vector2.Zero;
            Color body = pass == 0 ? shadow : light;
            Push(o.X, o.Y);
            RoundRect(12f, 37f, 20f, 26f, 3f, body);
            Fan(new Vector2(36f, 50f), [new(28f, 37f), new(50f, 17f), new(53f, 20f), new(53f, 80f), new(50f, 83f), new(28f, 63f)], body, closed: true);
            if (muted)
            {
                // The cross takes the shadow colour in the first pass too, otherwise red would
                // show twice.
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
        // The band is centred on the radius: 16 with thickness 7 spans 12.5 to 19.5, and the end
        // caps get radius 3.5 to round it off.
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
            // Sixty ticks stand 6 degrees apart, between radius 36.5 and 41, inside the 41.5 disc
            // and clear of the 35 disc drawn next.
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
}
