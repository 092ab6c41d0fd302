using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>Drawing in a picture's own units under raylib's matrix stack: shapes, and labels sized by their
/// ink. Keeps track of pixels per unit so curves get as many segments as they show.</summary>
internal abstract class Sketch
{
    private readonly Font _font;
    private readonly InkShader _ink;
    private readonly Stack<float> _pxStack = new();

    // Pixels per local unit under the current transform; picks circle segment counts.
    private float _px = 1f;
    private float _capRatio = 0.7f, _capTop;

    protected Sketch(Font font, InkShader ink)
    {
        _font = font;
        _ink = ink;
        MeasureCapitals();
    }

    /// <summary>Starts a picture drawn at <paramref name="pixelsPerUnit"/>, or the strip of it from
    /// <paramref name="top"/> render-target pixels down.</summary>
    public void Begin(float pixelsPerUnit, int top = 0)
    {
        _pxStack.Clear();
        _px = pixelsPerUnit;
        _top = top;
    }

    private int _top;

    protected void Push(float x, float y, float degrees = 0f, float sx = 1f, float sy = 1f)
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

    protected void Pop()
    {
        Rlgl.PopMatrix();
        _px = _pxStack.Pop();
    }

    private int Segments(float r) => Math.Clamp((int)(MathF.Sqrt(MathF.Max(r * _px, 1f)) * 6f), 12, 220);

    protected void Circle(Vector2 c, float r, Color col) => Raylib.DrawCircleSector(c, r, 0f, 360f, Segments(r), col);

    protected void Ellipse(Vector2 c, float rx, float ry, Color col)
    {
        Push(c.X, c.Y, 0f, rx, ry);
        Circle(Vector2.Zero, 1f, col);
        Pop();
    }

    protected void Ring(Vector2 c, float inner, float outer, float startDeg, float endDeg, Color col)
    {
        int segs = Math.Max(4, (int)(Segments(outer) * MathF.Abs(endDeg - startDeg) / 360f));
        Raylib.DrawRing(c, inner, outer, startDeg, endDeg, segs, col);
    }

    protected void RingFull(Vector2 c, float inner, float outer, Color col) => Ring(c, inner, outer, 0f, 360f, col);

    protected static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col) => Raylib.DrawTriangle(a, b, c, col);

    protected static void Rect(float x, float y, float w, float h, Color col) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), col);

    protected static void RectLines(float x, float y, float w, float h, float thick, Color col) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thick, col);

    protected void RoundRect(float x, float y, float w, float h, float radius, Color col)
    {
        float roundness = Math.Clamp(2f * radius / MathF.Min(w, h), 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, Math.Max(4, Segments(radius) / 4), col);
    }

    protected static void Line(Vector2 a, Vector2 b, float thick, Color col) => Raylib.DrawLineEx(a, b, thick, col);

    protected void RoundLine(Vector2 a, Vector2 b, float thick, Color col)
    {
        Line(a, b, thick, col);
        Circle(a, thick / 2f, col);
        Circle(b, thick / 2f, col);
    }

    protected static void Rhombus(Vector2 c, float halfW, float halfH, Color col)
    {
        Vector2 t = c + new Vector2(0f, -halfH), r = c + new Vector2(halfW, 0f);
        Vector2 b = c + new Vector2(0f, halfH), l = c + new Vector2(-halfW, 0f);
        Tri(t, r, b, col);
        Tri(t, b, l, col);
    }

    protected static void Fan(Vector2 centre, Vector2[] pts, Color col, bool closed)
    {
        for (int i = 0; i + 1 < pts.Length; i++)
            Tri(centre, pts[i], pts[i + 1], col);
        if (closed && pts.Length > 2)
            Tri(centre, pts[^1], pts[0], col);
    }

    protected static void Star(Vector2 c, int points, float outer, float inner, float rotation, Color col)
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

    protected void BeginClip(float x, float y, float w, float h)
    {
        // Scissor works in render-target pixels; this is only used at the card's top level.
        int px0 = (int)MathF.Floor(x * _px), py0 = (int)MathF.Floor(y * _px) - _top;
        int px1 = (int)MathF.Ceiling((x + w) * _px), py1 = (int)MathF.Ceiling((y + h) * _px) - _top;
        Raylib.BeginScissorMode(px0, py0, px1 - px0, py1 - py0);
    }

    protected static void EndClip() => Raylib.EndScissorMode();

    protected static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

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
    protected unsafe float Overhang(string s, float capHeight)
    {
        if (_font.Glyphs == null || _font.BaseSize <= 0)
            return 0f;
        float scale = capHeight / _capRatio / _font.BaseSize;
        InkSpan(s, scale, 0f, out _, out _, out float bottom);
        return Math.Clamp(bottom - _capTop * scale - capHeight, 0f, capHeight * 0.4f);
    }

    /// <summary>Draws a label whose capitals are <paramref name="capHeight"/> tall, centred on its ink.</summary>
    protected unsafe void Text(string s, float cx, float cy, float capHeight, Color col, float maxWidth, float weight)
    {
        if (_font.Glyphs == null || _font.BaseSize <= 0)
            return;
        float size = capHeight / _capRatio;
        float scale = size / _font.BaseSize;
        float spacing = 0f;
        InkSpan(s, scale, spacing, out float left, out float right, out _);
        float width = right - left;
        float squeeze = width > maxWidth ? maxWidth / width : 1f;
        // Coverage ramps over one atlas texel; keep about one target pixel of it after upscaling.
        bool inked = _ink.Begin(Math.Clamp(0.7f / (scale * _px), 0.03f, 0.5f));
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
        if (inked)
            _ink.End();
    }
}
