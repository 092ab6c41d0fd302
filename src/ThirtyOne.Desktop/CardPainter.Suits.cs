/*
 * Draws the suit symbols used on card faces and the back. Pip sets up a moved and scaled space in
 * which the shape methods work, with y growing downwards and heights from about -0.5 to 0.5, and
 * picks the shape by suit number. Diamond and Stem gather outline points through AddCurve and fill
 * them as a fan, while Heart and Club rest on overlapping circles.
 */
using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>The four suit symbols, drawn from curves and circles.</summary>
internal sealed partial class CardPainter
{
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

    private static void Diamond(Color col)
    {
        Vector2 top = new(0f, -0.5f), right = new(0.4f, 0f), bottom = new(0f, 0.5f), left = new(-0.4f, 0f);
        var pts = new List<Vector2>();
        // Each control point lies nearer the centre than its side's midpoint, here (0.15, -0.17)
        // against (0.2, -0.25), so the sides bow inwards.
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
        // The outer triangles end at the tangent points, so the straight edges run into the
        // circles without a corner; the middle one fills between the lobe centres.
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
        // The lower circles stop 0.035 short of the middle on either side; this smaller one closes
        // that gap.
        Circle(new Vector2(0f, -0.02f), 0.15f, col);
        Stem(col);
    }

    private static void Stem(Color col)
    {
        var pts = new List<Vector2> { new(-0.19f, 0.5f) };
        AddCurve(pts, new Vector2(-0.19f, 0.5f), new Vector2(0f, 0.05f), new Vector2(-0.03f, 0.42f));
        AddCurve(pts, new Vector2(0f, 0.05f), new Vector2(0.19f, 0.5f), new Vector2(0.03f, 0.42f));
        // The sides are concave, so the fan's centre sits low: from higher up, spokes to the
        // bottom corners would leave the outline.
        Fan(new Vector2(0f, 0.47f), [.. pts], col, closed: true);
    }

    // Point where a line from p touches the circle, on the outer side given by sideSign.
    private static Vector2 Tangent(Vector2 c, float r, Vector2 p, float sideSign)
    {
        Vector2 v = p - c;
        float d = v.Length();
        // For the upright heart's right lobe d is about 0.742 and alpha 69 degrees, so the
        // candidates lie at about 179 and 40 degrees, and the second wins with its larger X. The
        // clamp keeps Acos from giving NaN when p is inside the circle.
        float alpha = MathF.Acos(Math.Clamp(r / d, -1f, 1f));
        float baseAngle = MathF.Atan2(v.Y, v.X);
        Vector2 a = c + new Vector2(MathF.Cos(baseAngle + alpha), MathF.Sin(baseAngle + alpha)) * r;
        Vector2 b = c + new Vector2(MathF.Cos(baseAngle - alpha), MathF.Sin(baseAngle - alpha)) * r;
        return (a.X * sideSign > b.X * sideSign) ? a : b;
    }

    /// <summary>
    /// Adds ten points of a quadratic Bézier curve but not its start a, so chained curves repeat no
    /// point; an outline that does not return to its start must add that point first, as Stem does.
    /// </summary>
    private static void AddCurve(List<Vector2> pts, Vector2 a, Vector2 b, Vector2 control)
    {
        const int steps = 10;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            pts.Add(u * u * a + 2f * u * t * control + t * t * b);
        }
    }
}
