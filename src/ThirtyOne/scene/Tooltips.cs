using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The name of a control without words: shown once the pointer has rested on it for a moment,
/// or at once while the keyboard focus ring is on it; beside the control, never over it.
public sealed class Tooltips : Component
{
    public const float RestSeconds = 0.6f;
    private const float FontSize = 30, Padding = 18, Gap = 10, Height = 52;
    // Clear of the window's edge and of the table felt's outline, which lies this far inside it.
    public const float EdgeMargin = 40;

    public KeyboardFocus _focus = null!;
    public GameObject _panel = null!;
    public Text _text = null!;

    private Focusable? _under;
    private Vector2 _pointer;
    private float _rest;
    private bool _held;
    private long _hits = -1;

    /// The pointer rests on a control whose tooltip is not up yet: the host must keep frames coming.
    public bool Pending => _under != null && _rest < RestSeconds;

    /// The control whose tooltip is up, or null.
    public Focusable? Shown { get; private set; }

    public override void Update()
    {
        var input = Scene.Input;
        // What lies under a resting pointer changes only with the hit-testable part of the tree;
        // a walk of the whole scene every frame would cost more than the rest of the frame.
        long hits = Scene.HitVersion;
        bool look = input.MousePosition != _pointer || input.PointerPressed || input.PointerHeld != _held || hits != _hits;
        _held = input.PointerHeld;
        _hits = hits;
        var under = !look ? _under : input.PointerHeld ? null : WithTooltip(input.MousePosition);
        if (under != _under || input.MousePosition != _pointer || input.PointerPressed)
        {
            _under = under;
            _rest = 0;
        }
        else if (_under != null) _rest += Scene.Time.DeltaTime;
        _pointer = input.MousePosition;
        var focused = _focus.Visible && _focus.Focused!.Tooltip >= 0 ? _focus.Focused : null;
        Show(_under != null && _rest >= RestSeconds ? _under : focused);
    }

    private Focusable? WithTooltip(Vector2 point)
    {
        for (var obj = Scene.Raycaster.Topmost(point)?.GameObject; obj != null; obj = obj.Parent)
            if (obj.GetComponent<Focusable>() is { } f)
                return f.Tooltip >= 0 && f.CanFocus ? f : null;
        return null;
    }

    private void Show(Focusable? control)
    {
        Shown = control;
        _panel.SetActive(control != null);
        if (control == null) return;
        _text.Value = Translator.GetWord(control.Tooltip);
        var size = new Vector2(Width(_text.Value) + 2 * Padding, Height);
        _panel.Size = size;
        _text.GameObject.Size = size;
        // Below the control, or above it where the canvas ends; inside the felt sideways.
        var obj = control.GameObject;
        var p = obj.Position;
        float half = MathF.Abs(obj.Size.Y * obj.LossyScale.Y) / 2;
        float y = p.Y - half - Gap - size.Y / 2;
        if (y - size.Y / 2 < EdgeMargin) y = p.Y + half + Gap + size.Y / 2;
        float x = Math.Clamp(p.X, EdgeMargin + size.X / 2, GameScene.CanvasWidth - EdgeMargin - size.X / 2);
        _panel.Position = new Vector3(x, y, 0);
    }

    // Wide (CJK) characters take about a square; the others a little over half of one.
    private static float Width(string text)
    {
        float width = 0;
        foreach (char c in text) width += c >= '\u2E80' ? FontSize : FontSize * 0.56f;
        return width;
    }
}
