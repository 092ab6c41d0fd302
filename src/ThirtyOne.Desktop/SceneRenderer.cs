using System.Numerics;
using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using EColor = ThirtyOne.Engine.Color;
using Image = ThirtyOne.Engine.Image;
using Material = ThirtyOne.Engine.Material;
using RColor = Raylib_cs.Color;

namespace ThirtyOne.Desktop;

/// Draws the scene depth first (parent before children, siblings in order) into the letterboxed canvas.
internal sealed class SceneRenderer(TextRenderer text, CardTextures cards)
{
    private static readonly RColor Bars = new(10, 12, 11, 255);
    private static readonly RColor Glow = new(255, 196, 40, 255);
    private static readonly RColor GlowTint = new(255, 236, 160, 56);

    // Corner radii: cards match their art; shapes round a fifth of their shorter side, at most 28 units.
    private const float CardCorner = 12f / 200f;
    private const float ShapeCorner = 0.2f, MaxShapeCorner = 28f;

    private Letterbox _box;
    // Objects are numbered in drawing order; everything before the last opaque full-canvas
    // screen is hidden by it, and skipping it saves the fill of every screen stacked below.
    private int _visit, _firstVisible;
    // That screen's image: cleared to rather than filled, which saves one full-window blend.
    private Image? _cover;
    // An opaque shape drawn right on the cover: the window is cleared to its colour and the
    // cover is drawn around it, the smaller of the two fills.
    private Image? _hole;
    private bool _seekingHole;

    public void Draw(Scene scene, in Letterbox box)
    {
        _box = box;
        var roots = scene.RootObjects;
        _visit = _firstVisible = 0;
        _cover = _hole = null;
        for (int i = 0; i < roots.Count; i++) FindCover(roots[i]);
        ColorClear.Clear(_hole != null ? ToRaylib(_hole.Color) : _cover != null ? ToRaylib(_cover.Color) : Bars);
        _visit = 0;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
        DrawBars();
    }

