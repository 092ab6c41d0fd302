using System.Numerics;

namespace ThirtyOne.Engine;

public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic)
{
    public string Tag => GameObject.Tag;
}

/// Lists the active hit-testable elements under a canvas point, topmost (drawn last) first.
/// With a root it lists that root's elements only, and only where the root is not covered
/// by something else (then it lists the covering element alone, as a press would meet it).
public sealed class Raycaster
{
    private readonly Scene _scene;
    private readonly HashSet<GameObject> _ignored = new();
    /// Elements a point meets at most in play, a deep stack of cards among them.
    public const int DeepStack = 16;
    private readonly List<(Graphic graphic, bool ignored, bool inRoot)> _scratch = new(DeepStack);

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
        Collect(point, Root == null ? Wanted.All : Wanted.InRoot);
        if (_scratch.Count == 0) return;
        var top = _scratch[0];
        if (Root != null && !top.inRoot)
        {
            if (!top.ignored) results.Add(new RaycastResult(top.graphic.GameObject, top.graphic));
            return;
        }
        foreach (var (g, ignored, inRoot) in _scratch)
            if (!ignored && (Root == null || inRoot)) results.Add(new RaycastResult(g.GameObject, g));
    }

    /// The topmost element under a point, whatever this raycaster ignores.
    public Graphic? Topmost(Vector2 point)
    {
        Collect(point, Wanted.Top);
        return _scratch.Count == 0 ? null : _scratch[0].graphic;
    }

    private enum Wanted { Top, All, InRoot }

    private Vector2 _point;
    private Wanted _wanted;
    private bool _done;

    /// Hits in reverse drawing order (topmost first), stopping once nothing further can count.
    private void Collect(Vector2 point, Wanted wanted)
    {
        _scratch.Clear();
        _point = point;
        _wanted = wanted;
        _done = false;
        // A subtree without hit-testable elements adds nothing; only a root without any must still
        // be met, since meeting it ends the walk.
        _prune = Root == null || Root.HoldsTargets;
        var roots = _scene.Roots;
        for (int i = roots.Count - 1; i >= 0 && !_done; i--)
            if (!_prune || roots[i].HoldsTargets) Collect(roots[i], false, false, Vector3.Zero, Vector3.One, true);
    }

    private bool _prune;

    // The walk carries each object's world position and scale down from its parent (the same
    // sums GameObject.Position makes), so a point test costs no climb back to the root.
    private void Collect(GameObject obj, bool ignored, bool inRoot, Vector3 parentPosition, Vector3 parentScale, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        // The topmost element counts whatever is ignored.
        if (_wanted != Wanted.Top && _ignored.Count > 0) ignored |= _ignored.Contains(obj);
        inRoot |= obj == Root;
        var position = isRoot ? obj.LocalPosition : parentPosition + parentScale * obj.LocalPosition;
        var scale = isRoot ? obj.LocalScale : parentScale * obj.LocalScale;
        // Children switched off are passed over before the call, which costs more than the test.
        var children = obj.ChildList;
        for (int i = (children?.Count ?? 0) - 1; i >= 0 && !_done; i--)
        {
            var child = children![i];
            if (child.ActiveSelf && !child.Destroyed && (!_prune || child.HoldsTargets)) Collect(child, ignored, inRoot, position, scale, false);
        }
        if (_done) return;
        var components = obj.ComponentList;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i].AsGraphic is not { RaycastTarget: true } g || !Graphic.Contains(_point, position, scale, obj.Size)) continue;
            _scratch.Add((g, ignored, inRoot));
            // Only the topmost counts, or (with a root) the one element covering the root.
            if (_wanted == Wanted.Top || (_wanted == Wanted.InRoot && !inRoot && _scratch.Count == 1))
            {
                _done = true;
                return;
            }
        }
        // Everything drawn below the root lies outside it.
        if (_wanted == Wanted.InRoot && obj == Root) _done = true;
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
            if (pressed != null && released == pressed && pressed.Interactable && pressed.GameObject.ActiveInHierarchy)
                pressed.Click();
        }
    }

    /// The button under a point, as a click there would reach it (for cursors and tests).
    public static Button? FindButton(Graphic? hit)
    {
        for (var obj = hit?.GameObject; obj != null; obj = obj.Parent)
        {
            var button = obj.GetComponent<Button>();
            if (button != null) return button.Interactable ? button : null;
        }
        return null;
    }
}
