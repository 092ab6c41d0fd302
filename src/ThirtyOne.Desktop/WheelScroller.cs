using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// The mouse wheel scrolls the clipped text under the pointer (or, with none there, the focused
/// one), from its top to its end; the arrow and page keys scroll the focused one.
internal sealed class WheelScroller(TextRenderer texts)
{
    // One notch or one arrow press moves about one and a half lines; a page keeps a line in sight.
    private const float LinesPerNotch = 1.5f;
    private const float PageShare = 0.9f;

    private Text? _found;

    public void Scroll(Scene scene, Vector2 canvasPoint, float wheel, Text? focused)
    {
        _found = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Find(roots[i], canvasPoint);
        var text = _found ?? (focused is { Clip: true } ? focused : null);
        _found = null;
        if (text != null) ScrollBy(scene, text, -wheel);
    }

    /// Down (positive) or up by notches.
    public void ScrollBy(Scene scene, Text text, float notches) => MoveTo(scene, text, text.Scroll + notches * text.FontSize * LinesPerNotch);

    /// Down (positive) or up by a page of the box.
    public void Page(Scene scene, Text text, int pages) => MoveTo(scene, text, text.Scroll + pages * text.GameObject.Size.Y * PageShare);

    private void MoveTo(Scene scene, Text text, float wanted)
    {
        float end = MathF.Max(0, texts.Layout(text).ContentHeight - text.GameObject.Size.Y);
        float scroll = Math.Clamp(wanted, 0, end);
        if (scroll == text.Scroll) return;
        text.Scroll = scroll;
    }

    // The last match in drawing order is the one on top.
    private void Find(GameObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Text { Clip: true } text && text.Contains(point)) _found = text;
        for (int i = 0; i < obj.ChildCount; i++) Find(obj.GetChild(i), point);
    }
}