    private void FindCover(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is Image image && CoversCanvas(image))
        {
            _firstVisible = _visit;
            _cover = image;
            _hole = null;
            // Only when nothing else of the cover's own is drawn between the two.
            _seekingHole = GraphicCount(obj) == 1;
        }
        else if (_seekingHole && graphic != null)
        {
            _seekingHole = false;
            if (graphic is Image next && IsHole(next)) _hole = next;
        }
        _visit++;
        for (int i = 0; i < obj.ChildCount; i++) FindCover(obj.GetChild(i));
    }

    private static bool CoversCanvas(Image image)
    {
        if (image.Sprite >= 0 || image.Shape != Shape.Rectangle || image.Color.A != 255 || image.Material != Material.Normal) return false;
        var (c, h) = image.WorldRect();
        return c.X - h.X <= 0 && c.X + h.X >= GameScene.CanvasWidth && c.Y - h.Y <= 0 && c.Y + h.Y >= GameScene.CanvasHeight;
    }

    private static bool IsHole(Image image)
    {
        if (image.Sprite >= 0 || image.Shape != Shape.RoundedRectangle || image.Color.A != 255 || image.Material != Material.Normal) return false;
        var (c, h) = image.WorldRect();
        return c.X - h.X >= 0 && c.X + h.X <= GameScene.CanvasWidth && c.Y - h.Y >= 0 && c.Y + h.Y <= GameScene.CanvasHeight;
    }

    private static int GraphicCount(GameObject obj)
    {
        int n = 0;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Graphic) n++;
        return n;
    }

    /// A card lying right under an identical one (the deck, the discard pile) cannot be seen.
    private static bool HiddenBy(GameObject obj, GameObject next)
    {
        if (obj.ChildCount != 0 || GraphicCount(obj) != 1 || !next.ActiveSelf || next.Destroyed) return false;
        if (obj.GetComponent<Image>() is not { Sprite: >= 0 } under || next.GetComponent<Image>() is not { Sprite: >= 0 } over) return false;
        bool sameShape = under.Sprite == over.Sprite || (under.Sprite <= CardArt.Back && over.Sprite <= CardArt.Back);
        return sameShape && under.Material == Material.Normal && under.Outline.A == 0 && over.Color.A == 255
            && under.WorldRect() == over.WorldRect();
    }

    private void DrawTree(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        if (_visit++ >= _firstVisible)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Image image) DrawImage(image);
                else if (components[i] is Text label) text.Draw(label, _box);
            }
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (i + 1 < obj.ChildCount && child.ActiveSelf && !child.Destroyed && HiddenBy(child, obj.GetChild(i + 1))) _visit++;
            else DrawTree(child);
        }
    }

    private void DrawImage(Image image)
    {
        var (centre, half) = image.WorldRect();
        var rect = _box.ToPixels(centre, half * 2);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        bool glow = image.Material == Material.Highlight;
        bool card = image.Sprite >= 0;
        float corner = card ? MathF.Min(rect.Width, rect.Height) * CardCorner : ShapeRadius(rect);
        if (glow) DrawGlowBehind(rect, corner);
        if (card)
        {
            if (cards.TryGet(image.Sprite, out var texture, out var source))
                Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, ToRaylib(image.Color));
        }
        else if (image == _cover)
        {
            if (_hole != null)
            {
                var (hc, hh) = _hole.WorldRect();
                var hole = _box.ToPixels(hc, hh * 2);
                SmoothShapes.FillAround(rect, hole, ShapeRadius(hole), ToRaylib(image.Color));
            }
        }
        else if (image.Color.A > 0 && image != _hole) DrawShape(image, rect, corner, ToRaylib(image.Color));
        if (image.Outline.A > 0) DrawOutline(image, rect, corner, ToRaylib(image.Outline));
        if (glow) DrawGlowFront(rect, corner);
    }

    private float ShapeRadius(Rectangle r) => MathF.Min(MathF.Min(r.Width, r.Height) * ShapeCorner, MaxShapeCorner * _box.Scale);

    private static void DrawShape(Image image, Rectangle r, float corner, RColor color)
    {
        switch (image.Shape)
        {
            case Shape.Triangle:
                var (a, b, c) = Triangle(r, image);
                Raylib.DrawTriangle(a, b, c, color);
                break;
            case Shape.Circle:
                SmoothShapes.Fill(Square(r), MathF.Min(r.Width, r.Height) / 2, color);
                break;
            case Shape.RoundedRectangle:
                SmoothShapes.Fill(r, corner, color);
                break;
            default:
                SmoothShapes.Rect(r, color);
                break;
        }
    }

    /// A play sign filling the rectangle: pointing right, or left under a negative x scale.
    /// Corners in raylib's counter-clockwise order.
    private static (Vector2, Vector2, Vector2) Triangle(Rectangle r, Image image)
    {
        float left = r.X, right = r.X + r.Width, top = r.Y, bottom = r.Y + r.Height, mid = r.Y + r.Height / 2;
        return image.GameObject.LossyScale.X < 0
            ? (new(right, bottom), new(right, top), new(left, mid))
            : (new(left, top), new(left, bottom), new(right, mid));
    }

    private void DrawOutline(Image image, Rectangle r, float corner, RColor color)
    {
        float thick = MathF.Max(1, 3 * _box.Scale);
        switch (image.Shape)
        {
            case Shape.Triangle:
                var (a, b, c) = Triangle(r, image);
                Raylib.DrawTriangleLines(a, b, c, color);
                break;
            case Shape.Circle:
                SmoothShapes.Stroke(Square(r), MathF.Min(r.Width, r.Height) / 2, -thick, 0, color);
                break;
            case Shape.RoundedRectangle:
                // Just outside the edge, as raylib's rounded lines.
                SmoothShapes.Stroke(r, corner, 0, thick, color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(r, thick, color);
                break;
        }
    }

    // The selected-card glow: soft golden layers spreading outside the card...
    private void DrawGlowBehind(Rectangle r, float corner)
    {
        float step = MathF.Max(1.5f, 5 * _box.Scale);
        for (int k = 4; k >= 1; k--)
        {
            SmoothShapes.Fill(Expand(r, k * step), corner + k * step, Raylib.Fade(Glow, 0.16f));
        }
    }

    // ...then a light tint over it and a bright rim just outside its edge.
    private void DrawGlowFront(Rectangle r, float corner)
    {
        SmoothShapes.Fill(r, corner, GlowTint);
        float rim = MathF.Max(2, 4 * _box.Scale);
        SmoothShapes.Stroke(r, corner, rim, 2 * rim, Glow);
    }

    /// Covers whatever was drawn outside the canvas with the letterbox bars.
    /// The bars beside the canvas take the colour of the screen on show, so the ground runs on.
    private void DrawBars()
    {
        var bars = _cover != null ? ToRaylib(_cover.Color) : Bars;
        var c = _box.Canvas;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (c.X > 0)
        {
            SmoothShapes.Rect(new Rectangle(0, 0, c.X, h), bars);
            SmoothShapes.Rect(new Rectangle(c.X + c.Width, 0, w - c.X - c.Width, h), bars);
        }
        if (c.Y > 0)
        {
            SmoothShapes.Rect(new Rectangle(0, 0, w, c.Y), bars);
            SmoothShapes.Rect(new Rectangle(0, c.Y + c.Height, w, h - c.Y - c.Height), bars);
        }
    }

    private static RColor ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);

    /// The largest square centred in the rectangle: where its circle goes.
    private static Rectangle Square(Rectangle r)
    {
        float side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
    }

    private static Rectangle Expand(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
