using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ThirtyOne.Desktop;

/// Rectangles, rounded rectangles, circles and their outlines with soft edges and no
/// multisampling: every edge gets a one-pixel fringe that fades to transparent, so the window
/// needs no MSAA buffer (which costs several times the fill work in software GL). Drawn as quads
/// from raylib's shapes texture, so shapes and text stay in one batch (software GL pays dearly
/// for every draw call); large areas use the plain white texture, which is cheaper to fill.
internal static class SmoothShapes
{
    // Half the fringe's width, in pixels.
    private const float Half = 0.5f;
    private const int MaxPerCorner = 40;
    // Above this many pixels a fill costs more sampled than an extra draw call does: the shapes
    // texture is the font atlas, sampled trilinear for the text, so every pixel pays for that.
    private const float PlainArea = 4_000;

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
        int n = Outline(r, radius);
        var clear = color with { A = 0 };
        Begin(_count * 12 + 40, r.Width * r.Height);
        Interior(n, color);
        Band(-Half, Half, color, clear);
        End();
    }

    /// A plain rectangle with hard edges.
    public static void Rect(Rectangle r, RColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        Begin(4, r.Width * r.Height);
        Quad(new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height), color);
        End();
    }

    /// Everything of outer that lies outside the rounded rectangle hole, with the same soft edge
    /// Fill gives the hole: filling the hole over this colour and filling around it over the
    /// hole's colour look the same, and the smaller area is the cheaper one to draw.
    public static void FillAround(Rectangle outer, Rectangle hole, float radius, RColor color)
    {
        if (color.A == 0) return;
        int n = Outline(hole, radius);
        var clear = color with { A = 0 };
        Begin(_count * 12 + 40, outer.Width * outer.Height - hole.Width * hole.Height);
        // The four bands up to the hole grown by the fringe...
        float l = hole.X - Half, t = hole.Y - Half, rt = hole.X + hole.Width + Half, b = hole.Y + hole.Height + Half;
        float ol = outer.X, ot = outer.Y, or = outer.X + outer.Width, ob = outer.Y + outer.Height;
        Quad(new(ol, ot), new(or, ot), new(or, t), new(ol, t), color);
        Quad(new(ol, b), new(or, b), new(or, ob), new(ol, ob), color);
        Quad(new(ol, t), new(l, t), new(l, b), new(ol, b), color);
        Quad(new(rt, t), new(or, t), new(or, b), new(rt, b), color);
        // ...and the bits between each rounded corner and its square one.
        if (n > 0)
        {
            Span<Vector2> square = [new(l, t), new(rt, t), new(rt, b), new(l, b)];
            for (int c = 0; c < 4; c++) Fan(square[c], c * (n + 1), c * (n + 1) + n, Half, reverse: true, color);
        }
        Band(-Half, Half, clear, color);
        End();
    }

    /// A line following the rounded rectangle from inner to outer (pixels from its edge; negative is inside).
    public static void Stroke(Rectangle r, float radius, float inner, float outer, RColor color)
    {
        if (color.A == 0 || outer <= inner) return;
        Outline(r, radius);
        var clear = color with { A = 0 };
        Begin(_count * 12, 0);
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
        End();
    }

    /// The inside of the outline pulled in by the fringe: a fan in each corner around the arc's
    /// centre and the cross between them. Small triangles and two large ones cost software GL far
    /// less than long slivers meeting in the middle.
    private static void Interior(int n, RColor color)
    {
        if (n == 0)
        {
            Quad(Point(0, -Half), Point(1, -Half), Point(2, -Half), Point(3, -Half), color);
            return;
        }
        int per = n + 1;
        for (int c = 0; c < 4; c++)
        {
            int first = c * per, last = first + n, next = (first + per) % _count;
            Fan(Centre[first], first, last, -Half, reverse: false, color);
            Quad(Centre[last], Point(last, -Half), Point(next, -Half), Centre[next], color);
        }
        Quad(Centre[0], Centre[per], Centre[2 * per], Centre[3 * per], color);
    }

    /// Triangles from apex to the outline points first..last moved by offset, two to a quad;
    /// reverse when the apex lies outside the arc.
    private static void Fan(Vector2 apex, int first, int last, float offset, bool reverse, RColor color)
    {
        for (int k = first; k < last; k += 2)
        {
            Vector2 p0 = Point(k, offset), p1 = Point(k + 1, offset), p2 = Point(Math.Min(k + 2, last), offset);
            if (reverse) Quad(apex, p2, p1, p0, color);
            else Quad(apex, p0, p1, p2, color);
        }
    }

    /// The corner points, clockwise on screen from the top-left corner's left end; the points per corner less one.
    private static int Outline(Rectangle r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int n = radius < 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.2f), 1, MaxPerCorner);
        float l = r.X + radius, t = r.Y + radius, rt = r.X + r.Width - radius, b = r.Y + r.Height - radius;
        _count = 0;
        Corner(new Vector2(l, t), new Vector2(-1, -1), radius, MathF.PI, n);
        Corner(new Vector2(rt, t), new Vector2(1, -1), radius, 1.5f * MathF.PI, n);
        Corner(new Vector2(rt, b), new Vector2(1, 1), radius, 0, n);
        Corner(new Vector2(l, b), new Vector2(-1, 1), radius, 0.5f * MathF.PI, n);
        return n;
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
            // Split 0-1-2, 0-2-3 by raylib into faces it keeps, as in Quad.
            Vertex(pi0, a);
            Vertex(pj0, a);
            Vertex(pj1, b);
            Vertex(pi1, b);
        }
    }

    /// Opens a run of quads with the texture that suits the area to fill.
    private static void Begin(int vertices, float area)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        bool plain = area > PlainArea;
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(plain ? Rlgl.GetTextureIdDefault() : texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (plain) Rlgl.TexCoord2f(0, 0);
        else Rlgl.TexCoord2f((white.X + white.Width / 2) / texture.Width, (white.Y + white.Height / 2) / texture.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// Corners clockwise on screen; a convex quad (a triangle when the last two are one point).
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        // Raylib splits a quad 0-1-2, 0-2-3 and keeps counter-clockwise faces.
        Vertex(a, color);
        Vertex(d, color);
        Vertex(c, color);
        Vertex(b, color);
    }

    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
