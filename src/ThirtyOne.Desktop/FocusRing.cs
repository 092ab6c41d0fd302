using System.Numerics;
using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Desktop;

/// The keyboard focus: a white ring within a black one just outside the focused control, drawn
/// above everything, so it reads on the felt, the gold buttons and the white cards alike.
internal sealed class FocusRing
{
    // Design units: the gap to the control and each ring's width.
    private const float Gap = 6, Width = 4;

    public void Draw(KeyboardFocus focus, in Letterbox box)
    {
        if (!focus.Visible) return;
        var obj = focus.Focused!.GameObject;
        var p = obj.Position;
        var s = obj.LossyScale;
        var size = new Vector2(MathF.Abs(obj.Size.X * s.X), MathF.Abs(obj.Size.Y * s.Y));
        var r = box.ToPixels(new Vector2(p.X, p.Y), size + new Vector2(2 * Gap, 2 * Gap));
        bool round = obj.GetComponent<ThirtyOne.Engine.Image>() is { Shape: Shape.Circle };
        float radius = round ? MathF.Min(r.Width, r.Height) / 2 : MathF.Min(r.Width, r.Height) * 0.12f;
        if (round) r = new Rectangle(r.X + (r.Width - 2 * radius) / 2, r.Y + (r.Height - 2 * radius) / 2, 2 * radius, 2 * radius);
        float w = MathF.Max(2, Width * box.Scale);
        // A black band with a white one along its middle.
        SmoothShapes.Stroke(r, radius, -w, 2 * w, Raylib_cs.Color.Black);
        SmoothShapes.Stroke(r, radius, 0, w, Raylib_cs.Color.White);
    }
}
