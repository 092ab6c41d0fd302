using System.Numerics;

namespace ThirtyOne.Engine;

public enum Material { Normal, Highlight }

public enum Shape { Rectangle, RoundedRectangle, Circle, Triangle }

public enum TextAlign { Left, Center, Right }

/// RGBA colour, 0-255 per channel.
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
}

/// Something that takes part in hit testing: its rectangle is the object's Size around its position.
public abstract class Graphic : Component
{
    private bool _raycastTarget = true;

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            // Made in a constructor the element has no object yet; the object counts it when it is added.
            GameObject?.CountTargets(value ? 1 : -1);
        }
    }

    protected Graphic() => AsGraphic = this;

    /// The world rectangle (centre, half extents) of the element.
    public (Vector2 centre, Vector2 half) WorldRect()
    {
        var p = GameObject.Position;
        var s = GameObject.LossyScale;
        var size = GameObject.Size;
        return (new Vector2(p.X, p.Y), new Vector2(MathF.Abs(size.X * s.X) / 2, MathF.Abs(size.Y * s.Y) / 2));
    }

    public bool Contains(Vector2 point) => Contains(point, GameObject.Position, GameObject.LossyScale, GameObject.Size);

    internal static bool Contains(Vector2 point, Vector3 position, Vector3 scale, Vector2 size) =>
        MathF.Abs(point.X - position.X) <= MathF.Abs(size.X * scale.X) / 2 && MathF.Abs(point.Y - position.Y) <= MathF.Abs(size.Y * scale.Y) / 2;
}

/// A sprite (by index into the host's sprite set) or a solid shape.
public sealed class Image : Graphic
{
    private int _sprite = -1;
    private Material _material;
    private Color _color = Color.White;
    private Shape _shape = Shape.Rectangle;
    private Color _outline = Color.Clear;

    public int Sprite { get => _sprite; set => Scene.Mark(ref _sprite, value); }
    public Material Material { get => _material; set => Scene.Mark(ref _material, value); }
    public Color Color { get => _color; set => Scene.Mark(ref _color, value); }
    public Shape Shape { get => _shape; set => Scene.Mark(ref _shape, value); }
    public Color Outline { get => _outline; set => Scene.Mark(ref _outline, value); }
}

/// A text element; the host caches its layout until the text or size changes.
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 40;
    private Color _color = Color.White;
    private TextAlign _align = TextAlign.Center;
    private bool _wrap;
    private float _scroll;
    private bool _clip;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Revision++;
            Scene.Touch();
        }
    }

    public float FontSize { get => _fontSize; set => Scene.Mark(ref _fontSize, value); }
    public Color Color { get => _color; set => Scene.Mark(ref _color, value); }
    public TextAlign Align { get => _align; set => Scene.Mark(ref _align, value); }
    public bool Wrap { get => _wrap; set => Scene.Mark(ref _wrap, value); }

    /// Vertical scroll offset in local units (for long texts in a clipped box).
    public float Scroll { get => _scroll; set => Scene.Mark(ref _scroll, value); }
    public bool Clip { get => _clip; set => Scene.Mark(ref _clip, value); }

    /// Changes whenever the text changes, so the host knows when to lay it out again.
    public int Revision { get; private set; }
}

/// A clickable control: a press and a release on it, while it is interactable, calls the action.
public sealed class Button : Component
{
    public Action? OnClick;
    public bool Interactable = true;

    internal void Click() => OnClick?.Invoke();
}
