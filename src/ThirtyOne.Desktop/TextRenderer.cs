using System.Numerics;
using Raylib_cs;
using ThirtyOne.Engine;
using RColor = Raylib_cs.Color;

namespace ThirtyOne.Desktop;

/// Lays texts out when they change and draws the cached glyphs every frame without allocating.
internal sealed class TextRenderer(GameFont font)
{
    private const float LineSpacing = 1.2f;

    // Chinese breaks between any two characters, but never before closing punctuation.
    private const int FirstWide = 0x2E80;
    private const string NoBreakBefore = "。，、！？；：）」』》〉’”!?,.;:)";

    private readonly record struct Glyph(int Codepoint, int Index, float Advance);
    private readonly record struct Line(int Start, int End, float Width);

    // A layout per text; those of destroyed texts are taken back for new ones, looked for only when
    // a new text finds none to spare. The game has about 330 texts (the statistics' table, the board,
    // the move log, the banners of the table's messages): all layouts are made at the start, so none
    // is made (and the map never grows) whichever screens show first.
    private const int Texts = 352;
    // Texts outgrowing a layout's first quads (messages, log lines, the result, notices: about 30 on
    // the table) take one of these the first time they do, with room for the longest the table
    // shows, so no layout grows during play. Only longer texts (the rules) grow theirs.
    private const int Roomy = 48;
    // The longest table text's characters with its blanks and breaks (66), and the result's lines
    // wrapped in its box: the lists a text is laid out through never grow during play either.
    private const int Characters = 72, Lines = 8;
    private readonly Dictionary<Text, TextLayout> _layouts = new(Texts);
    private readonly Stack<TextLayout> _spare = Spares();
    private readonly Stack<GlyphQuad[]> _roomy = RoomyQuads();
    private readonly List<Text> _gone = new(Texts);
    private readonly List<Glyph> _glyphs = new(Characters);
    private readonly List<Line> _lines = new(Lines);

    private int _fontVersion;

    private static Stack<TextLayout> Spares()
    {
        var spare = new Stack<TextLayout>(Texts);
        for (int i = 0; i < Texts; i++) spare.Push(new TextLayout());
        return spare;
    }

    private static Stack<GlyphQuad[]> RoomyQuads()
    {
        var roomy = new Stack<GlyphQuad[]>(Roomy);
        for (int i = 0; i < Roomy; i++) roomy.Push(new GlyphQuad[TextLayout.Room]);
        return roomy;
    }

    public TextLayout Layout(Text text)
    {
        if (_fontVersion != font.Version)
        {
            // A new atlas: every glyph may sit elsewhere in it.
            _fontVersion = font.Version;
            foreach (var stale in _layouts.Values) stale.Forget();
        }
        if (!_layouts.TryGetValue(text, out var layout))
        {
            if (_spare.Count == 0) TakeBackGone();
            layout = _spare.TryPop(out var spare) ? spare : new TextLayout();
            layout.Forget();
            _layouts.Add(text, layout);
        }
        if (!layout.Matches(text)) Build(text, layout);
        return layout;
    }

    private void TakeBackGone()
    {
        foreach (var (text, _) in _layouts)
            if (text.GameObject.Destroyed) _gone.Add(text);
        foreach (var text in _gone)
        {
            _spare.Push(_layouts[text]);
            _layouts.Remove(text);
        }
        _gone.Clear();
    }

    public void Draw(Text text, in Letterbox box)
    {
        var layout = Layout(text);
        if (layout.Count == 0 || text.Color.A == 0) return;
        var obj = text.GameObject;
        var p = obj.Position;
        var s = obj.LossyScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        var tint = new RColor(text.Color.R, text.Color.G, text.Color.B, text.Color.A);
        if (text.Clip)
        {
            var (centre, half) = text.WorldRect();
            var r = box.ToPixels(centre, half * 2);
            Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        }
        var atlas = font.Font.Texture;
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var q = ref layout.Quads[i];
            var dst = new Rectangle(
                box.PixelX(p.X + q.X * sx), box.PixelY(p.Y + (q.Top + text.Scroll) * sy),
                q.Source.Width * layout.Scale * sx * box.Scale, q.Source.Height * layout.Scale * sy * box.Scale);
            Raylib.DrawTexturePro(atlas, q.Source, dst, Vector2.Zero, 0, tint);
        }
        if (text.Clip) Raylib.EndScissorMode();
    }

    private void Build(Text text, TextLayout layout)
    {
        layout.Reset(text);
        float scale = text.FontSize / font.Font.BaseSize;
        layout.Scale = scale;
        _glyphs.Clear();
        foreach (var rune in text.Value.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            int index = cp == '\n' ? -1 : font.GlyphIndex(cp);
            _glyphs.Add(new Glyph(cp, index, index < 0 ? 0 : font.Advance(index) * scale));
        }
        var size = text.GameObject.Size;
        BreakLines(text.Wrap && size.X > 0 ? size.X : float.PositiveInfinity);
        if (_lines.Count == 0) return;

        float advance = text.FontSize * LineSpacing;
        float height = (_lines.Count - 1) * advance + text.FontSize;
        layout.ContentHeight = height;
        // A clipped text is a reading box: it starts at the top, and scrolling runs from 0 down to its end.
        float top = text.Clip ? size.Y / 2 : height / 2;
        float pad = font.Font.GlyphPadding;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float lineTop = top - l * advance;
            float pen = text.Align switch
            {
                TextAlign.Left => -size.X / 2,
                TextAlign.Right => size.X / 2 - line.Width,
                _ => -line.Width / 2,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                var g = _glyphs[i];
                var rec = font.Atlas(g.Index);
                if (g.Codepoint != ' ' && rec.Width > 0)
                {
                    var info = font.Glyph(g.Index);
                    if (layout.Count == layout.Quads.Length) Widen(layout);
                    layout.Add(new GlyphQuad
                    {
                        Source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                        X = pen + (info.OffsetX - pad) * scale,
                        Top = lineTop - (info.OffsetY - pad) * scale,
                    });
                }
                pen += g.Advance;
            }
        }
    }

    /// A full layout of a text's first quads moves to a roomy array while any is left.
    private void Widen(TextLayout layout)
    {
        if (layout.Quads.Length >= TextLayout.Room || !_roomy.TryPop(out var room)) return;
        Array.Copy(layout.Quads, room, layout.Count);
        layout.Quads = room;
    }

    /// Splits the glyphs into lines at '\n' and, past maxWidth, at the last space or between wide characters.
    private void BreakLines(float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            if (g.Codepoint == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            if (i > start && CanBreakBefore(i)) lastBreak = i;
            if (width + g.Advance > maxWidth && i > start && g.Codepoint != ' ')
            {
                int cut = lastBreak > start ? lastBreak : i;
                AddLine(start, cut);
                start = cut;
                lastBreak = -1;
                width = WidthOf(cut, i);
            }
            width += g.Advance;
        }
        AddLine(start, _glyphs.Count);
    }

    private bool CanBreakBefore(int i)
    {
        int prev = _glyphs[i - 1].Codepoint, cur = _glyphs[i].Codepoint;
        if (cur == ' ') return false;
        if (prev == ' ') return true;
        bool closing = cur < 0x10000 && NoBreakBefore.Contains((char)cur);
        return !closing && (cur >= FirstWide || prev >= FirstWide);
    }

    private void AddLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && _glyphs[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        _lines.Add(new Line(start, end, WidthOf(start, visibleEnd)));
    }

    private float WidthOf(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += _glyphs[i].Advance;
        return w;
    }
}
