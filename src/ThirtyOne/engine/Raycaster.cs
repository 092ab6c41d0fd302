using System.Numerics;

namespace ThirtyOne.Engine;

public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic)
{
    public string Tag => gameObject.Tag;
}

/// Lists the active hit-testable elements under a canvas point, topmost (drawn last) first.
/// With a root it lists that root's elements only, and only where the root is not covered
/// by something else (then it lists the covering element alone, as a press would meet it).
public sealed class Raycaster
{
    private readonly Scene _scene;
    private readonly HashSet<GameObject> _ignored = new();
    private readonly List<(Graphic graphic, bool ignored, bool inRoot)> _scratch = new();

    public Raycaster(Scene scene, GameObject? root = null)
    {
        _scene = scene;
        Root = root;
    }

    public GameObject? Root { get; }

    /// Elements of this object and its descendants are never listed by this raycaster.
    public void Ignore(GameObject obj) => _ignored.Add(obj);

    public void Raycast(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        Collect(point);
        if (_scratch.Count == 0) return;
        var top = _scratch[^1];
        if (Root != null && !top.inRoot)
        {
            if (!top.ignored) results.Add(new RaycastResult(top.graphic.gameObject, top.graphic));
            return;
        }
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var (g, ignored, inRoot) = _scratch[i];
            if (!ignored && (Root == null || inRoot)) results.Add(new RaycastResult(g.gameObject, g));
        }
    }

    /// The topmost element under a point, whatever this raycaster ignores.
    public Graphic? Topmost(Vector2 point)
    {
        Collect(point);
        return _scratch.Count == 0 ? null : _scratch[^1].graphic;
    }

    private void Collect(Vector2 point)
    {
        _scratch.Clear();
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], point, false, false);
    }

    private void Collect(GameObject obj, Vector2 point, bool ignored, bool inRoot)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        ignored |= _ignored.Contains(obj);
        inRoot |= obj == Root;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true } g && g.Contains(point)) _scratch.Add((g, ignored, inRoot));
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), point, ignored, inRoot);
    }

    /// A canvas point in the local space of a rectangle object (its centre is the origin).
    public static Vector2 ScreenPointToLocalPointInRectangle(GameObject rect, Vector2 point)
    {
        var p = rect.Position;
        var s = rect.LossyScale;
        return new Vector2(s.X == 0 ? 0 : (point.X - p.X) / s.X, s.Y == 0 ? 0 : (point.Y - p.Y) / s.Y);
    }
}

/// Clicks: a press and a release over the same interactable button.
public sealed class ButtonDispatcher
{
    private Button? _pressed;

    internal void Process(Scene scene)
    {
        var input = scene.Input;
        if (input.PointerPressed)
            _pressed = FindButton(scene.Raycaster.Topmost(input.PointerPosition));
        else if (input.PointerReleased)
        {
            var released = FindButton(scene.Raycaster.Topmost(input.PointerPosition));
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && released == pressed && pressed.Interactable && pressed.gameObject.ActiveInHierarchy)
                pressed.Click();
        }
    }

    /// The button under a point, as a click there would reach it (for cursors and tests).
    public static Button? FindButton(Graphic? hit)
    {
        for (var obj = hit?.gameObject; obj != null; obj = obj.Parent)
        {
            var button = obj.GetComponent<Button>();
            if (button != null) return button.Interactable ? button : null;
        }
        return null;
    }
}
