using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ThirtyOne.Desktop;

/// Rounded rectangles, circles and their outlines with soft edges and no multisampling: every
/// edge gets a one-pixel fringe that fades to transparent, so the window needs no MSAA buffer
/// (which costs several times the fill work in software GL). Drawn into raylib's batch, so
/// shapes, cards and text still go out together.
internal static class SmoothShapes
{
    // Half the fringe's width, in pixels.
    private const float Half = 0.5f;
    private const int MaxPerCorner = 40;

    // The outline of the current shape: per point, its arc's centre and radius, its outward
    // direction and the corner's diagonal (how a point moves once an inset passes the radius).
    private static readonly Vector2[] Centre = new Vector2[4 * (MaxPerCorner + 1)];
    private static readonly Vector2[] Normal = new Vector2[4 * (MaxPerCorner + 1)];
    private static readonly Vector2[] Diagonal = new Vector2[4 * (MaxPerCorner + 1)];
    private static readonly float[] Radius = new float[4 * (MaxPerCorner + 1)];
    private static int _count;

    /// A filled rectangle with corners of the given radius (a circle when it is half the shorter side).
    public static void Fill(Rectangle r, float radius, RColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        Outline(r, radius);
        var clear = color with { A = 0 };
        Rlgl.CheckRenderBatchLimit(_count * 9);
        Rlgl.Begin(DrawMode.Triangles);
        var mid = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        for (int i = 0; i < _count; i++)
        {
            int j = (i + 1) % _count;
            Vertex(mid, color);
            Vertex(Point(j, -Half), color);
            Vertex(Point(i, -Half), color);
        }
        Band(-Half, Half, color, clear);
        Rlgl.End();
    }

    /// A line following the rounded rectangle from inner to outer (pixels from its edge; negative is inside).
    public static void Stroke(Rectangle r, float radius, float inner, float outer, RColor color)
    {
        if (color.A == 0 || outer <= inner) return;
        Outline(r, radius);
        var clear = color with { A = 0 };
        Rlgl.CheckRenderBatchLimit(_count * 18);
        Rlgl.Begin(DrawMode.Triangles);
        if (outer - inner < 2 * Half)
        {
            // Thinner than the fringe: one soft line, fainter as it gets thinner.
            float mid = (inner + outer) / 2;
            var faint = color with { A = (byte)(color.A * (outer - inner) / (2 * Half)) };
            Band(mid - Half, mid, clear, faint);
            Band(mid, mid + Half, faint, clear);
        }
        else
        {
            Band(inner - Half, inner + Half, clear, color);
            Band(inner + Half, outer - Half, color, color);
            Band(outer - Half, outer + Half, color, clear);
        }
        Rlgl.End();
    }

    /// The corner points, clockwise on screen from the top-left corner's left end.
    private static void Outline(Rectangle r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int n = radius < 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.2f), 1, MaxPerCorner);
        float l = r.X + radius, t = r.Y + radius, rt = r.X + r.Width - radius, b = r.Y + r.Height - radius;
        _count = 0;
        Corner(new Vector2(l, t), new Vector2(-1, -1), radius, MathF.PI, n);
        Corner(new Vector2(rt, t), new Vector2(1, -1), radius, 1.5f * MathF.PI, n);
        Corner(new Vector2(rt, b), new Vector2(1, 1), radius, 0, n);
        Corner(new Vector2(l, b), new Vector2(-1, 1), radius, 0.5f * MathF.PI, n);
    }

    private static void Corner(Vector2 centre, Vector2 diagonal, float radius, float from, int n)
    {
        // A square corner is one point that moves along the diagonal, so both sides move by the offset.
        if (n == 0)
        {
            Add(centre, diagonal, diagonal, 0);
            return;
        }
        for (int k = 0; k <= n; k++)
        {
            float a = from + 0.5f * MathF.PI * k / n;
            Add(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)), diagonal, radius);
        }
    }

    private static void Add(Vector2 centre, Vector2 normal, Vector2 diagonal, float radius)
    {
        Centre[_count] = centre;
        Normal[_count] = normal;
        Diagonal[_count] = diagonal;
        Radius[_count] = radius;
        _count++;
    }

    /// Point i of the outline moved by offset pixels outwards: along the arc while it lasts, then as a square corner.
    private static Vector2 Point(int i, float offset)
    {
        float d = Radius[i] + offset;
        return d >= 0 ? Centre[i] + Normal[i] * d : Centre[i] + Diagonal[i] * d;
    }

    /// The strip between two offsets of the outline, coloured a on the first and b on the second.
    private static void Band(float from, float to, RColor a, RColor b)
    {
        for (int i = 0; i < _count; i++)
        {
            int j = (i + 1) % _count;
            Vector2 pi0 = Point(i, from), pj0 = Point(j, from), pi1 = Point(i, to), pj1 = Point(j, to);
            Vertex(pi0, a);
            Vertex(pj1, b);
            Vertex(pi1, b);
            Vertex(pi0, a);
            Vertex(pj0, a);
            Vertex(pj1, b);
        }
    }

    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
