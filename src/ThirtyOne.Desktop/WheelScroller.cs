using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// The mouse wheel scrolls the clipped text under the pointer, from its top to its end.
internal sealed class WheelScroller(TextRenderer texts)
{
    // One notch moves about one and a half lines.
    private const float LinesPerNotch = 1.5f;

    private Text? _found;

    public void Scroll(Scene scene, Vector2 canvasPoint, float wheel)
    {
        _found = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Find(roots[i], canvasPoint);
        if (_found == null) return;
        var text = _found;
        _found = null;
        float end = MathF.Max(0, texts.Layout(text).ContentHeight - text.gameObject.Size.Y);
        float scroll = Math.Clamp(text.Scroll - wheel * text.FontSize * LinesPerNotch, 0, end);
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
