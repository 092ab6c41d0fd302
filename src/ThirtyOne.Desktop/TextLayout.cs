using Raylib_cs;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// One glyph placed in its text's local units: y up, origin at the element's centre; its size is
/// its source's at the layout's scale.
internal struct GlyphQuad
{
    public Rectangle Source;
    public float X, Top;
}

/// A text element laid out once: kept until its text, size, font size, alignment or wrapping change.
internal sealed class TextLayout
{
    private int _revision = -1;
    private float _fontSize;
    private System.Numerics.Vector2 _size;
    private TextAlign _align;
    private bool _wrap, _clip;

    // Room for most texts: labels, names, numbers. Longer ones take a roomy array from the renderer.
    public const int First = 16;
    // Room for the longest text the table shows in any language: a hint, 52 glyphs in English; the
    // result with two three-digit scores, 51.
    public const int Room = 56;

    public GlyphQuad[] Quads = new GlyphQuad[First];
    public int Count;

    /// Font units to local units: a quad's size is its source's times this.
    public float Scale;

    /// Height of all lines together, in local units (for scrolling a clipped text to its end).
    public float ContentHeight;

    public bool Matches(Text text) =>
        _revision == text.Revision && _fontSize == text.FontSize && _size == text.GameObject.Size &&
        _align == text.Align && _wrap == text.Wrap && _clip == text.Clip;

    /// Matches no text until it is built again: a layout taken back from a destroyed text.
    public void Forget() => _revision = -1;

    public void Reset(Text text)
    {
        _revision = text.Revision;
        _fontSize = text.FontSize;
        _size = text.GameObject.Size;
        _align = text.Align;
        _wrap = text.Wrap;
        _clip = text.Clip;
        Count = 0;
        ContentHeight = 0;
    }

    public void Add(in GlyphQuad quad)
    {
        if (Count == Quads.Length) Array.Resize(ref Quads, Count * 2);
        Quads[Count++] = quad;
    }
}
